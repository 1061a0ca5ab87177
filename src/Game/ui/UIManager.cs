using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Engine.Ui;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Ui;

/// <summary>Owns the screens: loads each from its template once, shows them on request one at a time, and keeps the stack beneath the top one.</summary>
public sealed class UIManager : SingleInstanceBehaviour<UIManager>, IUIManager
{
    /// <summary>The screens a level preloads, in order.</summary>
    public static readonly string[] GameScreens = ["HUD", "EndLevel", "PauseMenu", "HelpSlides", "HelpCrash"];

    /// <summary>The screen active when the scene starts (placed in the scene, not loaded).</summary>
    public SceneObject? startUI;

    public List<SceneObject> UiStack { get; private set; } = new();

    public Dictionary<string, SceneObject> loadedUI { get; private set; } = new();

    public string resourcesPath { get; private set; } = "UI/Mobile/";

    public UIEffects? UIfx { get; set; }

    public SceneObject? ActiveUI { get; set; }

    public bool updatingUI { get; private set; }

    private readonly Queue<UIRequest> uIRequests = new();

    /// <summary>Requests not yet carried out.</summary>
    public int PendingRequests => uIRequests.Count;

    protected override void Awake()
    {
        UIfx = SceneObject.AddComponent<UIEffects>();
        UiStack = new List<SceneObject>();
        loadedUI = new Dictionary<string, SceneObject>();
        uIRequests.Clear();
        resourcesPath = "UI/Mobile/";
        if (startUI is not null)
            ActiveUI = startUI;
        RunLinks.UiManager = this;
        RunLinks.Hud ??= HudLink.Instance;
        LevelManager.GameUiPreload = PreloadForLevel;
        if (EventSystem.current is null)
        {
            // Screens need pointer and navigation input; a scene without its own event system gets one here.
            var es = new SceneObject("EventSystem");
            es.Transform.SetParent(Transform, false);
            var events = es.AddComponent<EventSystem>();
            var standard = es.AddComponent<StandaloneInputModule>();
            // The game's own module, when the process installs one (menus have no HUD to offer it).
            HUDManager.ReplaceInputModule?.Invoke(events, standard);
        }
    }

    protected override void OnDestroy()
    {
        if (RunLinks.UiManager == this)
            RunLinks.UiManager = null;
        if (LevelManager.GameUiPreload == PreloadForLevel)
            LevelManager.GameUiPreload = null;
    }

    // One delegate per manager, so the hook can be recognised and cleared.
    private Func<IEnumerator>? preloadForLevel;

    private Func<IEnumerator> PreloadForLevel => preloadForLevel ??= () => PreloadGameUI();

    /// <summary>Queues showing the screen <paramref name="uiName"/>; <paramref name="callback"/> is told the outcome later.</summary>
    public void ShowUI(string uiName, Action<bool>? callback, bool hidePrevious)
    {
        Log.Debug(string.Format("UIManager :: Adding {0} request to the queue.", uiName));
        uIRequests.Enqueue(new UIRequest(uiName, callback, hidePrevious));
        if (!updatingUI)
            StartRoutine(UpdateUI());
    }

    /// <summary>Closes the top screen and brings back the one it covered.</summary>
    public void CloseUI()
    {
        if (ActiveUI is null || UiStack.Count == 0)
            return;
        Log.Debug("UIManager :: Closing UI : " + ActiveUI.Name);
        if (!ActiveUI.IsDestroyed)
            ActiveUI.SetActive(false);
        var next = UiStack[^1];
        UiStack.Remove(next);
        ActiveUI = next;
        if (!next.IsDestroyed)
            next.SetActive(true);
        Log.Debug("UIManager :: Activating UI : " + next.Name);
    }

    /// <summary>Loads the in-run screens ahead of the run; they stay inactive.</summary>
    public IEnumerator PreloadGameUI()
    {
        foreach (var name in GameScreens)
            if (!IsLoaded(name))
                yield return LoadUIFromResource(name);
    }

    private bool IsLoaded(string name) => loadedUI.TryGetValue(name, out var o) && !o.IsDestroyed;

    private IEnumerator UpdateUI()
    {
        updatingUI = true;
        while (uIRequests.Count > 0)
        {
            var request = uIRequests.Peek();
            if (!IsLoaded(request.uiName))
                yield return LoadUIFromResource(request.uiName);
            if (!loadedUI.TryGetValue(request.uiName, out var instance) || instance.IsDestroyed)
            {
                Log.Debug("UIManager :: Unable to load UI '" + resourcesPath + request.uiName + "'");
                uIRequests.Dequeue();
                Report(request, false);
                updatingUI = false;
                yield break;
            }
            instance.SetActive(true);
            if (ActiveUI is not null && !ActiveUI.IsDestroyed)
            {
                if (ActiveUI == instance)
                {
                    Log.Debug(string.Format("UIManager :: UI '{0}' is already active", request.uiName));
                    uIRequests.Dequeue();
                    Report(request, false);
                    updatingUI = false;
                    yield break;
                }
                UiStack.Add(ActiveUI);
                if (request.hidePrevious)
                    ActiveUI.SetActive(false);
            }
            ActiveUI = instance;
            Log.Debug("UIManager :: UI Loaded : " + request.uiName);
            var done = request;
            Runtime.Current!.AtEndOfFrame(() => Report(done, true));
            yield return null;
            uIRequests.Dequeue();
        }
        updatingUI = false;
    }

    private static void Report(UIRequest request, bool shown)
    {
        try
        {
            request.callback?.Invoke(shown);
        }
        catch (Exception e)
        {
            Log.Error($"UIManager :: the callback for '{request.uiName}' failed: {e}");
        }
    }

    private IEnumerator LoadUIFromResource(string uiName)
    {
        Log.Debug(string.Format("UIManager :: LoadUIFromResource : {0}", uiName));
        // Templates are read synchronously, so a load is done (or has failed) within this step.
        SceneObject? template = null;
        try
        {
            template = Resources.Load<SceneObject>(resourcesPath + uiName);
        }
        catch (ContentException e)
        {
            Log.Error($"UIManager :: the screen template '{resourcesPath + uiName}' is broken: {e.Message}");
        }
        catch (ArgumentException e)
        {
            Log.Error($"UIManager :: '{resourcesPath + uiName}' is not a valid screen path: {e.Message}");
        }
        if (template is not null)
        {
            template.SetActive(false);
            var instance = SceneObject.Instantiate(template, Transform);
            instance.Name = uiName;
            loadedUI[uiName] = instance;
        }
        yield return true;
    }
}
