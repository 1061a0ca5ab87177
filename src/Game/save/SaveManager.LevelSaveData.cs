namespace Kavel.Game.Save;

public static partial class SaveManager
{
    public sealed partial class PlayerData
    {
        /// <summary>One level's results: challenges ever completed, high score, best time.</summary>
        [Serializable]
        public sealed class LevelSaveData
        {
            /// <summary>One entry per challenge in the level's order; true = completed at least once.</summary>
            public bool[] challengeLog;

            /// <summary>0 = none yet.</summary>
            public int highScore;

            /// <summary>Seconds of run time; 0 = none yet.</summary>
            public float bestTime;

            public LevelSaveData(bool[] challengeLog, int highScore, float bestTime)
            {
                this.challengeLog = challengeLog;
                this.highScore = highScore;
                this.bestTime = bestTime;
            }
        }
    }
}
