namespace Kavel.Game.Levels;

public static partial class AssetBundleManager
{
    /// <summary>A shared or level bundle found in the streaming-assets folder: its name and where it lies.</summary>
    public sealed record Bundle(string Name, string Path);
}
