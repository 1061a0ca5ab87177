namespace Kavel.Engine.Services;

/// <summary>The advert service the process uses.</summary>
public static class Adverts
{
    private static IAdvertService? current;

    /// <summary>The service, a <see cref="LocalAdvertService"/> unless one was set.</summary>
    public static IAdvertService Current
    {
        get => current ??= new LocalAdvertService();
        set => current = value;
    }

    /// <summary>Forgets the service (a new process or test).</summary>
    public static void Reset() => current = null;
}
