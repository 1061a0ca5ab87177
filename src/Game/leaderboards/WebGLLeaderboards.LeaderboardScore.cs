namespace Kavel.Game.Leaderboards;

public sealed partial class WebGLLeaderboards
{
    /// <summary>One entry of a top list: the player's name and the value (score, or time in hundredths).</summary>
    public readonly record struct LeaderboardScore(string name, int value);
}
