using Kavel.Engine;
using Kavel.Engine.Ui;

namespace Kavel.Game.Ui;

/// <summary>One challenge star of the HUD: lit when the challenge is done, with a pop when it is won during the run.</summary>
public sealed class ChallengeStar : Behaviour
{
    /// <summary>The star shape coloured lit or unlit (found on the object when not set).</summary>
    public Image? star;

    public Color litColor = new(1f, 0.72f, 0.15f);

    public Color unlitColor = new(1f, 1f, 1f, 0.22f);

    /// <summary>Plays "Unlock" when the star is won.</summary>
    public TweenAnimator? animator;

    public bool IsLit { get; private set; }

    /// <summary>Shows the star lit (completed) or unlit.</summary>
    public void ToggleStar(bool completed)
    {
        IsLit = completed;
        star ??= GetComponent<Image>();
        if (star is not null)
            star.color = completed ? litColor : unlitColor;
    }

    /// <summary>Lights the star with its unlock animation.</summary>
    public void Unlock()
    {
        ToggleStar(true);
        (animator ?? GetComponent<TweenAnimator>())?.SetTrigger("Unlock");
    }
}
