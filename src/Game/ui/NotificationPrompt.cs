using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Engine.Ui;
using Kavel.Game.Core;

namespace Kavel.Game.Ui;

/// <summary>A message screen shown once per device (or every time with <see cref="alwaysShow"/>), remembered under <see cref="prefString"/>.</summary>
public sealed class NotificationPrompt : Behaviour
{
    /// <summary>Settings-store key that marks the prompt as seen.</summary>
    public string prefString = "";

    /// <summary>Activated half a second after the prompt appears, so a stray press does not dismiss it.</summary>
    public SceneObject? button;

    public CanvasGroup? canvasGroup;

    public bool alwaysShow;

    protected override void Start()
    {
        if (SettingsStore.HasKey(prefString) && !alwaysShow)
        {
            Close();
            return;
        }
        SettingsStore.SetFloat(prefString, 1f);
        SettingsStore.Save();
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = 0f;
            UIManager.Instance?.UIfx?.FadeElement(0.5f, canvasGroup, 1f, 0f, LerpType.Linear);
        }
        if (button is not null)
        {
            button.SetActive(false);
            StartRoutine(ShowButton());
        }
    }

    private IEnumerator ShowButton()
    {
        yield return new WaitForSeconds(0.5f);
        button?.SetActive(true);
    }

    /// <summary>Removes the prompt: closed by the screen manager when it is the active screen, else destroyed.</summary>
    public void Close()
    {
        var ui = UIManager.Instance;
        if (ui is not null && ui.ActiveUI == SceneObject)
            ui.CloseUI();
        else
            SceneObject.Destroy(SceneObject);
    }
}
