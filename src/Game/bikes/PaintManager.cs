/*
 * Keeps one static list of paints that every instance reads and changes. The first access to
 * Paints, a lookup by name or an addition builds it through LoadPaints, which puts loaded presets
 * first and then passes each saved record to AddNewPaint. A new Runtime drops the list, so the
 * next use rebuilds it from current resources and save data.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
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
    public void LoadPaints()
    {
        // Assigned before the loop below because AddNewPaint calls LoadPaints whenever the list is
        // still null.
        paintList = [.. Resources.LoadAll<BikePaint>(PAINT_PATH)];
        var data = SaveManager.LoadedPlayerData;
        if (data is null)
            return;
        foreach (var saved in data.LoadCustomPaintData())
            AddNewPaint(saved);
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
}
