using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Levels;

/// <summary>Every scene change of the game: menus, levels, the next level, restarts, behind one fade-covered load.</summary>
/// <remarks>
/// <para>Static state only; it lives for the process (each new runtime starts it afresh). One load
/// runs at a time: every operation returns at once while <see cref="IsLoading"/> is set. A load
/// covers the screen, blocks riding input, loads the scene (after an optional additive scene
/// beneath it), waits for detail generation and the game UI preload, and uncovers the screen.</para>
/// <para>A scene that does not exist or fails to load is logged as an error; the current scene
/// stays, the screen is uncovered and input released, so a bad name never leaves the game stuck
/// behind the cover.</para>
/// </remarks>
public static partial class LevelManager
{
    public const string SCENE_ADDRESS_PREFIX = "Assets/Scenes/";
    public const string SCENE_FILE_EXTENSION = SceneManager.SceneFileSuffix;

    /// <summary>Resource path of the fade's object template.</summary>
    public const string SCENE_FADE_PATH = "_SceneFade";

    public const string MainMenuScene = "MainMenu";
    public const string LevelSelectScene = "LevelSelect";
    public const string EpisodeSelectScene = "PC_EpisodeSelect";
    public const string CustomisationScene = "CustomisationScreen";
    public const string SplashScene = "Splash";

    /// <summary>The argument that means "no additive scene".</summary>
    public const string NoAdditiveScene = "NULL";

    /// <summary>Episode being played or browsed.</summary>
    public static LevelList? activeEpisode;

    /// <summary>Level number within <see cref="activeEpisode"/>.</summary>
    public static int activeLevel;

    /// <summary>The level selection was entered for a challenge episode.</summary>
    public static bool ChallengeEpsiodeLoaded;

    /// <summary>The scene being (or last) loaded is a menu scene.</summary>
    public static bool InMenu;

    private static Routine? loadRoutine;
    private static bool _firstLoad = true;

    static LevelManager()
    {
        // Touch the links first so their own reset runs before ours re-registers.
        _ = RunLinks.LevelFlow;
        Runtime.Created += static _ => Link();
        Runtime.Disposed += static () => ResetState();
        if (Runtime.Current is not null)
            Link();
    }

    /// <summary>Name of the scene most recently loaded through this class.</summary>
    public static string? ActiveSceneName { get; private set; }

    /// <summary>A load routine is running; every load operation is refused meanwhile.</summary>
    public static bool IsLoading { get; private set; }

    /// <summary>Raised when a load replaces the active scene by a scene of another name.</summary>
    public static CallbackList OnNewSceneLoaded { get; } = new();

    /// <summary>True while detail generation still runs; set by the detail spawners, absent without them.</summary>
    public static Func<bool>? DetailObjectsGenerating { get; set; }

    /// <summary>Replaces the screen manager's game UI preload, run after a level scene loads (tools, tests); the screen manager's own is used when unset.</summary>
    public static Func<IEnumerator>? GameUiPreload { get; set; }

    /// <summary>Makes level loading reachable for the run rules (restarts, the level definition, the load wait).</summary>
    public static void Link() => RunLinks.LevelFlow = LevelFlowLink.Shared;

    /// <summary>Loads level <paramref name="levelNumber"/> of the active episode.</summary>
    public static void LoadLevel(int levelNumber) => LoadLevel(levelNumber, InterstitialAdReason.Generic);

    /// <summary>Loads level <paramref name="levelNumber"/> of the active episode for <paramref name="reason"/>.</summary>
    /// <remarks>A number outside the episode (or no active episode) changes nothing.</remarks>
    public static void LoadLevel(int levelNumber, InterstitialAdReason reason)
    {
        if (IsLoading)
            return;
        var levels = activeEpisode?.levels;
        if (levels is null || levelNumber < 0 || levelNumber >= levels.Length || levels[levelNumber] is not { } level)
        {
            Log.Debug($"LevelManager :: no level {levelNumber} in the active episode");
            return;
        }
        InputManager.BlockInput = true;
        activeLevel = levelNumber;
        string additive = level.includeAdditiveScene && !string.IsNullOrEmpty(level.additiveSceneName)
            ? level.additiveSceneName
            : NoAdditiveScene;
        Start(level.sceneName, true, false, additive, reason);
    }

    /// <summary>Loads the next level of the active episode, or the episode selection after the last one.</summary>
    /// <remarks>A locked next level is never loaded: the call then changes nothing.</remarks>
    public static void LoadNextLevel()
    {
        if (IsLoading)
            return;
        if (activeEpisode is { } episode && activeLevel + 1 < (episode.levels?.Length ?? 0))
        {
            if (!IsNextLevelUnlocked())
            {
                Log.Debug($"LevelManager :: level {activeLevel + 1} of the episode is locked; not loading it");
                return;
            }
            activeLevel++;
            LoadLevel(activeLevel, InterstitialAdReason.LevelAdvance);
        }
        else
            LoadEpisodeSelectionScreen(false);
    }

