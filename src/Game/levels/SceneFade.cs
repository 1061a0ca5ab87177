using System.Collections;
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Engine.Ui;

namespace Kavel.Game.Levels;

/// <summary>The full-screen cover shown while a scene loads: loading icon, status line and progress bar.</summary>
/// <remarks>
/// <para>One instance lives for the whole process, kept across scene loads; it is made from the
/// template "_SceneFade" on first use. Its canvas draws above every screen, and while it is up
/// its cover takes the pointer, so nothing under it can be clicked.</para>
/// <para>Widgets the template leaves unset are built here; every widget is touched only when
/// assigned, so a template may drop any of them.</para>
/// </remarks>
public sealed class SceneFade : SingleInstanceBehaviour<SceneFade>
{
    /// <summary>Turn rate of the loading icon, degrees per second of unscaled time.</summary>
    public const float IconTurnRate = 90f;

    /// <summary>Above the HUD and every pop-up screen.</summary>
    public const int SortingOrder = 100;

    public float fadeTime = 0.5f;
    public SceneObject? loadingIcon;
    public SceneObject? loadingText;
    public Text? statusText;

    /// <summary>The filled bar showing progress (its dim track is drawn beneath it).</summary>
    public Image? loadingBar;

    /// <summary>Kept for templates; nothing reads it.</summary>
    public int fadeDir;

    /// <summary>Current cover opacity, 0..1.</summary>
    public float alpha;

    /// <summary>The cover is up (or going up).</summary>
    public bool isActive;

    public bool showLoadingIcon;
    public Canvas? canvas;
    public CanvasGroup? canvasGroup;

    /// <summary>Build the default widgets for the ones left unset.</summary>
    public bool buildWidgets = true;

    public Color coverColor = new(0.035f, 0.045f, 0.06f);

    private Routine? fadeRoutine;
    private Routine? iconRoutine;
    private SceneObject? barTrack;
    private EventSystem? navigationBlocked;

    public bool IsFading { get; private set; }

    protected override bool KeepAcrossLoads => true;

    /// <summary>While the cover is up, keyboard and pad navigation reach no screen behind it (the cover already stops the pointer).</summary>
    protected override void Update()
    {
        var es = EventSystem.current;
        if (isActive && es is not null && es.sendNavigationEvents)
        {
            es.sendNavigationEvents = false;
            navigationBlocked = es;
        }
        else if (!isActive && navigationBlocked is not null)
        {
            if (!navigationBlocked.IsDestroyed)
                navigationBlocked.sendNavigationEvents = true;
            navigationBlocked = null;
        }
    }

    protected override void Awake()
    {
        if (canvas is null)
        {
            if (SceneObject.GetComponent<RectTransform>() is null)
                SceneObject.AddComponent<RectTransform>();
            canvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
            canvas.sortingOrder = SortingOrder;
        }
        if (canvasGroup is null)
        {
            canvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            canvasGroup.alpha = 0f;
        }
        if (buildWidgets)
            BuildWidgets();
        alpha = 0f;
        ApplyAlpha();
        canvas.Enabled = false;
    }

    /// <summary>Covers the screen; the icon, loading text, status and bar show only with <paramref name="showIcon"/>.</summary>
    public void FadeIn(bool showIcon)
    {
        IsFading = true;
        showLoadingIcon = showIcon;
        loadingIcon?.SetActive(showIcon);
        loadingText?.SetActive(showIcon);
        statusText?.SceneObject.SetActive(showIcon);
        loadingBar?.SceneObject.SetActive(showIcon);
        barTrack?.SetActive(showIcon && loadingBar is not null);
        StartFade(true);
    }

    /// <summary>Uncovers the screen.</summary>
    public void FadeOut()
    {
        IsFading = true;
        StartFade(false);
    }

    /// <summary>Shows <paramref name="status"/> and fills the bar to <paramref name="progress"/> (0..1).</summary>
    public void SetStatus(float progress, string status)
    {
        if (statusText is not null)
            statusText.text = status;
        if (loadingBar is not null)
            loadingBar.fillAmount = Mathf.Clamp01(progress);
    }

