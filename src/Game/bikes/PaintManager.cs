using Kavel.Engine;
using Kavel.Game.Save;

namespace Kavel.Game.Bikes;

/// <summary>The paint library: the preset paints, then the player's own, shared by every instance.</summary>
public sealed class PaintManager
{
    public const string PAINT_PATH = "BikePaints";

    private static List<BikePaint>? paintList;

    static PaintManager()
    {
        Runtime.Created += static _ => paintList = null;
    }

    /// <summary>The shared list, built on first use.</summary>
    public static IReadOnlyList<BikePaint> Paints
    {
        get
        {
            if (paintList is null)
                new PaintManager().LoadPaints();
            return paintList!;
        }
    }

    /// <summary>Builds the list: presets in load order, then the player's saved paints.</summary>
    /// <remarks>
    /// A broken preset file is skipped with a warning; so is a saved paint that cannot be used (no
    /// name, or a colour that is not three finite numbers), and a bike wearing it falls back to its
    /// default paint.
    /// </remarks>
    public void LoadPaints()
    {
        paintList = [.. BikeContentLoader.LoadEach<BikePaint>(PAINT_PATH, nameof(PaintManager))];
        var data = SaveManager.LoadedPlayerData;
        if (data is null)
            return;
        foreach (var saved in data.LoadCustomPaintData())
        {
            if (Unusable(saved) is { } reason)
                Log.Warning($"PaintManager :: skipped the saved paint '{saved?.paintName}': {reason}");
            else
                AddNewPaint(saved!);
        }
    }

    public BikePaint? GetPaintByName(string name)
    {
        if (paintList is null)
            LoadPaints();
        // The first match wins, so a preset is returned ahead of a custom paint with the same
        // name.
        foreach (var paint in paintList!)
            if (paint.paintName == name)
                return paint;
        Log.Debug("PaintManager :: Paint with name '" + name + "' not found.");
        return null;
    }

    /// <summary>
    /// Despite the name, custom paints are included too. The returned list is new, so changing it
    /// leaves the library alone.
    /// </summary>
    public List<string> GetDefaultPaintList()
    {
        if (paintList is null)
            LoadPaints();
        var names = new List<string>(paintList!.Count);
        foreach (var paint in paintList)
            names.Add(paint.paintName);
        return names;
    }

    /// <summary>Appends a custom paint made from a saved record.</summary>
    public void AddNewPaint(SaveManager.PlayerData.PaintSaveData paintData)
    {
        if (paintList is null)
            LoadPaints();
        paintList!.Add(new BikePaint
        {
            Name = paintData.paintName,
            paintName = paintData.paintName,
            baseColor = Opaque(paintData.baseColor),
            maskColorR = Opaque(paintData.maskRColor),
            maskColorG = Opaque(paintData.maskGColor),
            maskColorB = Opaque(paintData.maskBColor),
            customPaint = true,
        });
    }

    /// <summary>
    /// Only the list in memory changes; nothing happens before it is built.
    /// </summary>
    public void DeletePaint(BikePaint paint) => paintList?.Remove(paint);

    private static Color Opaque(Color c) => new(c.R, c.G, c.B, 1f);

    /// <summary>Why a saved paint cannot be used, or null when it can.</summary>
    internal static string? Unusable(SaveManager.PlayerData.PaintSaveData? paint)
    {
        if (paint is null)
            return "the record is empty";
        if (string.IsNullOrEmpty(paint.paintName))
            return "it has no name";
        foreach (var (field, rgb) in new[]
                 {
                     (nameof(paint.baseColorData), paint.baseColorData), (nameof(paint.maskRColorData), paint.maskRColorData),
                     (nameof(paint.maskGColorData), paint.maskGColorData), (nameof(paint.maskBColorData), paint.maskBColorData),
                 })
        {
            if (rgb is null || rgb.Length != 3)
                return $"{field} holds {rgb?.Length ?? 0} numbers, not 3";
            foreach (float v in rgb)
                if (!float.IsFinite(v))
                    return $"{field} holds {v}";
        }
        return null;
    }
}
