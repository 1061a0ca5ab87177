using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Ui;
using Kavel.Game.Prefs;
using Kavel.Game.Texts;

namespace Kavel.Game.Input;

/// <summary>The key-binding window: one row per binding slot of a mapping; a row rebinds its slot to the next key, pad button or pad axis.</summary>
/// <remarks>
/// Row 0 is <see cref="inputField"/> itself (a button with child texts "InputName" and "Binding"),
/// rows 1 … 12 copies of it under <see cref="list"/>. While a rebinding waits, menu input is
/// blocked and the row shows the "BindKeyPrompt" text. Escape ends a wait for the keyboard and for
/// a pad alike, and so does unplugging the pad, so the menus never stay blocked. Cancel puts back
/// the bindings the window opened with; apply stores the mapping.
/// </remarks>
public sealed class BindKey : Behaviour
{
    public const string PromptKey = "BindKeyPrompt";

    // A pad axis past this counts as moved.
    private const float AxisThreshold = 0.8f;

    private const float StartDelay = 0.25f;

    private static readonly KeyCode[] KeyboardKeys = Enum.GetValues<KeyCode>()
        .Where(k => k > KeyCode.None && k < KeyCode.Mouse0).Distinct().ToArray();

    public SceneObject? inputField;
    public Transform? list;
    public Button? cancelButton;
    public Button? applyButton;

    /// <summary>Pad axes scanned ("Axis 1" … "Axis 28").</summary>
    public int axes = InputState.PadAxisCount;

    /// <summary>Pad buttons scanned (0 … 19).</summary>
    public int buttons = InputState.PadButtonCount;

    public Button?[] bindButtons = new Button?[CustomMapping.BindingCount];
    public bool binding;
    public KeyCode keyInput;

    private CustomMapping? inputMap;
    private InputBinding[] opened = [];
    private Routine? rebinding;

    /// <summary>Opens the window on <paramref name="value"/> (the keyboard mapping when null).</summary>
    public CustomMapping? InputMap
    {
        set
        {
            if (value is null)
            {
                value = PlayerPrefsManager.KeyboardMapping;
                Log.Debug("BindKey :: Input map not set, loading keyboard map");
            }
            inputMap = value;
            opened = new InputBinding[CustomMapping.BindingCount];
            for (int i = 0; i < opened.Length; i++)
                opened[i] = value.GetInputData(i).Copy();
            BuildRows();
        }
    }

    /// <summary>The text a row shows for a binding: the axis name (with "-" for its negative half) or the key-code name.</summary>
    public static string BindingText(InputBinding b) => b.isAxis ? (b.readNegativeValue ? "-" : "") + b.axisName : ((KeyCode)b._key).ToString();

    /// <summary>The slot name a row shows ("Manual" reads "Shuffle").</summary>
    public static string SlotText(InputBinding b) => b.bindingName == "Manual" ? "Shuffle" : b.bindingName;

    /// <summary>Starts rebinding row <paramref name="row"/>; ignored while a rebinding runs.</summary>
    public void StartBinding(int row)
    {
        if (binding || inputMap is null || (uint)row >= CustomMapping.BindingCount)
            return;
        SetRowsInteractable(false, except: row);
        Log.Debug("Bind number = " + row);
        rebinding = StartRoutine(Rebind(row));
    }

    /// <summary>Ends a rebinding without changing its slot.</summary>
    public void CancelBinding()
    {
        if (rebinding is not null)
            StopRoutine(rebinding);
        rebinding = null;
        if (inputMap is not null && binding)
            for (int i = 0; i < CustomMapping.BindingCount; i++)
                ShowRow(i);
        binding = false;
        CustomInputModule.BlockAllInput = false;
        SetRowsInteractable(true);
    }

    /// <summary>Stores the mapping and closes the window.</summary>
    public void SaveAndClose()
    {
        CancelBinding();
        if (inputMap is not null)
            PlayerPrefsManager.SaveCustomInputMapping(inputMap);
        Close();
    }

    /// <summary>Puts back the bindings the window opened with and closes it.</summary>
    public void Cancel()
    {
        CancelBinding();
        if (inputMap is not null)
            for (int i = 0; i < opened.Length; i++)
                inputMap.GetInputData(i).SetBinding(opened[i]);
        Close();
    }

    protected override void Update()
    {
        if (!binding && cancelButton is not null && InputManager.ActiveControl?.GetButtonDown(InputAction.mCancel) == true)
            CustomInputModule.ItemFocus = cancelButton.SceneObject;
    }

    protected override void OnDisable()
    {
        if (binding)
            CancelBinding();
    }

