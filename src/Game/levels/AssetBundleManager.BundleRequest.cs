namespace Kavel.Game.Levels;

public static partial class AssetBundleManager
{
    /// <summary>A bundle being looked for: done after one frame, with the bundle or null when nothing lies at the path.</summary>
    public sealed class BundleRequest
    {
        internal BundleRequest(string path) => Path = path;

        public string Path { get; }

        public bool isDone { get; private set; }

        public float progress { get; private set; }

        public Bundle? bundle { get; private set; }

        internal void Advance()
        {
            if (isDone)
                return;
            if (File.Exists(Path) || Directory.Exists(Path))
                bundle = new Bundle(System.IO.Path.GetFileName(Path), Path);
            progress = 1f;
            isDone = true;
        }
    }
}
