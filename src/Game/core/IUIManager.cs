namespace Kavel.Game.Core;

/// <summary>The screen manager as the run rules use it.</summary>
public interface IUIManager
{
    /// <summary>Shows the screen <paramref name="name"/>; <paramref name="onReady"/> reports whether it could.</summary>
    void ShowUI(string name, Action<bool>? onReady, bool hidePrevious);
}
