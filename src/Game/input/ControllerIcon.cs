using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>How a pad control is pictured: an outline, its colour and a short glyph, painted on first use.</summary>
/// <remarks>Layouts describe their icons instead of shipping image files; the picture is made once and shared.</remarks>
public sealed class ControllerIcon
{
    public ControllerIconShape shape = ControllerIconShape.Disc;
    public Color color = Color.White;

    /// <summary>Up to three characters (A–Z, 0–9, + − and the symbols × ○ □ △) drawn on the icon.</summary>
    public string glyph = "";

    private Texture2D? texture;

    /// <summary>The picture, 48 × 48 pixels with a transparent background.</summary>
    public Texture2D Texture => texture ??= ControllerIconPainter.Paint(this);
}
