namespace Kavel.Engine;

/// <summary>The 32 named layers: what collides with what, what a ray cast sees, what a camera draws.</summary>
/// <remarks>Layers 0–7 are fixed; the game names the rest in <see cref="Names"/> at start-up.</remarks>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int GameplayTriggers = 8;
    public const int DetailObjects = 9;
    public const int Terrain = 10;
    public const int Bike = 11;
    public const int Rider = 12;
    public const int Props = 13;

    private static readonly string[] names = CreateNames();

    private static string[] CreateNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++)
            n[i] = "";
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[GameplayTriggers] = "GameplayTriggers";
        n[DetailObjects] = "DetailObjects";
        n[Terrain] = "Terrain";
        n[Bike] = "Bike";
        n[Rider] = "Rider";
        n[Props] = "Props";
        return n;
    }

    /// <summary>Layer names by number; unnamed layers are "".</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>Names a layer (8–31); earlier layers are fixed.</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 8 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Only layers 8 to 31 can be named.");
        names[layer] = name;
    }

    /// <summary>The layer number of <paramref name="name"/>, or −1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (names[i] == name && name.Length > 0)
                return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" when unnamed.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>A mask with the named layers set; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>True when <paramref name="mask"/> includes <paramref name="layer"/>.</summary>
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;
}