    private void StartFade(bool fadeIn)
    {
        // A new fade takes over from one still running, so two never fight over the opacity.
        StopRoutine(fadeRoutine);
        fadeRoutine = StartRoutine(Fade(fadeIn));
    }

    private IEnumerator Fade(bool fadeIn)
    {
        isActive = true;
        if (canvas is not null)
            canvas.Enabled = true;
        if (fadeIn && showLoadingIcon && loadingIcon is not null && iconRoutine is not { IsRunning: true })
            iconRoutine = StartRoutine(SpinIcon());
        float start = alpha;
        float elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += Time.UnscaledDeltaTime;
            float x = Mathf.Clamp01(elapsed / fadeTime);
            // Starting from the current opacity keeps a reversed fade from jumping.
            alpha = Mathf.Lerp(start, fadeIn ? 1f : 0f, x);
            ApplyAlpha();
            yield return null;
        }
        alpha = fadeIn ? 1f : 0f;
        ApplyAlpha();
        isActive = fadeIn;
        if (canvas is not null)
            canvas.Enabled = isActive;
        IsFading = false;
    }

    private IEnumerator SpinIcon()
    {
        while (isActive && loadingIcon is not null)
        {
            loadingIcon.Transform.Rotate(new Vector3(0f, 0f, -IconTurnRate * Time.UnscaledDeltaTime));
            yield return null;
        }
    }

    private void ApplyAlpha()
    {
        if (canvasGroup is not null)
            canvasGroup.alpha = alpha;
    }

    private void BuildWidgets()
    {
        var root = Transform;
        var cover = UiFactory.CreateRect(root, "Cover", Vector2.Zero);
        cover.Stretch(-4f);
        var coverImage = cover.SceneObject.AddComponent<Image>();
        coverImage.color = coverColor;
        // The cover takes the pointer so screens beneath it cannot be clicked while it is up.
        coverImage.raycastTarget = true;

        if (loadingIcon is null)
        {
            var icon = UiFactory.CreateRect(root, "LoadingIcon", new Vector2(40f, 40f));
            icon.Place(new Vector2(1f, 0f), new Vector2(-64f, 56f), new Vector2(40f, 40f));
            icon.SceneObject.AddComponent<SceneFadeSpinner>();
            loadingIcon = icon.SceneObject;
        }
        if (loadingText is null)
        {
            var text = UiFactory.Label(root, "LoadingText", "LOADING", 22f, new Vector2(300f, 40f), TextAnchor.MiddleRight, bold: true);
            text.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-112f, 56f), new Vector2(300f, 40f));
            var label = text.SceneObject.AddComponent<Texts.LocalizeText>();
            label.forceUppercase = true;
            label.SetKey("LoadingTitle");
            loadingText = text.SceneObject;
        }
        if (statusText is null)
        {
            statusText = UiFactory.Label(root, "StatusText", "", 18f, new Vector2(760f, 30f), TextAnchor.MiddleLeft, color: UiTheme.MutedText);
            statusText.RectTransform.Place(new Vector2(0f, 0f), new Vector2(160f, 86f), new Vector2(760f, 30f));
        }
        if (loadingBar is null)
        {
            var track = UiFactory.CreateRect(root, "LoadingBarTrack", new Vector2(960f, 6f));
            track.Place(new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(960f, 6f));
            var trackImage = track.SceneObject.AddComponent<Image>();
            trackImage.color = new Color(1f, 1f, 1f, 0.14f);
            trackImage.cornerRadius = 3f;
            trackImage.raycastTarget = false;
            barTrack = track.SceneObject;

            var fill = UiFactory.CreateRect(root, "LoadingBar", new Vector2(960f, 6f));
            fill.Place(new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(960f, 6f));
            loadingBar = fill.SceneObject.AddComponent<Image>();
            loadingBar.color = UiTheme.Accent;
            loadingBar.cornerRadius = 3f;
            loadingBar.type = ImageType.Filled;
            loadingBar.fillMethod = FillMethod.Horizontal;
            loadingBar.fillAmount = 0f;
            loadingBar.raycastTarget = false;
        }
    }
}
