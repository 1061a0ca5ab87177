using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Levels;

/// <summary>An episode: an ordered list of levels with its own unlock threshold.</summary>
public class LevelList : DataAsset
{
    /// <summary>Resource path of the episode icon's picture ("" for none).</summary>
    public string thumbnail = "";

    /// <summary>Title of the episode; also remembered as the last episode played.</summary>
    public string episodeName = "";

    /// <summary>The bundle holding the episode's scenes in the web edition.</summary>
    public string assetBundleName = "";

    /// <summary>Stars needed to unlock the episode.</summary>
    public int unlockThreshold;

    /// <summary>Resource path of the picture challenge stars use while this episode is active ("" for the default).</summary>
    public string challengeStarIcon = "";

    /// <summary>The levels in play order; the index is the level number.</summary>
    public LevelDef[] levels = [];

    /// <summary>Completed challenges "/" challenge count summed over the episode's levels.</summary>
    public string GetChallengeData()
    {
        int done = 0, total = 0;
        foreach (var level in levels ?? [])
        {
            if (level is null)
                continue;
            var (d, t) = level.ChallengeProgress();
            done += d;
            total += t;
        }
        return done + "/" + total;
    }

    /// <summary>The index of <paramref name="level"/> (by identity) in <see cref="levels"/>, or -1.</summary>
    public int GetLevelNumber(LevelDef level)
    {
        var list = levels ?? [];
        for (int i = 0; i < list.Length; i++)
            if (ReferenceEquals(list[i], level))
                return i;
        Log.Debug("LevelList :: Level " + level?.sceneName + " is not in this list.");
        return -1;
    }

    /// <summary>True when the player's star total reaches <see cref="unlockThreshold"/>.</summary>
    public bool IsEpisodeUnlocked() => IsEpisodeUnlocked(LevelCatalogue.PlayerStarTotal());

    public bool IsEpisodeUnlocked(int starTotal) => starTotal >= unlockThreshold;

    /// <summary>The locked icon's text: stars still needed, a space and the "UnlockProgressMsg" text.</summary>
    public string GetUnlockProgressText(int starTotal) => UnlockText.StarsNeeded(unlockThreshold, starTotal);

    public override string ToString() => $"LevelList {Name} ({episodeName})";
}
