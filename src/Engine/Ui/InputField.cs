using System.Text;

namespace Kavel.Engine.Ui;

/// <summary>A single line of text the player types into.</summary>
/// <remarks>
/// A click, or submit while it is selected, starts editing; typed characters that
/// <see cref="contentType"/> accepts are added up to <see cref="characterLimit"/>, backspace
/// removes the last one, return ends the edit (<see cref="onEndEdit"/>) and cancel restores the
/// text the edit began with. While editing, the field uses the update-selected event so the
/// keys do not also navigate. The shown text never interprets tags, whatever is typed.
/// </remarks>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    [SerializeField] private string m_Text = "";

    /// <summary>Shows the text (rich text is switched off on it).</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty and the field is not being edited.</summary>
    public Graphic? placeholder;

    /// <summary>0 for no limit.</summary>
    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;

    public bool readOnly;

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 1.1f;

    public UiEvent<string> onValueChanged = new();

    public UiEvent<string> onEndEdit = new();

    private string original = "";
    private float blink;
    private readonly StringBuilder shown = new();
    private string lastShown = "";

    public bool isFocused { get; private set; }

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
            if (Accepts(sb, c))
                sb.Append(c);
        string v = sb.ToString();
        if (v == m_Text)
            return;
        m_Text = v;
        Refresh();
        if (sendCallback)
            onValueChanged.Invoke(v);
    }

    /// <summary>Whether <paramref name="c"/> may follow <paramref name="current"/>.</summary>
    private bool Accepts(StringBuilder current, char c)
    {
        if (char.IsControl(c))
            return false;
        if (characterLimit > 0 && current.Length >= characterLimit)
            return false;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !Contains(current, '.')),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            InputContentType.Name => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.',
            _ => true,
        };
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++)
            if (sb[i] == c)
                return true;
        return false;
    }

    /// <summary>Starts editing.</summary>
    public void ActivateInputField()
    {
        if (readOnly || !IsActiveAndEnabled || !IsInteractable() || isFocused)
            return;
        if (EventSystem.current is { } es && es.currentSelectedGameObject != SceneObject)
            es.SetSelectedGameObject(SceneObject);
        isFocused = true;
        original = m_Text;
        blink = 0f;
        Refresh();
    }

    /// <summary>Ends editing and reports the text through <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(m_Text);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!isFocused)
        {
            ActivateInputField();
            eventData.Use();
        }
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused)
            return;
        var module = EventSystem.current?.currentInputModule;
        var input = module?.input;
        if (input is null)
            return;
        if (module is StandaloneInputModule sim && input.GetButtonDown(sim.cancelButton))
        {
            SetText(original, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        string typed = input.compositionString;
        if (typed.Length > 0)
        {
            var sb = new StringBuilder(m_Text);
            bool end = false;
            foreach (char c in typed)
            {
                if (c == '\b')
                {
                    if (sb.Length > 0)
                        sb.Length--;
                }
                else if (c is '\n' or '\r')
                {
                    end = true;
                    break;
                }
                else if (Accepts(sb, c))
                {
                    sb.Append(c);
                }
            }
            string v = sb.ToString();
            if (v != m_Text)
            {
                m_Text = v;
                blink = 0f;
                onValueChanged.Invoke(v);
            }
            if (end)
                DeactivateInputField();
        }
        eventData.Use();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void Awake()
    {
        base.Awake();
        if (textComponent is not null)
            textComponent.supportRichText = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        isFocused = false;
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        if (isFocused)
        {
            blink += Time.UnscaledDeltaTime;
            Refresh();
        }
    }

    private void Refresh()
    {
        if (placeholder is not null)
            placeholder.Enabled = m_Text.Length == 0 && !isFocused;
        if (textComponent is null)
            return;
        textComponent.supportRichText = false;
        shown.Clear();
        if (contentType == InputContentType.Password)
            shown.Append('\u2022', m_Text.Length);
        else
            shown.Append(m_Text);
        if (isFocused && (caretBlinkRate <= 0f || (int)(blink * caretBlinkRate * 2f) % 2 == 0))
            shown.Append('|');
        // Only build a new string when what is shown changed (the caret blinks a few times a second).
        if (!shown.Equals(lastShown.AsSpan()))
        {
            lastShown = shown.ToString();
            textComponent.text = lastShown;
        }
    }
}
