using Kavel.Engine.Rendering;

namespace Kavel.Game.Leaderboards;

/// <summary>One row of a platform board as a leaderboard system reports it.</summary>
public sealed class LeaderboardEntryData
{
    public string userID = "";
    public string userName = "";
    public Texture2D? userAvatar;
    public uint value;
    public uint rank;
    public DateTime recordTime;
}
