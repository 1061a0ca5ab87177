namespace Kavel.Engine.Scenes;

/// <summary>Deep copies of data assets.</summary>
internal static class AssetCloner
{
    public static DataAsset Clone(DataAsset asset) =>
        throw new NotImplementedException("lands with the scenes work");
}
