using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Levels;

namespace Kavel.Game.Ui;

/// <summary>One challenge star: lit when the challenge is done, with a pop when it is won during the run.</summary>
/// <remarks>
/// "On" is the lit colour; "Unlock" is the animator's clip, played on unscaled time so it runs in
/// the paused end-of-level screen too. The state is kept while the star is hidden: shown again, it
/// is lit as it was. The active episode's <c>challengeStarIcon</c> names the star's shape
/// (an <see cref="ImageShape"/> such as "Circle"); empty keeps the star.
/// </remarks>
public sealed class ChallengeStar : Behaviour
{
    public Image? imageComponent;
    public TweenAnimator? anim;
    public bool initialised;
    public bool completed;

    public Color litColor = new(1f, 0.72f, 0.15f);
    public Color unlitColor = new(1f, 1f, 1f, 0.22f);

    /// <summary>Whether the star shows lit now.</summary>
    public bool IsLit { get; private set; }

    public void Init()
    {
        imageComponent ??= GetComponent<Image>();
        anim ??= GetComponent<TweenAnimator>();
        if (anim is not null)
            anim.useUnscaledTime = true;
        string icon = LevelManager.activeEpisode?.challengeStarIcon ?? "";
        if (icon.Length > 0 && imageComponent is not null)
        {
            if (Enum.TryParse<ImageShape>(icon, ignoreCase: false, out var shape) && Enum.IsDefined(shape))
                imageComponent.shape = shape;
            else
                Log.Debug($"ChallengeStar :: Episode star icon '{icon}' is no shape; keeping the star");
        }
        initialised = true;
    }

    protected override void OnEnable()
    {
        if (initialised)
            SetOn(completed);
    }

    /// <summary>Lights the star with its unlock animation.</summary>
    public void Unlock()
    {
        if (!initialised)
            Init();
        anim?.SetTrigger("Unlock");
        SetOn(true);
        completed = true;
    }

    /// <summary>Shows the star lit (completed) or unlit.</summary>
    public void ToggleStar(bool isCompleted)
    {
        if (!initialised)
            Init();
        SetOn(isCompleted);
        completed = isCompleted;
    }

    private void SetOn(bool on)
    {
        IsLit = on;
        if (imageComponent is not null)
            imageComponent.color = on ? litColor : unlitColor;
    }
}
