using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Save;

/// <summary>A line across the bottom of the screen while progress cannot be kept (the save file is out of reach).</summary>
/// <remarks>One per process, kept across scene loads. Without a running frame loop (tests of the file alone) it only logs.</remarks>
public static class SaveNoticeBanner
{
    private static Label? label;

    static SaveNoticeBanner() => Runtime.Disposed += () => label = null;

    /// <summary>The notice shown, or null.</summary>
    public static string? Text => label?.Text;

    public static void Show(string text)
    {
        if (Runtime.Current is null)
            return;
        if (label is null)
        {
            var obj = new SceneObject("SaveNotice");
            SceneObject.DontDestroyOnLoad(obj);
            label = obj.AddComponent<Label>();
            label.Color = new Color(1f, 0.85f, 0.3f, 1f);
            label.BackgroundColor = new Color(0f, 0f, 0f, 0.6f);
            label.FontSize = 20f;
            label.Alignment = TextAnchor.MiddleCenter;
            label.SortingOrder = 1000;
            // Along the bottom edge, clear of the HUD's score and buttons.
            label.Rect = new Rect(0f, Label.ReferenceHeight - 46f, Label.ReferenceWidth, 34f);
        }
        label.Text = text;
    }
}
