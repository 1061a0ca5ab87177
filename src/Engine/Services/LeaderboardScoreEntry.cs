namespace Kavel.Engine.Services;

/// <summary>One player's entry on a leaderboard of the game service.</summary>
/// <param name="Rank">1 for the best; equal values share a rank.</param>
/// <param name="Date">When the value was reached (UTC).</param>
public sealed record LeaderboardScoreEntry(string PlayerId, string PlayerName, long Value, uint Rank, DateTime Date);
