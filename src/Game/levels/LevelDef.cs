using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Engine.Storage;
using Kavel.Game.Core;
using Kavel.Game.Save;

namespace Kavel.Game.Levels;

/// <summary>A level: its scene, bike class, top speed, unlock threshold, challenges and allowed abilities.</summary>
/// <remarks>
/// <see cref="sceneName"/> is the level's identity for saves, texts, leaderboards and its reward-unlock key.
/// Catalogue assets are never written; a run changes only its own copy.
/// </remarks>
public class LevelDef : DataAsset
{
    public string sceneName = "sceneName";

    public bool includeAdditiveScene;

    public string additiveSceneName = "";

    /// <summary>Resource path of the level icon's picture ("" for none).</summary>
    public string levelThumbnail = "";

    public TrackType trackType = TrackType.Downhill;

    /// <summary>Top of the bike's speed range: the 0..1 speed setting maps onto 5..maxVelocity.</summary>
    public float maxVelocity = 200f;

    /// <summary>Stars needed to unlock the level.</summary>
    public int unlockThreshold;

    /// <summary>The level's challenges; the index is the challenge number (0-based).</summary>
    public ChallengeDef[] Challenges = [new ChallengeDef()];

    public bool allowTricks = true;

    public bool allowPedal = true;

    public bool allowPump = true;

    public bool allowBrakes = true;

    public bool allowSpin = true;

    /// <summary>Authored only; nothing reads it.</summary>
    public bool allowManualLock = true;

    public bool allowFakie = true;

    /// <summary>The settings key that, holding the int 1, unlocks the level for good.</summary>
    public string RewardUnlockPref => sceneName + "_RAU";

    /// <summary>True when the star total reaches <see cref="unlockThreshold"/> or the reward unlock is set.</summary>
    public bool IsLevelUnlocked() => IsLevelUnlocked(LevelCatalogue.PlayerStarTotal());

    /// <summary><see cref="IsLevelUnlocked()"/> against a known star total.</summary>
    public bool IsLevelUnlocked(int starTotal) =>
        starTotal >= unlockThreshold || SettingsStore.GetInt(RewardUnlockPref, 0) == 1;

    /// <summary>Completed challenges "/" challenge count, e.g. "1/3".</summary>
    public string GetChallengeData()
    {
        var (done, total) = ChallengeProgress();
        return done + "/" + total;
    }

    /// <summary>Completed challenges and challenge count of this level for the loaded player.</summary>
    public (int Completed, int Total) ChallengeProgress()
    {
        int total = Challenges?.Length ?? 0;
        var data = total > 0 ? SaveManager.LoadedPlayerData : null;
        int done = 0;
        if (data is not null)
            for (int i = 0; i < total; i++)
                if (data.IsLevelChallengeComplete(sceneName, i))
                    done++;
        return (done, total);
    }

    /// <summary>The locked icon's text: stars still needed, a space and the "UnlockProgressMsg" text.</summary>
    public string GetUnlockProgressText(int starTotal) => UnlockText.StarsNeeded(unlockThreshold, starTotal);

    public override string ToString() => $"LevelDef {sceneName}";
}
