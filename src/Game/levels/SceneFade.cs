using System.Collections;
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Levels;

/// <summary>The full-screen cover shown while a scene loads: loading icon, status line and progress bar.</summary>
/// <remarks>
/// One instance lives for the whole process, kept across scene loads; it is made from the template
/// "_SceneFade" on first use. The widgets are built in code when the template leaves them unset, and
/// every widget is touched only when assigned, so a template may drop any of them.
/// </remarks>
public sealed class SceneFade : SingleInstanceBehaviour<SceneFade>
{
    /// <summary>Turn rate of the loading icon, degrees per second of unscaled time.</summary>
    public const float IconTurnRate = 90f;

    public float fadeTime = 0.5f;
    public SceneObject? loadingIcon;
    public SceneObject? loadingText;
    public Label? statusText;
    public SceneFadeBar? loadingBar;

    /// <summary>Kept for templates; nothing reads it.</summary>
    public int fadeDir;

    /// <summary>Current cover opacity, 0..1.</summary>
    public float alpha;

    /// <summary>The cover is up (or going up).</summary>
    public bool isActive;

    public bool showLoadingIcon;

    /// <summary>Root of the widgets; active exactly while the cover is up or moving.</summary>
    public SceneObject? canvas;

    /// <summary>The full-screen box whose opacity is the cover's.</summary>
    public Label? canvasGroup;

    /// <summary>Build the default widgets for the ones left unset.</summary>
    public bool buildWidgets = true;

    public Color coverColor = new(0.035f, 0.045f, 0.06f);

    private Routine? fadeRoutine;
    private Routine? iconRoutine;
    private Label? loadingLabel;

    public bool IsFading { get; private set; }

    protected override bool KeepAcrossLoads => true;

    protected override void Awake()
    {
        if (buildWidgets)
            BuildWidgets();
        alpha = 0f;
        ApplyAlpha();
        canvas?.SetActive(false);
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
            statusText.Text = status;
        if (loadingBar is not null)
            loadingBar.FillAmount = progress;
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
        canvas?.SetActive(true);
        if (fadeIn && showLoadingIcon && loadingIcon is not null && iconRoutine is not { IsRunning: true })
            iconRoutine = StartRoutine(SpinIcon());
        float start = alpha;
        float elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += Time.UnscaledDeltaTime;
            float x = Mathf.Clamp01(elapsed / fadeTime);
            // Starting from the current opacity keeps a reversed fade from jumping.
            alpha = fadeIn ? Mathf.Lerp(start, 1f, x) : Mathf.Lerp(start, 0f, x);
            ApplyAlpha();
            yield return null;
        }
        alpha = fadeIn ? 1f : 0f;
        ApplyAlpha();
        isActive = fadeIn;
        canvas?.SetActive(isActive);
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
            canvasGroup.BackgroundColor = coverColor.WithAlpha(coverColor.A * alpha);
        if (statusText is not null)
            statusText.Color = statusText.Color.WithAlpha(0.8f * alpha);
        if (loadingLabel is not null)
            loadingLabel.Color = loadingLabel.Color.WithAlpha(alpha);
        if (loadingBar is not null)
            loadingBar.Opacity = alpha;
        if (loadingIcon?.GetComponent<SceneFadeSpinner>() is { } spinner)
            spinner.Opacity = alpha;
    }

    private void BuildWidgets()
    {
        if (canvas is null)
        {
            canvas = new SceneObject("Canvas");
            canvas.Transform.SetParent(Transform, false);
        }
        if (canvasGroup is null)
        {
            canvasGroup = Child("Cover").AddComponent<Label>();
            canvasGroup.Rect = new Rect(-4, -4, Label.ReferenceWidth + 8, Label.ReferenceHeight + 8);
            canvasGroup.Shadow = false;
            canvasGroup.SortingOrder = 1000;
        }
        if (loadingIcon is null)
        {
            loadingIcon = Child("LoadingIcon");
            loadingIcon.AddComponent<SceneFadeSpinner>();
        }
        if (loadingText is null)
        {
            loadingText = Child("LoadingText");
            loadingLabel = loadingText.AddComponent<Label>();
            loadingLabel.Text = "<b>LOADING</b>";
            loadingLabel.Rect = new Rect(880, 624, 290, 32);
            loadingLabel.FontSize = 22f;
            loadingLabel.Alignment = TextAnchor.MiddleRight;
            loadingLabel.SortingOrder = 1003;
        }
        if (statusText is null)
        {
            statusText = Child("StatusText").AddComponent<Label>();
            statusText.Rect = new Rect(160, 620, 700, 28);
            statusText.FontSize = 18f;
            statusText.Color = new Color(0.85f, 0.88f, 0.92f);
            statusText.Alignment = TextAnchor.MiddleLeft;
            statusText.SortingOrder = 1003;
        }
        if (loadingBar is null)
            loadingBar = Child("LoadingBar").AddComponent<SceneFadeBar>();
    }

    private SceneObject Child(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas!.Transform, false);
        return obj;
    }
}
