namespace Kavel.App;

/// <summary>The game could not start (a missing scene, broken content); the message says why in one line.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner)
{
}
