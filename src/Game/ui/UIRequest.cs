namespace Kavel.Game.Ui;

/// <summary>A queued request to show a screen.</summary>
/// <param name="uiName">Screen name.</param>
/// <param name="callback">Told true when the screen is shown and ready, false when it was not shown.</param>
/// <param name="hidePrevious">Deactivate the screen that was on top.</param>
public readonly record struct UIRequest(string uiName, Action<bool>? callback, bool hidePrevious);
