namespace Kavel.Engine.Services;

/// <summary>The game service the process talks to.</summary>
public static class GameServices
{
    private static IGameService? current;

    /// <summary>The service, a <see cref="LocalGameService"/> over the data folder unless one was set.</summary>
    public static IGameService Current
    {
        get => current ??= new LocalGameService();
        set => current = value;
    }

    /// <summary>Forgets the service (a new process or test).</summary>
    public static void Reset() => current = null;
}
