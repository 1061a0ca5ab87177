namespace Kavel.Engine.Services;

/// <summary>The analytics service the process reports to.</summary>
public static class Analytics
{
    private static IAnalyticsService? current;

    /// <summary>The service, an <see cref="AnalyticsFile"/> in the data folder unless one was set.</summary>
    public static IAnalyticsService Current
    {
        get => current ??= new AnalyticsFile();
        set => current = value;
    }

    /// <summary>Reports an event to <see cref="Current"/>.</summary>
    public static void Report(string eventName, params (string Name, object? Value)[] values)
    {
        var list = new KeyValuePair<string, object?>[values.Length];
        for (int i = 0; i < values.Length; i++)
            list[i] = new(values[i].Name, values[i].Value);
        Current.Report(eventName, list);
    }

    /// <summary>Forgets the service (a new process or test).</summary>
    public static void Reset() => current = null;
}
