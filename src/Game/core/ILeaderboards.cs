namespace Kavel.Game.Core;

/// <summary>The platform leaderboards as the run rules use them.</summary>
public interface ILeaderboards
{
    /// <summary>The player is signed in to the platform game service.</summary>
    bool IsSignedIn { get; }

    void InitLeaderboards(string sceneName);

    /// <summary>Posts a run: <paramref name="timeValue"/> is the run time in the platform's unit.</summary>
    void UpdateLeaderboards(string sceneName, long score, long timeValue);
}
