using Kavel.Engine.Services;
using Kavel.Game.Core;

namespace Kavel.Game.Leaderboards;

/// <summary>The run rules' leaderboard link: the game service's sign-in state and <see cref="LeaderboardsHelper"/>.</summary>
public sealed class PlatformLeaderboards : ILeaderboards
{
    public static readonly PlatformLeaderboards Shared = new();

    public bool IsSignedIn => GameServices.Current.IsSignedIn;

    public void InitLeaderboards(string sceneName) => LeaderboardsHelper.InitialiseLeaderboards(sceneName);

    public void UpdateLeaderboards(string sceneName, long score, long timeValue) =>
        LeaderboardsHelper.UpdateLeaderboards(sceneName, score, timeValue);
}
