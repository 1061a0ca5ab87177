using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Game.Tricks;

namespace Kavel.Game.Bikes;

/// <summary>A selectable bike: its parts, trick slots, default paint, paint materials, unlock cost and display stats.</summary>
public sealed class BikeConfiguration : DataAsset
{
    public string bikeID = "";
    public string bikeName = "Name";
    public int pointValue;
    public BikeType type;
    public FrameDef? frame;
    public WheelDef? frontWheel;
    public WheelDef? rearWheel;
    public HandlebarDef? handlebars;
    public ForksDef? forks;
    public TrickList? trickList;
    public BikePaint? defaultPaint;

    /// <summary>The shared render materials that take the paint: every part drawn with one shows it.</summary>
    public List<Material>? paintMaterial;

    public SceneObject? defaultHelmet;
    public int statSpeed = 50;
    public int statStab = 50;
    public int statSpin = 50;
    public int statFlip = 50;
    public int statWeight = 50;

    /// <summary>Settings-store key marking this bike's unlock as announced.</summary>
    public string UnlockPref => "bikeUnlockNotification_" + bikeID;

    public bool IsValidConfig()
    {
        if (frame is not null && frontWheel is not null && handlebars is not null && forks is not null
            && defaultPaint is not null && paintMaterial is not null)
            return true;
        Log.Debug($"Bike '{bikeID}' is not a valid config, check all values are assigned!");
        return false;
    }

    public static int SortByPointValue(BikeConfiguration a, BikeConfiguration b) => a.pointValue.CompareTo(b.pointValue);
}
