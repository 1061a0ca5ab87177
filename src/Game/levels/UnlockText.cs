namespace Kavel.Game.Levels;

/// <summary>The "stars still needed" text of locked level and episode icons.</summary>
public static class UnlockText
{
    public const string UNLOCK_PROGRESS_KEY = "UnlockProgressMsg";

    /// <summary>
    /// Text lookup by key: the text manager's, unless a test puts another in.
    /// </summary>
    public static Func<string, string> GetText { get; set; } = DefaultGetText;

    /// <summary>"N " + the "UnlockProgressMsg" text, N = threshold - star total (only meaningful while locked).</summary>
    public static string StarsNeeded(int threshold, int starTotal) =>
        (threshold - starTotal) + " " + GetText(UNLOCK_PROGRESS_KEY);

    /// <summary>Puts the lookup back to its start-up state (tests, a new runtime).</summary>
    public static void Reset() => GetText = DefaultGetText;

    private static string DefaultGetText(string key) => Texts.TextManager.GetText(key);
}
