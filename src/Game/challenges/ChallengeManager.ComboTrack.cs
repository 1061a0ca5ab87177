using Kavel.Game.Levels;

namespace Kavel.Game.Challenges;

public sealed partial class ChallengeManager
{
    /// <summary>One step being attempted.</summary>
    public sealed class ComboTrack
    {
        private readonly ChallengeManager owner;

        internal ComboTrack(ChallengeManager owner, int challengeNumber, int comboNumber)
        {
            this.owner = owner;
            this.challengeNumber = challengeNumber;
            this.comboNumber = comboNumber;
        }

        public bool isActive;
        public readonly int challengeNumber;
        public readonly int comboNumber;

        /// <summary>Once met, the step waits for its zone to be left before it counts.</summary>
        public bool stayInTracker;

        /// <summary>A waiting step has been met.</summary>
        public bool complete;

        /// <summary>Run time at which the challenge's first step began.</summary>
        public float ChallengeStartTime;

        /// <summary>Run time at which this step began or was last re-entered.</summary>
        public float ComboStartTime;

        /// <summary>Events the trick log held when this step began (or was re-entered): only later ones count for it.</summary>
        public int ComboStartEvent;

        /// <summary>Run score when score counting began for a zoned score step; −1 until then.</summary>
        public int startScore = -1;

        /// <summary>The bike has been airborne since the step began.</summary>
        public bool leftTheGround;

        public ComboDef Combo => owner.Step(challengeNumber, comboNumber);

        public ChallengeDef Challenge => owner.Challenge(challengeNumber);

        public void ResetComboStartTime(float time)
        {
            ComboStartTime = time;
            ComboStartEvent = owner.LoggedEvents;
        }

        /// <summary>The event was logged after this step began: at or after its start time, and later in the log.</summary>
        internal bool Counts(Tricks.DataLogger.Combo.LogEvent e) => e.startTime >= ComboStartTime && e.sequence >= ComboStartEvent;
    }
}
