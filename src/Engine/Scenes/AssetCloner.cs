namespace Kavel.Engine.Scenes;

/// <summary>Deep copies of data assets.</summary>
/// <remarks>
/// The copy gets fresh arrays, lists and plain objects; references to other assets, scene
/// objects and components stay shared. Only authored members are copied (public fields and
/// properties, [SerializeField] fields), as for instantiation.
/// </remarks>
internal static class AssetCloner
{
    public static DataAsset Clone(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var copier = new ObjectCopier(static o => o);
        var copy = (DataAsset)copier.NewInstance(asset.GetType());
        copy.Name = asset.Name;
        copy.ResourcePath = asset.ResourcePath;
        copier.CopyMembers(asset, copy);
        return copy;
    }
}
