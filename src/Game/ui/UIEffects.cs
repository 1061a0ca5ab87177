using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Core;

namespace Kavel.Game.Ui;

/// <summary>Fades of canvas groups and colour flashes of images and texts, run as routines on the screen manager.</summary>
public sealed class UIEffects : Behaviour
{
    private readonly Dictionary<CanvasGroup, Routine> fades = new();
    private readonly Dictionary<Image, int> imageFlashes = new();
    private readonly Dictionary<Text, int> textFlashes = new();

    /// <summary>True while a fade runs on <paramref name="group"/>.</summary>
    public bool IsFading(CanvasGroup group) => fades.ContainsKey(group);

    public bool IsFlashing(Graphic element) => element switch
    {
        Image i => imageFlashes.ContainsKey(i),
        Text t => textFlashes.ContainsKey(t),
        _ => false,
    };

    /// <summary>Fades <paramref name="group"/> from its alpha to <paramref name="targetAlpha"/> over <paramref name="length"/> seconds after <paramref name="startDelay"/>, replacing a running fade.</summary>
    public void FadeElement(float length, CanvasGroup group, float targetAlpha, float startDelay, LerpType type)
    {
        if (fades.Remove(group, out var running))
            StopRoutine(running);
        fades[group] = StartRoutine(Fade(length, group, targetAlpha, startDelay, type));
    }

    private IEnumerator Fade(float length, CanvasGroup group, float target, float delay, LerpType type)
    {
        float start = group.alpha;
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (group.IsDestroyed)
                break;
            if (length <= 0f || elapsed >= length)
            {
                group.alpha = target;
                break;
            }
            group.alpha = start + LerpMath.Lerp01(elapsed / length, type) * (target - start);
            yield return null;
        }
        fades.Remove(group);
    }

    /// <summary>Flashes <paramref name="element"/> towards the colour and back, <paramref name="repeats"/> times of 2 × <paramref name="length"/> seconds; a flash already running restarts its count.</summary>
    public void FlashElement(Image element, float r, float g, float b, float a, int repeats, float length, LerpType type) =>
        StartFlash(element, imageFlashes, new Color(r, g, b, a), repeats, length, type);

    /// <inheritdoc cref="FlashElement(Image, float, float, float, float, int, float, LerpType)"/>
    public void FlashElement(Text element, float r, float g, float b, float a, int repeats, float length, LerpType type) =>
        StartFlash(element, textFlashes, new Color(r, g, b, a), repeats, length, type);

    private void StartFlash<T>(T element, Dictionary<T, int> counts, Color flash, int repeats, float length, LerpType type) where T : Graphic
    {
        bool running = counts.ContainsKey(element);
        counts[element] = 0; // a flash already running starts its count again
        if (!running)
            StartRoutine(Flash(element, counts, flash, repeats, length, type));
    }

    private static IEnumerator Flash<T>(T element, Dictionary<T, int> counts, Color flash, int repeats, float length, LerpType type) where T : Graphic
    {
        var start = element.color;
        do
        {
            float elapsed = 0f;
            while (elapsed < length && !element.IsDestroyed)
            {
                elapsed += Time.DeltaTime;
                element.color = Mix(start, flash, LerpMath.Lerp(elapsed, length, type));
                yield return null;
            }
            while (elapsed > 0f && !element.IsDestroyed)
            {
                elapsed -= Time.DeltaTime;
                element.color = elapsed <= 0f ? start : Mix(start, flash, LerpMath.Lerp(elapsed, length, type));
                yield return null;
            }
            if (element.IsDestroyed)
                break;
            element.color = start;
            counts[element] = counts[element] + 1;
            yield return null;
        }
        while (counts[element] < repeats);
        counts.Remove(element);
    }

    private static Color Mix(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k);
}
