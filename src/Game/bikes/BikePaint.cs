using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Bikes;

/// <summary>A paint: one base colour and three mask colours that the bike's paint materials combine.</summary>
public sealed class BikePaint : DataAsset
{
    private static readonly Color Unset = new(1f, 0f, 1f, 1f);

    public string paintName = "Name";
    public Color baseColor = Unset;
    public Color maskColorR = Unset;
    public Color maskColorG = Unset;
    public Color maskColorB = Unset;
    public bool customPaint;
}
