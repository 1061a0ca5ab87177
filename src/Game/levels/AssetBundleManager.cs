using System.Collections;
using System.Globalization;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>Finds the shared and per-level bundles in the streaming-assets folder, for builds that ship levels that way.</summary>
/// <remarks>
/// The desktop build ships its scenes as plain scene files and the level load never calls this;
/// it is kept for tools and for an edition that packs levels. A bundle here is a file or folder
/// named after it; "loading" checks it is present and publishes progress as the load routine
/// would. Every end of a load clears <see cref="IsLoading"/>, including a skip and a failure.
/// </remarks>
public static partial class AssetBundleManager
{
    public const string sharedContentBundleName = "shared_scene_assets";
    public const string levelBundlePrefix = "qx_";

    /// <summary>Resource path of the text asset holding the bundle version.</summary>
    public const string VersionResource = "AssetBundleVersionNumber";

    static AssetBundleManager() => Runtime.Disposed += Reset;

    public static bool IsLoading { get; private set; }
    public static string urlSharedPath { get; private set; } = "";
    public static string urlLevelPath { get; private set; } = "";
    public static Bundle? activeEpisodeBundle { get; private set; }
    public static Bundle? activeLevelBundle { get; private set; }
    public static Bundle? sharedContentBundle { get; private set; }
    public static uint versionNumber { get; private set; }
    public static string LoadingStatus { get; private set; } = "";
    public static float LoadingProgress { get; private set; }

    /// <summary>The folder bundles are read from (content/StreamingAssets beside the binaries by default).</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets");

    /// <summary>Starts finding the bundles for <paramref name="levelName"/>; <paramref name="onComplete"/> reports whether they are there.</summary>
    public static void LoadAssets(string levelName, Action<bool>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        if (IsLoading)
            return;
        IsLoading = true;
        LoadingStatus = "Initialising asset download";
        LoadingProgress = 0f;
        string levelBundle = levelBundlePrefix + levelName.ToLowerInvariant();
        // Nothing is downloaded on this platform, so there is no download cache to clear.
        versionNumber = GetBundleVersion();
        urlSharedPath = Path.Combine(StreamingAssetsPath, sharedContentBundleName);
        urlLevelPath = Path.Combine(StreamingAssetsPath, levelBundle);
        Log.Debug($"AssetBundleManager :: Checking asset bundles | Shared Assets Location : {urlSharedPath} | Level Assets : {urlLevelPath}");
        if (StaticRoutine.Start(LoadBundles(levelBundle, onComplete)) is null)
            Finish(false, "Could not start loading", onComplete);
    }

    /// <summary>The bundle version from the text asset "AssetBundleVersionNumber"; 0 when it is missing or not a number.</summary>
    public static uint GetBundleVersion()
    {
        var text = Resources.Load<TextAsset>(VersionResource)?.text.Trim();
        if (text is null)
            return 0;
        if (uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out uint version))
            return version;
        Log.Warning($"AssetBundleManager :: '{VersionResource}' holds '{text}', not a version number");
        return 0;
    }

    /// <summary>Starts looking for the bundle at <paramref name="path"/>; the request is done on a later frame.</summary>
    public static BundleRequest LoadBundleAsync(string path) => new(path);

    private static IEnumerator LoadBundles(string levelBundle, Action<bool>? onComplete)
    {
        if (sharedContentBundle is null)
        {
            Log.Debug("AssetBundleManager :: Loading shared assets bundle");
            LoadingStatus = "Loading shared assets";
            var shared = LoadBundleAsync(urlSharedPath);
            while (!shared.isDone)
            {
                LoadingProgress = shared.progress;
                yield return null;
                shared.Advance();
            }
            sharedContentBundle = shared.bundle;
            if (sharedContentBundle is null)
            {
                Log.Error($"AssetBundleManager :: no shared bundle at {urlSharedPath}");
                Finish(false, "Shared assets missing", onComplete);
                yield break;
            }
        }
        if (activeLevelBundle?.Name == levelBundle)
        {
            Log.Debug("AssetBundleManager :: Level bundle already loaded, skipping");
            Finish(true, "Level assets ready", onComplete);
            yield break;
        }
        activeLevelBundle = null;
        Log.Debug("AssetBundleManager :: Loading level bundle");
        LoadingStatus = "Loading level assets";
        var level = LoadBundleAsync(urlLevelPath);
        while (!level.isDone)
        {
            LoadingProgress = level.progress;
            yield return null;
            level.Advance();
        }
        activeLevelBundle = level.bundle;
        if (activeLevelBundle is null)
        {
            Log.Error($"AssetBundleManager :: no level bundle at {urlLevelPath}");
            Finish(false, "Level assets missing", onComplete);
            yield break;
        }
        Finish(true, "Level assets ready", onComplete);
    }

    private static void Finish(bool ok, string status, Action<bool>? onComplete)
    {
        LoadingStatus = status;
        LoadingProgress = ok ? 1f : LoadingProgress;
        IsLoading = false;
        onComplete?.Invoke(ok);
    }

    private static void Reset()
    {
        IsLoading = false;
        urlSharedPath = urlLevelPath = LoadingStatus = "";
        activeEpisodeBundle = activeLevelBundle = sharedContentBundle = null;
        versionNumber = 0;
        LoadingProgress = 0f;
    }
}
