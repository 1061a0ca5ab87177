using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Save;

public static partial class SaveManager
{
    /// <summary>All of the player's progress: level results, bike choices, paints and play time.</summary>
    /// <remarks>
    /// Field order is the save file's member order. A new record has every collection absent;
    /// each operation creates the collection it needs. Stars are counted, never stored.
    /// [Serializable] only lets test peers write and read the record; the game never uses BinaryFormatter.
    /// </remarks>
    [Serializable]
    public sealed partial class PlayerData
    {
        /// <summary>Stored as null; nothing assigns it.</summary>
        public string? ID;

        /// <summary>Stored as false; nothing assigns it.</summary>
        public bool cloudSave;

        /// <summary>Wall-clock time accumulated between load and each save.</summary>
        public TimeSpan totalPlayTime;

        /// <summary>Results per level, keyed by the level's scene name.</summary>
        public Dictionary<string, LevelSaveData>? levelData;

        /// <summary>The bike ID chosen for each track type.</summary>
        public Dictionary<TrackType, string>? bikePrefs;

        /// <summary>The paint applied per bike, at most one entry per bike ID.</summary>
        public List<BikeSaveData>? customBikes;

        /// <summary>The player's own paints, at most one entry per paint name.</summary>
        public List<PaintSaveData>? customPaints;

        public PlayerData()
        {
        }

        /// <summary>A record made from decoded collections (the cloud reader).</summary>
        public PlayerData(Dictionary<string, LevelSaveData>? levelData, Dictionary<TrackType, string>? bikePrefs,
            List<BikeSaveData>? customBikes, List<PaintSaveData>? customPaints)
        {
            this.levelData = levelData;
            this.bikePrefs = bikePrefs;
            this.customBikes = customBikes;
            this.customPaints = customPaints;
            Log.Debug($"SaveManager :: New player data loaded (levelData {levelData?.Count ?? 0}, bikePrefs {bikePrefs?.Count ?? 0}, customBikes {customBikes?.Count ?? 0}, customPaints {customPaints?.Count ?? 0})");
        }

        /// <summary>Stars over the whole catalogue.</summary>
        public int GetStarTotal()
        {
            int total = 0;
            foreach (var episode in LevelCatalogue.Episodes)
                total += GetEpisodeStarTotal(episode);
            return total;
        }

        /// <summary>Completed challenges of the episode's levels.</summary>
        public int GetEpisodeStarTotal(LevelList episode)
        {
            var levels = LevelMap();
            int stars = 0;
            foreach (var level in episode?.levels ?? [])
            {
                if (level is null || !levels.TryGetValue(level.sceneName, out var saved) || saved?.challengeLog is null)
                    continue;
                foreach (bool done in saved.challengeLog)
                    if (done)
                        stars++;
            }
            return stars;
        }

        public int GetHighScore(string levelName) =>
            LevelMap().TryGetValue(levelName, out var saved) && saved is not null ? saved.highScore : 0;

        /// <summary>The stored best time, or 0 for none (a stored value that is not a finite positive number counts as none).</summary>
        public float GetBestTime(string levelName) =>
            LevelMap().TryGetValue(levelName, out var saved) && saved is not null && IsTime(saved.bestTime) ? saved.bestTime : 0f;

        public bool IsLevelChallengeComplete(string levelName, int challengeNumber)
        {
            if (!LevelMap().TryGetValue(levelName, out var saved) || saved?.challengeLog is null)
                return false;
            return challengeNumber >= 0 && challengeNumber < saved.challengeLog.Length && saved.challengeLog[challengeNumber];
        }

        /// <summary>Merges one finished run into the level's results and saves.</summary>
        /// <remarks>
        /// A challenge once completed stays completed. A run log longer than the stored one (the level
        /// gained challenges) extends it, and a shorter one leaves the stored entries it lacks as they were.
        /// </remarks>
        public void SaveLevelData(string levelName, bool[] challengeLog, int highScore, float bestTime)
        {
            challengeLog ??= [];
            var levels = LevelMap();
            if (levels.TryGetValue(levelName, out var saved) && saved is not null)
            {
                saved.challengeLog = MergeLog(saved.challengeLog, challengeLog);
                if (highScore > saved.highScore)
                    saved.highScore = highScore;
                saved.bestTime = BetterTime(saved.bestTime, bestTime);
            }
            else
            {
                Log.Debug("SaveManager :: Level key not found, creating new data!");
                levels[levelName] = new LevelSaveData((bool[])challengeLog.Clone(), highScore, IsTime(bestTime) ? bestTime : 0f);
            }
            SaveData();
        }

        /// <summary>Raises the stored high score from a leaderboard; does not save.</summary>
        public void UpdateScore(string levelName, int highScore)
        {
            var levels = LevelMap();
            if (levels.TryGetValue(levelName, out var saved) && saved is not null)
            {
                if (highScore > saved.highScore)
                    saved.highScore = highScore;
                return;
            }
            Log.Debug("SaveManager :: Level key not found, creating new data!");
            levels[levelName] = new LevelSaveData([], highScore, 0f);
        }

        /// <summary>Lowers the stored best time from a leaderboard; does not save.</summary>
        public void UpdateTime(string levelName, float time)
        {
            var levels = LevelMap();
            if (levels.TryGetValue(levelName, out var saved) && saved is not null)
            {
                saved.bestTime = BetterTime(saved.bestTime, time);
                return;
            }
            Log.Debug("SaveManager :: Level key not found, creating new data!");
            levels[levelName] = new LevelSaveData([], 0, IsTime(time) ? time : 0f);
        }

        /// <summary>Forgets level results and bike choices; custom bikes, paints and play time stay.</summary>
        public void ClearAllProgressData()
        {
            levelData?.Clear();
            bikePrefs?.Clear();
            CloudDataManager.ClearAllLevelData();
        }

        private Dictionary<string, LevelSaveData> LevelMap()
        {
            if (levelData is null)
            {
                Log.Debug("SaveManager :: Level data null, creating new data!");
                levelData = new Dictionary<string, LevelSaveData>();
            }
            return levelData;
        }

        /// <summary>A run time worth keeping: finite and above 0 (0 means none, and NaN or a negative time is no time).</summary>
        private static bool IsTime(float seconds) => float.IsFinite(seconds) && seconds > 0f;

        /// <summary>The faster of two times, where anything that is no time (0, NaN, negative, infinite) loses and reads as 0.</summary>
        private static float BetterTime(float stored, float given)
        {
            if (!IsTime(stored))
                return IsTime(given) ? given : 0f;
            return IsTime(given) && given < stored ? given : stored;
        }

        private static bool[] MergeLog(bool[]? stored, bool[] run)
        {
            if (stored is null || stored.Length == 0)
                return (bool[])run.Clone();
            var merged = stored.Length >= run.Length ? stored : new bool[run.Length];
            if (!ReferenceEquals(merged, stored))
                Array.Copy(stored, merged, stored.Length);
            for (int i = 0; i < merged.Length; i++)
                merged[i] = merged[i] || (i < run.Length && run[i]);
            return merged;
        }
    }
}
