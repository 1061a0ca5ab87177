namespace Kavel.Game.Host;

/// <summary>Which build of the game is running; chosen by the app's <c>--edition</c> option.</summary>
public enum Edition
{
    Desktop,
    Mobile,
    Web,
}
