namespace Kavel.Engine.Services;

/// <summary>Shows interstitial and rewarded adverts.</summary>
public interface IAdvertService
{
    /// <summary>Whether an advert of the kind is ready to show now.</summary>
    bool IsReady(bool rewarded);

    /// <summary>Shows an advert; <paramref name="onComplete"/> is called once with the outcome.</summary>
    /// <remarks>The callback may run before this returns (a local service completes at once).</remarks>
    void Show(string placement, bool rewarded, Action<AdvertResult>? onComplete);
}
