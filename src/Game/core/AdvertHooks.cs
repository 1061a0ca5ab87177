using Kavel.Engine.Services;

namespace Kavel.Game.Core;

/// <summary>The game's side of adverts: counts restart attempts for the interstitial rules.</summary>
public static class AdvertHooks
{
    /// <summary>Restarts tried since the last level completion.</summary>
    public static int RestartAttempts { get; private set; }

    public static void RestartAttempted() => RestartAttempts++;

    public static void ResetRestartAttempts() => RestartAttempts = 0;

    /// <summary>Shows an interstitial for <paramref name="reason"/> and reports its outcome.</summary>
    public static void ShowInterstitial(InterstitialAdReason reason, Action? onDone)
    {
        Adverts.Current.Show(reason.ToString(), rewarded: false, result =>
        {
            Analytics.Report("AdvertResult", ("reason", reason.ToString()), ("result", result.ToString()));
            onDone?.Invoke();
        });
    }
}
