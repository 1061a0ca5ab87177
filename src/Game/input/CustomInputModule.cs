using System.Collections;
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Ui;
using Kavel.Game.Ui;

namespace Kavel.Game.Input;

/// <summary>The game's menu input module: a pointer mode and a controller mode, a focused item a pad can always move and confirm.</summary>
/// <remarks>
/// Controller mode (the start) keeps an item selected, hides the cursor and takes no pointer
/// events; moving the mouse or touching the screen switches to pointer mode, which deselects and
/// shows the cursor; a key, a direction or a confirm press with no mouse button held switches back.
/// During a run (the active screen is the "HUD") nothing stays selected. <see cref="BlockAllInput"/>
/// stops all menu input; processing resumes one update after it is cleared.
/// </remarks>
public sealed class CustomInputModule : StandaloneInputModule
{
    /// <summary>Name of the screen during which nothing stays selected.</summary>
    public const string HudScreen = "HUD";

    // A pointer that moved less than this (squared pixels) since controller mode began has not moved.
    private const float RestDistanceSquared = 1e-10f;

    private const float FocusDelay = 0.1f;

    /// <summary>Selected on the module's first frame (editor-set).</summary>
    public SceneObject? firstSelected;

    private static SceneObject? itemFocus;
    private static bool updateFocus;
    private static bool isUpdating;
    private static bool blockHold;
    private static Vector3 mouseRestPos;
    private static readonly List<Button> ScreenButtons = new();

    private bool started;
    private Routine? focusRoutine;

    static CustomInputModule() => Runtime.Created += static _ => ResetStatics();

    /// <summary>True in controller mode (pad or keys drive the menus); true at start.</summary>
    public static bool ControllerInputActive { get; set; } = true;

    /// <summary>While set, no menu input is processed (a rebinding waiting for a key); a scene load blocks it as well.</summary>
    public static bool BlockAllInput { get; set; }

    /// <summary>The item that should hold the focus; in controller mode it is given the focus shortly.</summary>
    public static SceneObject? ItemFocus
    {
        get => itemFocus;
        set
        {
            itemFocus = value;
            if (ControllerInputActive)
                updateFocus = true;
        }
    }

    /// <summary>Where the screen manager's active screen comes from (a seam for tests).</summary>
    public static Func<SceneObject?> ActiveScreen { get; set; } = static () => UIManager.Instance?.ActiveUI;

    /// <summary>Puts this module in place of <paramref name="standard"/> on <paramref name="eventSystem"/>, keeping its axis and button names.</summary>
    public static CustomInputModule Install(EventSystem eventSystem, StandaloneInputModule standard)
    {
        if (eventSystem.GetComponent<CustomInputModule>() is { } existing)
            return existing;
        var module = eventSystem.SceneObject.AddComponent<CustomInputModule>();
        module.horizontalAxis = standard.horizontalAxis;
        module.verticalAxis = standard.verticalAxis;
        module.submitButton = standard.submitButton;
        module.cancelButton = standard.cancelButton;
        standard.Enabled = false;
        return module;
    }

    private static readonly Action<EventSystem, StandaloneInputModule> Installer = static (es, standard) => Install(es, standard);

    /// <summary>Makes every screen of this runtime use this module (levels through the HUD, menus through the screen manager).</summary>
    public static void Link() => HUDManager.ReplaceInputModule = Installer;

    public override void Process()
    {
        if (!started)
        {
            started = true;
            if (firstSelected is not null)
                itemFocus = firstSelected;
            ConfigureInput(ControllerInputActive);
        }
        if (!(Blocked || isUpdating || blockHold))
        {
            if (!ProcessUpdate())
                return;
        }
        blockHold = Blocked;
    }

    protected override void OnDisable()
    {
        // A focus routine cut short must not hold the menus for good.
        if (focusRoutine is not null)
            isUpdating = false;
        focusRoutine = null;
    }

