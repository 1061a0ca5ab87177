namespace Kavel.Engine.Services;

/// <summary>Adverts that complete at once: nothing is shown, every advert counts as watched.</summary>
/// <remarks>Each advert is reported to <see cref="Analytics"/> so its call points stay visible.</remarks>
public sealed class LocalAdvertService : IAdvertService
{
    /// <summary>Adverts shown since the service was created.</summary>
    public int ShownCount { get; private set; }

    public bool IsReady(bool rewarded) => true;

    public void Show(string placement, bool rewarded, Action<AdvertResult>? onComplete)
    {
        ShownCount++;
        Analytics.Report("AdvertShown",
            ("placement", placement), ("rewarded", rewarded), ("result", nameof(AdvertResult.Finished)));
        onComplete?.Invoke(AdvertResult.Finished);
    }
}