    private IEnumerator Rebind(int slot)
    {
        binding = true;
        CustomInputModule.BlockAllInput = true;
        var b = inputMap!.GetInputData(slot).Copy();
        SetText(bindButtons[slot], "Binding", TextManager.GetText(PromptKey));
        yield return new WaitForSecondsRealtime(StartDelay);
        keyInput = KeyCode.None;
        bool keyboard = inputMap.DeviceID == InputMapping.KEYBOARD_ID;
        string? name = null;
        while (name is null)
        {
            yield return null;
            if (HostInput.GetKeyDown(KeyCode.Escape) || (!keyboard && InputDevices.ConnectedPad.Length == 0))
            {
                CancelBinding();
                yield break;
            }
            name = keyboard ? ScanKeyboard() : ScanPad(b);
        }
        yield return null;
        if (keyboard)
        {
            b.isAxis = false;
            b.readNegativeValue = false;
        }
        b.axisName = name;
        b._key = (int)keyInput;
        inputMap.SetInputData(slot, b);
        ShowRow(slot);
        binding = false;
        rebinding = null;
        CustomInputModule.BlockAllInput = false;
        SetRowsInteractable(true);
    }

    // The key pressed this frame (Shift held counts though it makes no key press of its own); Return is ignored.
    private string? ScanKeyboard()
    {
        if (HostInput.GetKey(KeyCode.LeftShift))
            keyInput = KeyCode.LeftShift;
        else if (HostInput.GetKey(KeyCode.RightShift))
            keyInput = KeyCode.RightShift;
        else
        {
            for (int i = 0; i < KeyboardKeys.Length; i++)
            {
                var k = KeyboardKeys[i];
                if (k != KeyCode.Return && HostInput.GetKeyDown(k))
                {
                    keyInput = k;
                    break;
                }
            }
        }
        return keyInput == KeyCode.None ? null : keyInput.ToString();
    }

    // A pad button that went down, then any axis past the threshold (a later one wins).
    private string? ScanPad(InputBinding b)
    {
        string? name = null;
        for (int n = 0; n < buttons && n < InputState.PadButtonCount; n++)
        {
            if (HostInput.GetKeyDown(KeyCode.JoystickButton0 + n))
            {
                keyInput = KeyCode.JoystickButton0 + n;
                b.isAxis = false;
                b.readNegativeValue = false;
                name = keyInput.ToString();
                break;
            }
        }
        for (int n = 1; n <= axes && n <= InputState.PadAxisCount; n++)
        {
            string axis = "Axis " + n;
            float v = HostInput.GetAxis(axis);
            if (v > AxisThreshold || v < -AxisThreshold)
            {
                b.isAxis = true;
                b.readNegativeValue = v < 0f;
                keyInput = KeyCode.None;
                name = axis;
            }
        }
        return name;
    }

    private void BuildRows()
    {
        DestroyCopies();
        if (inputField is null)
            return;
        for (int i = 0; i < CustomMapping.BindingCount; i++)
        {
            var row = i == 0 ? inputField : SceneObject.Instantiate(inputField, list ?? inputField.Transform.Parent);
            if (i > 0)
                row.Name = "InputField" + i;
            row.SetActive(true);
            var button = row.GetComponent<Button>();
            bindButtons[i] = button;
            int index = i;
            if (button is not null)
            {
                // Events of their own, as with the navigation below: copies would otherwise share the template's.
                button.onClick = new UiEvent();
                button.onClick.AddListener(() => StartBinding(index));
            }
        }
        for (int i = 0; i < CustomMapping.BindingCount; i++)
        {
            if (bindButtons[i] is not { } button)
                continue;
            // A navigation of its own: copies of the template row would otherwise share one.
            button.navigation = new Navigation
            {
                mode = NavigationMode.Explicit,
                selectOnUp = i == 0 ? cancelButton : bindButtons[i - 1],
                selectOnDown = i == CustomMapping.BindingCount - 1 ? applyButton : bindButtons[i + 1],
            };
            SetText(button, "InputName", SlotText(inputMap!.GetInputData(i)));
            ShowRow(i);
        }
    }

    private void ShowRow(int i) => SetText(bindButtons[i], "Binding", BindingText(inputMap!.GetInputData(i)));

    private void Close()
    {
        inputMap = null;
        DestroyCopies();
        SceneObject.SetActive(false);
    }

    private void DestroyCopies()
    {
        for (int i = 1; i < bindButtons.Length; i++)
        {
            if (bindButtons[i] is { } b && b.SceneObject != inputField)
                SceneObject.Destroy(b.SceneObject);
            bindButtons[i] = null;
        }
    }

    private void SetRowsInteractable(bool on, int except = -1)
    {
        for (int i = 0; i < bindButtons.Length; i++)
            if (bindButtons[i] is { } b && i != except)
                b.interactable = on;
    }

    private static void SetText(Button? row, string child, string text)
    {
        if (row is null)
            return;
        var texts = row.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        foreach (var t in texts)
            if (t.SceneObject.Name == child)
                t.text = text;
    }
}
