/*
 * Carries out a scene load as a routine that LevelManager's Start launches after setting
 * IsLoading. Control goes through fixed stages: cover the screen, check that the scenes exist,
 * request an advert, load the additive scene if there is one, load the main scene, then wait for
 * details, game UI and advert. Each exit inside the routine goes through Finish, which undoes the
 * loading state; a load stopped from outside is released by StopLevelLoading instead.
 */
using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Ui;

namespace Kavel.Game.Levels;

public static partial class LevelManager
{
    private const int LoadPriority = 100;

    /// <summary>The load routine: one run per load, on the fade's object so it survives the scene change.</summary>
    private static IEnumerator LoadScene(SceneFade fade, string sceneName, bool showLoadingIcon, bool menu,
        string additiveScene, InterstitialAdReason reason)
    {
        IsLoading = true;
        InMenu = menu;
        bool hasAdditive = additiveScene != NoAdditiveScene;
        // A level's address takes in the active episode's folder: with assetBundleName "Ep1",
        // scene "Hill" lies under "Assets/Scenes/Ep1/". The additive scene is looked up directly
        // under "Assets/Scenes/".
        string mainAddress = SceneAddress(sceneName, menu);
        string additiveAddress = SCENE_ADDRESS_PREFIX + additiveScene + SCENE_FILE_EXTENSION;

        TimeController.ResetTimeScale();
        Time.TimeScale = 1f;

        // The cover names the level in the player's language (a menu scene by its own name).
        string loadingText = LoadingText("Loading", sceneName);
        fade.FadeIn(showLoadingIcon);
        fade.SetStatus(0f, loadingText);
        // FadeIn sets IsFading before it returns, so this loop holds until the cover is fully
        // opaque and the scene swap stays hidden.
        while (fade.IsFading)
        {
            yield return new WaitForSecondsRealtime(0.1f);
            yield return null;
        }

        // Checked before anything is unloaded: a missing scene keeps the current one.
        if (!SceneManager.Exists(mainAddress) || (hasAdditive && !SceneManager.Exists(additiveAddress)))
        {
            string missing = SceneManager.Exists(mainAddress) ? additiveScene : sceneName;
            Log.Error($"LevelManager :: scene '{missing}' does not exist; staying in '{SceneManager.GetActiveScene().Name}'");
            Finish(fade);
            yield break;
        }

        // Starts true so that menu loads and the first level load pass the wait near the end at
        // once. Otherwise the callback sets this captured variable, letting the scene load while
        // the advert runs.
        bool advertDone = true;
        if (!menu)
        {
            if (_firstLoad)
                _firstLoad = false;
            else
            {
                advertDone = false;
                AdvertHooks.ShowInterstitial(reason, () => advertDone = true);
            }
        }

        // Compared while the outgoing scene is still active, so restarting the same scene raises
        // neither event.
        if (SceneManager.GetActiveScene().Name != sceneName)
        {
            OnNewSceneLoaded.Invoke();
            RunLinks.RaiseNewSceneLoaded();
        }
        ActiveSceneName = sceneName;

        if (hasAdditive)
        {
            Log.Debug($"<color=white>Levelmanager :: Loading additive scene '{additiveScene}'</color>");
            var additive = SceneManager.LoadSceneAsync(additiveAddress, LoadSceneMode.Single);
            additive.priority = LoadPriority;
            while (!additive.isDone)
            {
                fade.SetStatus(additive.progress, loadingText);
                yield return null;
            }
            if (additive.error is not null)
            {
                Finish(fade);
                yield break;
            }
        }

        Log.Debug($"<color=white>Levelmanager :: Loading scene '{sceneName}'</color>");
        // The additive scene, when present, has already replaced the old one in Single mode; using
        // Single again here would unload it.
        var main = SceneManager.LoadSceneAsync(mainAddress, hasAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
        main.priority = LoadPriority;
        while (!main.isDone)
        {
            fade.SetStatus(main.progress, loadingText);
            yield return null;
        }
        if (main.error is not null || main.Scene is null)
        {
            Finish(fade);
            yield break;
        }

        // The next load compares its name with the active scene's, so the main scene must be
        // active, not the additive one loaded before it.
        SceneManager.SetActiveScene(main.Scene);
        yield return new WaitForSecondsRealtime(0.1f);

        if (DetailObjectsGenerating is { } generating)
        {
            fade.SetStatus(0.9f, Texts.TextManager.GetText("LoadingDetails"));
            while (generating())
                yield return null;
        }

        fade.SetStatus(1f, Texts.TextManager.GetText("LoadingComplete"));

        if (!menu)
        {
            if (GameUiPreload is { } preload)
                yield return preload();
            else if (UIManager.Instance is { IsDestroyed: false } ui)
                yield return ui.PreloadGameUI();
        }

        while (!advertDone)
            yield return null;

        ShortSoundPreloader.PreloadLoadedClips();

        // Loaded assets stay cached on purpose: catalogue entries are compared by identity, and
        // scenes hold no asset that a later load would need released.

        Finish(fade);
        Log.Debug("<color=white>Levelmanager :: Scene load complete.</color>");
    }

    /// <summary>
    /// FadeOut only begins the fade, so input and new loads are allowed while the cover is still
    /// clearing; a new FadeIn then continues from the current opacity.
    /// </summary>
    private static void Finish(SceneFade fade)
    {
        fade.FadeOut();
        InputManager.BlockInput = false;
        IsLoading = false;
        loadRoutine = null;
    }

    /// <summary>The text <paramref name="key"/> with "{0}" replaced by the level's shown name.</summary>
    private static string LoadingText(string key, string sceneName) =>
        Texts.TextManager.GetText(key).Replace("{0}", Texts.TextManager.GetLevelName(sceneName), StringComparison.Ordinal);
}
