namespace Kavel.Engine.Services;

/// <summary>How an advert ended.</summary>
public enum AdvertResult
{
    /// <summary>Watched to the end (a rewarded advert earns its reward).</summary>
    Finished,

    /// <summary>Closed early: no reward.</summary>
    Skipped,

    /// <summary>None could be shown.</summary>
    Failed,
}
