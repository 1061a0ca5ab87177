using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Host;
using Kavel.Game.Input;
using Kavel.Game.Prefs;

namespace Kavel.Game.Texts;

/// <summary>Shows the text of <see cref="key"/> on its object's UI text and 3D text, again whenever the language changes.</summary>
/// <remarks>
/// With <see cref="dynamicText"/>, each "[Action]" naming an input action ("[Pump]") is replaced by
/// the control bound to it; a bracketed word that names no action stays as written. Upper-casing
/// ignores the machine's culture.
/// </remarks>
public sealed class LocalizeText : Behaviour
{
    private static readonly InputAction[] Actions = Enum.GetValues<InputAction>();
    private static readonly string[] Placeholders = Array.ConvertAll(Actions, a => "[" + a + "]");

    public string key = "";
    public bool forceUppercase;
    public bool dynamicText;

    private Engine.Ui.Text? uiText;
    private TextMesh? textMesh;
    private bool found;
    private Action? setText;

    /// <summary>The text last written.</summary>
    public string? Shown { get; private set; }

    protected override void OnEnable()
    {
        setText ??= SetText;
        TextManager.OnLanguageChanged.Add(setText);
        SetText();
    }

    protected override void OnDisable()
    {
        if (setText is not null)
            TextManager.OnLanguageChanged.Remove(setText);
    }

    /// <summary>Writes the key's text (dynamic when asked) to the widgets.</summary>
    public void SetText()
    {
        // A label made in code gets its key after it was enabled: nothing to show yet.
        if (key.Length == 0)
            return;
        if (dynamicText)
        {
            SetDynamicText();
            return;
        }
        Write(TextManager.GetText(key));
    }

    /// <summary>Writes the key's text with every "[Action]" replaced by the name of the control bound to it.</summary>
    public void SetDynamicText()
    {
        string result = Substitute(TextManager.GetText(key), NameOf);
        Log.Debug($"LocalizeText :: Dynamic text result = '{result}'");
        Write(result);
    }

    /// <summary>Shows the text of another key.</summary>
    public void SetKey(string newKey)
    {
        if (newKey == key)
            return;
        key = newKey;
        SetText();
    }

    /// <summary>
    /// <paramref name="text"/> with each "[Member]" of <see cref="InputAction"/> (in declaration order)
    /// replaced by <paramref name="nameOf"/>'s answer; an action with no name loses its placeholder.
    /// </summary>
    public static string Substitute(string text, Func<InputAction, string?> nameOf)
    {
        if (text.IndexOf('[') < 0)
            return text;
        for (int i = 0; i < Actions.Length; i++)
            if (text.Contains(Placeholders[i], StringComparison.Ordinal))
                text = text.Replace(Placeholders[i], nameOf(Actions[i]) ?? "", StringComparison.Ordinal);
        return text;
    }

    // The active control map names the control; a scripted or silent map stands for the keyboard
    // on the desktop, so its texts name the player's keys rather than nothing.
    private static string? NameOf(InputAction action)
    {
        string? name = InputManager.ActiveControl?.GetInputName(action);
        if (name is null && !GameHost.IsMobile)
            name = InputMapping.KeyboardName(PlayerPrefsManager.KeyboardMapping, action);
        return name;
    }

    private void Write(string text)
    {
        if (!found)
        {
            uiText = GetComponent<Engine.Ui.Text>();
            textMesh = GetComponent<TextMesh>();
            found = true;
        }
        if (forceUppercase)
            text = text.ToUpperInvariant();
        Shown = text;
        if (uiText is not null)
            uiText.text = text;
        if (textMesh is not null)
            textMesh.Text = text;
    }
}
