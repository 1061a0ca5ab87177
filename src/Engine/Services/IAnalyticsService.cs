namespace Kavel.Engine.Services;

/// <summary>Receives gameplay events: level start, fail, complete, restarts, advert outcomes.</summary>
public interface IAnalyticsService
{
    /// <summary>Records one event with its named values (text, numbers or bools).</summary>
    /// <remarks>Never throws: an event that cannot be recorded is dropped with a warning.</remarks>
    void Report(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values);
}
