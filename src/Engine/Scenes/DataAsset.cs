namespace Kavel.Engine.Scenes;

/// <summary>Authored data loaded from a ".asset.json" file: a "$type" and its fields.</summary>
/// <remarks>
/// Loaded assets are shared: <see cref="Resources.Load{T}"/> returns the same instance each time.
/// Code that needs a private copy (a run's level definition) takes one with <see cref="Clone{T}"/>.
/// </remarks>
public abstract class DataAsset
{
    /// <summary>The asset's name: its file name without the ".asset.json" suffix.</summary>
    public string Name { get; set; } = "";

    /// <summary>The resource path the asset was loaded from ("" for one made in code).</summary>
    public string ResourcePath { get; internal set; } = "";

    /// <summary>A deep copy of <paramref name="asset"/>; references to other assets stay shared.</summary>
    public static T Clone<T>(T asset) where T : DataAsset => (T)AssetCloner.Clone(asset);
}
