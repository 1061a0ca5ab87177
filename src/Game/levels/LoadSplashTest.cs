using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Host;

namespace Kavel.Game.Levels;

/// <summary>Opens the start-up sequence after a short wait; only on the Windows desktop player.</summary>
public sealed class LoadSplashTest : Behaviour
{
    public float waitTime = 3f;

    /// <summary>True where this runs: the desktop edition on Windows, outside the editor.</summary>
    public static bool IsWindowsPlayer => OperatingSystem.IsWindows() && GameHost.Edition == Edition.Desktop && !GameHost.IsEditor;

    protected override void Start()
    {
        if (IsWindowsPlayer)
            StartRoutine(LoadSplash());
    }

    private IEnumerator LoadSplash()
    {
        yield return new WaitForSecondsRealtime(waitTime);
        Log.Always("Waiting...");
        SceneManager.LoadScene(LevelManager.SplashScene);
    }
}