    public static void LoadEpisodeSelectionScreen(bool forceChallengeEpisode)
    {
        if (IsLoading)
            return;
        if (forceChallengeEpisode)
            ChallengeEpsiodeLoaded = true;
        activeLevel = 0;
        Start(EpisodeSelectScene, false, true, NoAdditiveScene, InterstitialAdReason.Generic);
    }

    public static void LoadLevelSelectionScreen(bool isChallengeEpisode)
    {
        ChallengeEpsiodeLoaded = isChallengeEpisode;
        LoadLevelSelectionScreen();
    }

    public static void LoadLevelSelectionScreen()
    {
        if (IsLoading)
            return;
        activeLevel = 0;
        Start(LevelSelectScene, false, true, NoAdditiveScene, InterstitialAdReason.Generic);
    }

    public static void LoadMainMenu()
    {
        if (IsLoading)
            return;
        activeLevel = 0;
        ChallengeEpsiodeLoaded = false;
        Start(MainMenuScene, true, true, NoAdditiveScene, InterstitialAdReason.Generic);
    }

    public static void LoadBikeCustomisation()
    {
        if (IsLoading)
            return;
        activeLevel = 0;
        Start(CustomisationScene, true, true, NoAdditiveScene, InterstitialAdReason.Generic);
    }

    /// <summary>Loads a level scene by name, outside any episode (a level opened directly, or its restart).</summary>
    public static void LoadLevelScene(string sceneName, InterstitialAdReason reason)
    {
        if (IsLoading)
            return;
        InputManager.BlockInput = true;
        Start(sceneName, true, false, NoAdditiveScene, reason);
    }

    /// <summary>True when the active level is the last of its episode, else whether the next level is unlocked.</summary>
    public static bool IsNextLevelUnlocked()
    {
        var levels = activeEpisode?.levels;
        if (levels is null || activeLevel + 1 >= levels.Length)
            return true;
        return levels[activeLevel + 1]?.IsLevelUnlocked() ?? false;
    }

    /// <summary>Stops a running load; the cover comes down and input is released.</summary>
    public static void StopLevelLoading()
    {
        if (!IsLoading)
            return;
        Log.Always("LevelManager :: Stopping level load.");
        var fade = SceneFade.Instance;
        if (loadRoutine is not null)
            fade?.StopRoutine(loadRoutine);
        loadRoutine = null;
        fade?.FadeOut();
        InputManager.BlockInput = false;
        IsLoading = false;
    }

    /// <summary>Makes sure the fade object exists, from its template (or built bare when the template is missing).</summary>
    public static SceneFade CheckForFade()
    {
        if (SceneFade.Instance is { IsDestroyed: false } fade)
            return fade;
        var template = Resources.Load<SceneObject>(SCENE_FADE_PATH);
        if (template is not null)
            SceneObject.Instantiate(template);
        else
        {
            Log.Warning($"LevelManager :: no fade template at '{SCENE_FADE_PATH}'; using the built-in one");
            new SceneObject("_SceneFade").AddComponent<SceneFade>();
        }
        return SceneFade.Instance ?? throw new InvalidOperationException("The fade template holds no SceneFade.");
    }

    /// <summary>The address a scene is loaded by: menu scenes and additive scenes at the top, levels below their episode's folder.</summary>
    public static string SceneAddress(string sceneName, bool menu) =>
        menu || activeEpisode is null || string.IsNullOrEmpty(activeEpisode.assetBundleName)
            ? SCENE_ADDRESS_PREFIX + sceneName + SCENE_FILE_EXTENSION
            : SCENE_ADDRESS_PREFIX + activeEpisode.assetBundleName + "/" + sceneName + SCENE_FILE_EXTENSION;

    private static void Start(string sceneName, bool showLoadingIcon, bool menu, string additiveScene, InterstitialAdReason reason)
    {
        Link();
        var fade = CheckForFade();
        // Set here, not on the routine's first step, so a second call in the same frame is refused.
        IsLoading = true;
        loadRoutine = fade.StartRoutine(LoadScene(fade, sceneName, showLoadingIcon, menu, additiveScene, reason));
    }

    private static void ResetState()
    {
        activeEpisode = null;
        activeLevel = 0;
        ChallengeEpsiodeLoaded = false;
        InMenu = false;
        ActiveSceneName = null;
        IsLoading = false;
        loadRoutine = null;
        _firstLoad = true;
        OnNewSceneLoaded.Clear();
        DetailObjectsGenerating = null;
        GameUiPreload = null;
    }
}
