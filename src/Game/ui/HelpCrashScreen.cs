using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Core;

namespace Kavel.Game.Ui;

/// <summary>The crash screen ("HelpCrash") over the HUD: a restart button that takes the pad's focus.</summary>
public sealed class HelpCrashScreen : Behaviour
{
    public Button? restartButton;

    protected override void OnEnable()
    {
        if (restartButton is not null && EventSystem.current is { } es)
            es.SetSelectedGameObject(restartButton.SceneObject);
    }

    /// <summary>Restarts the level as the HUD's restart button does.</summary>
    public void Restart()
    {
        var hud = HUDManager.Instance;
        if (hud is not null)
        {
            hud.Reset();
            return;
        }
        var gm = GameManager.Instance;
        Kavel.Game.Input.InputManager.RecordPress(Kavel.Game.Input.InputAction.Reset);
        AdvertHooks.RestartAttempted();
        gm?.ResetLevel(gm.CrashPaused ? InterstitialAdReason.FailedAttempt : InterstitialAdReason.ManualRestart);
    }
}
