namespace Kavel.Game.Leaderboards;

/// <summary>How a board row shows its value.</summary>
public enum EScoreFormat
{
    eScore = 0,
    eTime = 1,
}
