/*
 * Assembles widgets as small trees of scene objects, sized in proportion to the height they are
 * given and coloured from UiTheme. Widgets start from CreateRect, directly or through Panel, which
 * adds the styled background; Label supplies captions. The visual children are made first, then
 * the behaviour component is added and pointed at them, and its starting state comes last. The
 * class keeps no state, so a caller owns what it gets back and may restyle it.
 */
using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Ui;

/// <summary>Builds styled widgets from code: canvases, panels, labels, buttons, toggles and sliders.</summary>
/// <remarks>Rectangles are left at their anchors' defaults (centred, fixed size); callers place them.</remarks>
public static class UiFactory
{
    /// <summary>A root canvas that scales with the window from a 1280×720 reference.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        // Without a parent the object stays at the root of the scene.
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An event system with the standard input module.</summary>
    public static EventSystem CreateEventSystem(string name = "EventSystem")
    {
        var obj = new SceneObject(name);
        var es = obj.AddComponent<EventSystem>();
        obj.AddComponent<StandaloneInputModule>();
        return es;
    }

    /// <summary>An empty layout rectangle.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<RectTransform>();
        // At the default anchors, which meet in one point, sizeDelta is the size itself. Once a
        // caller spreads the anchors it becomes an amount added to the anchored span, so callers
        // that do this set it again or stretch the rectangle.
        r.sizeDelta = size;
        return r;
    }

    /// <summary>A rounded, outlined panel with a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color? color = null, float radius = UiTheme.Radius)
    {
        var r = CreateRect(parent, name, size);
        var img = r.SceneObject.AddComponent<Image>();
        // The colour cannot be a default argument because it is not a compile-time constant, so
        // null stands for the theme's panel colour.
        img.color = color ?? UiTheme.Panel;
        img.cornerRadius = radius;
        img.outlineWidth = 1.5f;
        img.outlineColor = UiTheme.PanelOutline;
        // Starting values only: buttons, sliders, dropdowns and input fields overwrite the shadow
        // or outline after this returns.
        img.shadowDistance = 6f;
        return img;
    }

    /// <summary>A text filling <paramref name="size"/>.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
    {
        var r = CreateRect(parent, name, size);
        var t = r.SceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.color = color ?? UiTheme.Text;
        // Text takes no pointer hits, so a caption does not block the widget it lies on.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred bold caption (child "Text").</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, bool primary = false)
    {
        // The panel's image is the button's background, and the button component goes on the same
        // object.
        var img = Panel(parent, name, size, primary ? UiTheme.Accent : UiTheme.Control, UiTheme.Radius);
        img.shadowDistance = 4f;
        img.outlineColor = new Color(1f, 1f, 1f, primary ? 0.35f : 0.18f);
        var button = img.SceneObject.AddComponent<Button>();
        // The caption is 0.42 of the height, so a button 50 high gets 21-unit text. A primary
        // button has near-black text to stand out on the accent colour.
        var label = Label(img.Transform, "Text", caption, size.Y * 0.42f, size, TextAnchor.MiddleCenter, bold: true,
            primary ? new Color(0.1f, 0.06f, 0.02f) : UiTheme.Text);
        // Ties the caption to the button's rectangle instead of the fixed size passed above, so it
        // follows a later resize.
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>A round icon button (pause, restart) drawing <paramref name="icon"/> on a disc.</summary>
    public static Button IconButton(Transform parent, string name, ImageShape icon, float size)
    {
        var r = CreateRect(parent, name, new Vector2(size, size));
        var disc = r.SceneObject.AddComponent<Image>();
        disc.shape = ImageShape.Circle;
        disc.color = UiTheme.Panel;
        disc.outlineWidth = 2f;
        disc.outlineColor = new Color(1f, 1f, 1f, 0.3f);
        disc.shadowDistance = 4f;
        var button = r.SceneObject.AddComponent<Button>();
        // The icon covers 0.62 of the disc's width, about 40 units on a 64-unit button, which
        // leaves a rim around it.
        var glyph = CreateRect(r.Transform, "Icon", new Vector2(size * 0.62f, size * 0.62f)).SceneObject.AddComponent<Image>();
        glyph.shape = icon;
        glyph.color = UiTheme.Text;
        // Leaves pointer hits to the disc, which carries the button.
        glyph.raycastTarget = false;
        return button;
    }

    /// <summary>A labelled check box: a rounded box (target graphic) with a check mark (the toggle's graphic) and a caption to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, Vector2 size, bool isOn = false)
    {
        var root = CreateRect(parent, name, size);
        // An invisible image as large as the whole row gives the toggle an area to hit beside the
        // box, since the caption itself takes no hits.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.color = Color.Clear;
        // Sizes follow the row height. At 40 the box is 32 wide and starts 4 from the left, so it
        // ends at 36; the caption starts at 44, leaving a gap of 8.
        var box = Panel(root.Transform, "Background", new Vector2(size.Y * 0.8f, size.Y * 0.8f), UiTheme.Control, 8f);
        box.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.1f, 0f), box.RectTransform.sizeDelta);
        // With the pivot on the left edge, the offset given to Place is the gap to that edge and
        // not to the box's centre.
        box.RectTransform.pivot = new Vector2(0f, 0.5f);
        var check = CreateRect(box.Transform, "Checkmark", box.RectTransform.sizeDelta * 0.8f).SceneObject.AddComponent<Image>();
        check.shape = ImageShape.Check;
        check.color = UiTheme.Accent;
        check.strokeWidth = 0.16f;
        check.raycastTarget = false;
        var label = Label(root.Transform, "Label", caption, size.Y * 0.42f, size, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch();
        // Set after Stretch, which would otherwise overwrite the left inset that keeps the caption
        // clear of the box.
        label.RectTransform.offsetMin = new Vector2(size.Y * 1.1f, 0f);
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        // The graphic is assigned first so that a change of state here can show it.
        toggle.SetIsOnWithoutNotify(isOn);
        // Needed when isOn is false: the new toggle is already off, so the call above returns
        // early and leaves the check mark visible.
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>A horizontal slider: a rounded track, an orange fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, float min = 0f, float max = 1f, float value = 0.5f)
    {
        var root = CreateRect(parent, name, size);
        var hit = root.SceneObject.AddComponent<Image>();
        hit.color = Color.Clear;
        // At a height of 40 the track is 12 high with a corner radius of 6, which rounds its ends
        // fully, and the handle is 36 across.
        float track = size.Y * 0.3f;
        var bg = Panel(root.Transform, "Background", new Vector2(0, track), UiTheme.Control, track * 0.5f);
        bg.shadowDistance = 0f;
        // The anchors run from the left to the right edge at mid height, so a sizeDelta width of 0
        // means the full width of the slider.
        bg.RectTransform.anchorMin = new Vector2(0f, 0.5f);
        bg.RectTransform.anchorMax = new Vector2(1f, 0.5f);
        bg.RectTransform.sizeDelta = new Vector2(0f, track);
        // Covers the same strip as the track, so the fill inside it lines up with the background.
        var area = CreateRect(root.Transform, "Fill Area", Vector2.Zero);
        area.anchorMin = new Vector2(0f, 0.5f);
        area.anchorMax = new Vector2(1f, 0.5f);
        area.sizeDelta = new Vector2(0f, track);
        var fill = Panel(area.Transform, "Fill", Vector2.Zero, UiTheme.Accent, track * 0.5f);
        fill.shadowDistance = 0f;
        fill.outlineWidth = 0f;
        // The fill is decoration; hits pass to the track and the root image behind it.
        fill.raycastTarget = false;
        fill.RectTransform.Stretch();
        var handleArea = CreateRect(root.Transform, "Handle Slide Area", Vector2.Zero);
        handleArea.Stretch();
        var handle = CreateRect(handleArea.Transform, "Handle", new Vector2(size.Y * 0.9f, size.Y * 0.9f)).SceneObject.AddComponent<Image>();
        handle.shape = ImageShape.Circle;
        handle.color = UiTheme.Text;
        handle.shadowDistance = 3f;
        // Both anchors sit on the left edge at mid height, so the handle keeps its own size
        // instead of stretching with its area.
        handle.RectTransform.anchorMin = new Vector2(0f, 0.5f);
        handle.RectTransform.anchorMax = new Vector2(0f, 0.5f);
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = fill.RectTransform;
        slider.handleRect = handle.RectTransform;
        // The range goes in before the value, so the value is set against the final limits.
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A dropdown: a control-coloured box with the chosen option on the left and a chevron on the right.</summary>
    public static Dropdown Dropdown(Transform parent, string name, Vector2 size, params string[] choices)
    {
        var box = Panel(parent, name, size, UiTheme.Control, 12f);
        box.shadowDistance = 3f;
        // The caption starts empty because the text to show belongs to the dropdown, which
        // receives this label as captionText below.
        var caption = Label(box.Transform, "Label", "", size.Y * 0.42f, size, TextAnchor.MiddleLeft);
        caption.RectTransform.Stretch();
        caption.RectTransform.offsetMin = new Vector2(16f, 0f);
        // A negative offsetMax moves the right edge inwards. At a height of 40 the caption stops
        // 40 units short of the edge, and the 20-unit arrow sits in that space.
        caption.RectTransform.offsetMax = new Vector2(-size.Y, 0f);
        var arrow = CreateRect(box.Transform, "Arrow", new Vector2(size.Y * 0.5f, size.Y * 0.5f)).SceneObject.AddComponent<Image>();
        arrow.shape = ImageShape.ChevronDown;
        arrow.color = UiTheme.Accent;
        arrow.raycastTarget = false;
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-size.Y * 0.3f, 0f), arrow.RectTransform.sizeDelta);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        // The spread copies the choices into a new collection, so the caller's array is not handed
        // over. With no choices the dropdown starts empty.
        dropdown.AddOptions([.. choices]);
        return dropdown;
    }

    /// <summary>A text box with a muted placeholder.</summary>
    public static InputField InputField(Transform parent, string name, Vector2 size, string placeholder = "")
    {
        var box = Panel(parent, name, size, new Color(0.04f, 0.05f, 0.08f, 0.92f), 10f);
        box.shadowDistance = 0f;
        box.outlineColor = new Color(1f, 1f, 1f, 0.25f);
        var hint = Label(box.Transform, "Placeholder", placeholder, size.Y * 0.42f, size, TextAnchor.MiddleLeft, color: UiTheme.MutedText);
        hint.fontStyle = FontStyle.Italic;
        hint.RectTransform.Stretch();
        // The same left inset as the typed text below, so the placeholder and the first character
        // start at the same place.
        hint.RectTransform.offsetMin = new Vector2(14f, 0f);
        var text = Label(box.Transform, "Text", "", size.Y * 0.42f, size, TextAnchor.MiddleLeft);
        // Keeps the typed text on one line however long it grows.
        text.wordWrap = false;
        text.RectTransform.Stretch();
        text.RectTransform.offsetMin = new Vector2(14f, 0f);
        text.RectTransform.offsetMax = new Vector2(-14f, 0f);
        var field = box.SceneObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        // Typed tags such as <b> must appear as plain characters and not change the style.
        text.supportRichText = false;
        return field;
    }

    /// <summary>A scroll view: a clipped viewport over a content rectangle of <paramref name="contentSize"/> anchored at its top.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, Vector2 contentSize) =>
        AddScrollArea(Panel(parent, name, size).RectTransform, 8f, contentSize, stretchWidth: false);

    /// <summary>
    /// Gives <paramref name="panel"/> a viewport inset by <paramref name="pad"/> that clips a content
    /// rectangle of <paramref name="contentSize"/> anchored at its top, and the scroll rect over them.
    /// </summary>
    /// <remarks>With <paramref name="stretchWidth"/> the content spans the viewport's width (its x size is added to it).</remarks>
    internal static ScrollRect AddScrollArea(RectTransform panel, float pad, Vector2 contentSize, bool stretchWidth)
    {
        // The tree is panel, viewport, content: the viewport does the clipping, and the content
        // lies inside it so that it can be larger. A panel of 300 by 200 with a pad of 8 leaves a
        // viewport of 284 by 184.
        var view = CreateRect(panel.Transform, "Viewport", Vector2.Zero);
        view.Stretch(pad);
        view.SceneObject.AddComponent<RectMask2D>();
        var content = CreateRect(view.Transform, "Content", contentSize);
        // Stretched anchors span the viewport, so a contentSize.X of -20 makes the content 20
        // narrower than it. Otherwise the anchors meet at the centre and X is the width itself.
        content.anchorMin = new Vector2(stretchWidth ? 0f : 0.5f, 1f);
        content.anchorMax = new Vector2(stretchWidth ? 1f : 0.5f, 1f);
        // With the pivot on the top edge, content that grows taller extends downwards and its
        // first line stays in place.
        content.pivot = new Vector2(0.5f, 1f);
        var scroll = panel.SceneObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = content;
        return scroll;
    }
}
