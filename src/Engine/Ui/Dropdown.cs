/*
 * Keeps a chosen index into a list of options and builds a temporary pop-up to change it. Show
 * creates a full-screen catcher and a scrolling panel of buttons under the root canvas; a row's
 * click goes through Choose, which closes the pop-up and then sets value. Value changes pass
 * through Set, which clamps the index, updates the caption and optionally notifies. The list and
 * blocker fields track the open pop-up, and Hide destroys both objects and clears the fields.
 */
using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Ui;

/// <summary>A button showing the chosen option that opens a list of the options to choose from.</summary>
/// <remarks>
/// The list opens below the widget (above it when there is no room), on top of its canvas, with a
/// screen-wide catcher behind it so a click elsewhere closes it. Up and down move through the
/// options, submit or a click picks one, cancel closes the list unchanged.
/// </remarks>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Index into options. Serialized data can fill it without going through Set, so readers check
    /// its range.
    /// </summary>
    [SerializeField] private int m_Value;

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;

    /// <summary>
    /// After editing this list directly, call RefreshShownValue to bring the caption up to date.
    /// </summary>
    public List<OptionData> options = new();

    /// <summary>Height of one row of the open list, canvas units.</summary>
    public float itemHeight = 48f;

    /// <summary>
    /// Show treats values below 1 as 1; options beyond this count are reached by scrolling.
    /// </summary>
    public int maxVisibleItems = 6;

    public UiEvent<int> onValueChanged = new();

    private SceneObject? list;
    private SceneObject? blocker;

    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public bool IsExpanded => list is not null && !list.IsDestroyed;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool sendCallback)
    {
        // With three options an input of 7 becomes 2 and -1 becomes 0; an empty list gives 0.
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == m_Value)
        {
            // An unchanged index raises no callback, but the caption is rewritten because the
            // option's text may have changed.
            RefreshShownValue();
            return;
        }
        // Stored before the callback, so a listener that reads value sees the new index.
        m_Value = v;
        RefreshShownValue();
        if (sendCallback)
            onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts)
            options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly, so clearing raises no onValueChanged.
        m_Value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null)
            captionText.text = m_Value >= 0 && m_Value < options.Count ? options[m_Value].text : "";
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Show();
        eventData.Use();
    }

    public virtual void OnCancel(BaseEventData eventData)
    {
        // A closed dropdown leaves the cancel event unused.
        if (IsExpanded)
        {
            Hide();
            eventData.Use();
        }
    }

    /// <summary>Opens the list with the chosen option selected.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || options.Count == 0)
            return;
        var canvas = GetComponent<RectTransform>()?.RootCanvas;
        if (canvas is null)
            return;
        // ScreenRect is in window pixels, so it is divided by this factor to get canvas units.
        float k = canvas.ScaleFactor;
        var own = GetComponent<RectTransform>()!.ScreenRect;

        // Created before the panel: later siblings draw on top and take hits first, so rows stay
        // clickable while clicks elsewhere reach the catcher.
        var catcher = UiFactory.CreateRect(canvas.Transform, "Dropdown Blocker", Vector2.Zero);
        catcher.Stretch();
        var catcherImage = catcher.SceneObject.AddComponent<Image>();
        catcherImage.color = Color.Clear;
        var catcherButton = catcher.SceneObject.AddComponent<Button>();
        catcherButton.navigation = new Navigation { mode = NavigationMode.None };
        catcherButton.transition = SelectableTransition.None;
        catcherButton.onClick.AddListener(Hide);
        blocker = catcher.SceneObject;

        int rows = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        float width = own.Width / k, rowH = itemHeight, pad = 6f;
        // Ten options with the default sizes show 6 rows: 6 * 48 + 12 = 300 units. If the widget's
        // bottom edge is at 200, below is 200 - 300 - 4 = -104, so the list goes above.
        float height = rows * rowH + 2 * pad;
        var panel = UiFactory.Panel(canvas.Transform, "Dropdown List", new Vector2(width, height), UiTheme.Panel, 12f);
        list = panel.SceneObject;
        // Below the widget, or above it when the list would leave the screen.
        float below = own.Y / k - height - 4f;
        float y = below >= 0 ? below : own.YMax / k + 4f;
        panel.RectTransform.Place(Vector2.Zero, new Vector2(own.X / k, y), new Vector2(width, height));

        var scroll = UiFactory.AddScrollArea(panel.RectTransform, pad, new Vector2(0, options.Count * rowH), stretchWidth: true);
        scroll.horizontal = false;
        var contentRect = scroll.content!;

        Button? chosen = null, previous = null;
        for (int i = 0; i < options.Count; i++)
        {
            var item = UiFactory.Button(contentRect.Transform, "Item " + i + ": " + options[i].text, options[i].text, new Vector2(0, rowH - 4f));
            var r = item.GetComponent<RectTransform>()!;
            r.anchorMin = new Vector2(0, 1);
            r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(0.5f, 1);
            // Rows hang from the content's top edge, with y growing upwards: row 2 starts at -2 *
            // 48 - 2 = -98 and is 44 high, leaving a gap of 4 between rows.
            r.anchoredPosition = new Vector2(0, -i * rowH - 2f);
            r.sizeDelta = new Vector2(-8f, rowH - 4f);
            var img = item.GetComponent<Image>()!;
            img.shadowDistance = 0f;
            img.color = i == m_Value ? UiTheme.Accent.WithAlpha(0.85f) : UiTheme.Control;
            var label = item.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
            label.fontSize = rowH * 0.4f;
            label.fontStyle = i == m_Value ? FontStyle.Bold : FontStyle.Normal;
            var tag = item.SceneObject.AddComponent<DropdownItem>();
            tag.owner = this;
            tag.index = i;
            // The lambda needs its own copy; the loop variable is shared, so by the time of a
            // click it would equal options.Count.
            int index = i;
            item.onClick.AddListener(() => Choose(index));
            // Links rows in both directions: this row points up to the previous one, which is then
            // pointed down to this one. The first row has no upward link and the last no downward
            // one.
            item.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnUp = previous };
            if (previous is not null)
                previous.navigation.selectOnDown = item;
            previous = item;
            if (i == m_Value)
                chosen = item;
        }
        // Stays null when m_Value lies outside the options; the list then opens without moving the
        // selection.
        if (chosen is not null)
        {
            scroll.ScrollIntoView(chosen.GetComponent<RectTransform>()!);
            EventSystem.current?.SetSelectedGameObject(chosen.SceneObject);
        }
    }

    private void Choose(int index)
    {
        // Closing first returns the selection to the dropdown before listeners run, so a selection
        // made by an onValueChanged listener is not overwritten.
        Hide();
        value = index;
    }

    /// <summary>Closes the list and gives the selection back to the dropdown.</summary>
    public void Hide()
    {
        // The list may already have been destroyed by other means, hence the check before
        // destroying.
        if (list is not null && !list.IsDestroyed)
            SceneObject.Destroy(list);
        if (blocker is not null && !blocker.IsDestroyed)
            SceneObject.Destroy(blocker);
        list = null;
        blocker = null;
        // Runs even if nothing was open, so a call on a closed, enabled dropdown still moves the
        // selection to it.
        if (IsActiveAndEnabled && EventSystem.current is { } es)
            es.SetSelectedGameObject(SceneObject);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The pop-up hangs under the root canvas, not under this object, so disabling the dropdown
        // would otherwise leave it on screen.
        if (IsExpanded)
            Hide();
        base.OnDisable();
    }
}
