using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Challenges;

/// <summary>What the challenge zones check of the run's level before they act: the challenge and step they name.</summary>
internal static class ZoneCheck
{
    /// <summary>The 1-based challenge of the running level, or null when the level has none of that number.</summary>
    public static ChallengeDef? Challenge(int challengeNumber)
    {
        var challenges = GameManager.Instance?.LevelDef.Challenges;
        if (challenges is null || challengeNumber < 1 || challengeNumber > challenges.Length)
            return null;
        return challenges[challengeNumber - 1];
    }

    /// <summary>An authoring error: written while debug lines are, like every zone's.</summary>
    public static void Error(string line)
    {
        if (GlobalSettings.DebugLog)
            Log.Error(line);
    }
}