    // One unblocked update; false when it ended early to run the focus routine.
    private bool ProcessUpdate()
    {
        bool used = SendUpdateEventToSelectedObject();
        if (eventSystem is { sendNavigationEvents: true })
        {
            if (!used)
                used |= SendMoveEventToSelectedObject();
            if (!used)
                SendSubmitEventToSelectedObject();
        }
        if (updateFocus)
        {
            StartFocus();
            return false;
        }
        if (ControllerInputActive)
            ControllerModeUpdate();
        else
            PointerModeUpdate();
        return true;
    }

    private void ControllerModeUpdate()
    {
        var es = eventSystem;
        var selected = es?.currentSelectedGameObject;
        if (ActiveScreen() is { } screen && screen.Name == HudScreen)
        {
            if (selected is not null)
                es!.SetSelectedGameObject(null);
        }
        else if (selected is null || !selected.ActiveInHierarchy)
        {
            updateFocus = true;
        }
        if ((HostInput.MousePosition - mouseRestPos).LengthSquared() >= RestDistanceSquared || HostInput.TouchCount > 0)
            ConfigureInput(false);
    }

    private void PointerModeUpdate()
    {
        if (!ProcessTouchEvents() && input.mousePresent)
            ProcessMouseEvent();
        if (HostInput.GetMouseButton(0) || HostInput.GetMouseButton(1) || HostInput.GetMouseButton(2))
            return;
        if (HostInput.AnyKey || Math.Abs(input.GetAxisRaw(horizontalAxis)) > 0.5f || Math.Abs(input.GetAxisRaw(verticalAxis)) > 0.5f
            || ControlMapWantsMenus())
            ConfigureInput(true);
    }

    // A script reaches the menus through the host's axes; only the devices' control map is asked here.
    private static bool ControlMapWantsMenus() =>
        InputManager.ActiveControl is InputMapping map
        && (map.GetAxis(InputAction.mNav).Length() > 0.5f || map.GetButtonDown(InputAction.mSubmit));

    private void ConfigureInput(bool controller)
    {
        if (!controller)
        {
            eventSystem?.SetSelectedGameObject(null);
            Cursor.visible = true;
            ControllerInputActive = false;
            return;
        }
        mouseRestPos = HostInput.MousePosition;
        ExitAllHovered();
        Cursor.visible = false;
        ControllerInputActive = true;
        StartFocus();
    }

    // A scene load blocks the menus too, for as long as it runs.
    private static bool Blocked => BlockAllInput || Levels.LevelManager.IsLoading;

    private void StartFocus()
    {
        if (isUpdating || Blocked)
            return;
        focusRoutine = StartRoutine(Focus());
    }

    private IEnumerator Focus()
    {
        updateFocus = false;
        isUpdating = true;
        var es = eventSystem;
        if (es?.currentSelectedGameObject?.GetComponent<InputField>() is null)
        {
            if ((itemFocus is null || itemFocus.IsDestroyed || !itemFocus.ActiveInHierarchy) && ActiveScreen() is { IsDestroyed: false } screen)
                itemFocus = FirstActiveButton(screen);
            if (itemFocus is not null && es is not null)
            {
                Log.Debug($"CustomInputModule :: Change focus to '{itemFocus.Name}'");
                es.SetSelectedGameObject(null);
                yield return new WaitForSecondsRealtime(FocusDelay);
                if (!itemFocus.IsDestroyed)
                    es.SetSelectedGameObject(itemFocus);
            }
        }
        isUpdating = false;
        focusRoutine = null;
    }

    private static SceneObject? FirstActiveButton(SceneObject screen)
    {
        ScreenButtons.Clear();
        screen.GetComponentsInChildren(ScreenButtons);
        for (int i = 0; i < ScreenButtons.Count; i++)
            if (ScreenButtons[i].SceneObject.ActiveInHierarchy)
                return ScreenButtons[i].SceneObject;
        return null;
    }

    private static void ResetStatics()
    {
        // Linked per runtime: a later runtime in the process (a test) starts with the standard module.
        if (HUDManager.ReplaceInputModule == Installer)
            HUDManager.ReplaceInputModule = null;
        ControllerInputActive = true;
        BlockAllInput = false;
        blockHold = false;
        itemFocus = null;
        updateFocus = false;
        isUpdating = false;
        mouseRestPos = Vector3.Zero;
    }
}
