using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>Plays tween clips on its interface object when a trigger is set: pops of scale, opacity and position.</summary>
/// <remarks>
/// Setting a trigger starts the clip with that trigger from its beginning (replacing a running
/// one). The pose is written each frame to the object's local scale, its canvas group's alpha
/// (a group is added when a clip animates opacity) and its anchored position relative to where it
/// rested when the animator woke. The last pose stays after a clip ends. Scaled time unless
/// <see cref="useUnscaledTime"/>.
/// </remarks>
public sealed class TweenAnimator : Behaviour
{
    public List<TweenClip> clips = new();

    public bool useUnscaledTime;

    private TweenClip? playing;
    private float elapsed;
    private Vector2 restPosition;
    private bool rested;

    /// <summary>The clip running now, or null.</summary>
    public TweenClip? CurrentClip => playing;

    public bool IsPlaying => playing is not null;

    /// <summary>Starts the clip for <paramref name="name"/>; false (and a debug line) when there is none.</summary>
    public bool SetTrigger(string name)
    {
        TweenClip? clip = null;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].trigger == name)
            {
                clip = clips[i];
                break;
            }
        if (clip is null)
        {
            Log.Debug($"TweenAnimator :: '{Name}' has no clip for the trigger '{name}'");
            return false;
        }
        Rest();
        playing = clip;
        elapsed = 0f;
        if (clip.activateChildren)
            for (int i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).SceneObject.SetActive(true);
        Apply(clip, 0f);
        return true;
    }

    /// <summary>Triggers are consumed when set; kept for callers written against trigger parameters.</summary>
    public void ResetTrigger(string name)
    {
    }

    /// <summary>The pose of <paramref name="clip"/> at <paramref name="t"/> seconds.</summary>
    public static TweenKey Sample(TweenClip clip, float t, TweenKey into)
    {
        var keys = clip.keys;
        if (keys.Count == 0)
            return into;
        if (t <= keys[0].time)
            return Copy(keys[0], into);
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.time)
                continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            float u = span > 0 ? (t - a.time) / span : 1f;
            u = u * u * (3f - 2f * u);
            into.time = t;
            into.scale = Vector2.Lerp(a.scale, b.scale, u);
            into.alpha = a.alpha + (b.alpha - a.alpha) * u;
            into.offset = Vector2.Lerp(a.offset, b.offset, u);
            return into;
        }
        return Copy(keys[^1], into);
    }

    private static TweenKey Copy(TweenKey k, TweenKey into)
    {
        into.time = k.time;
        into.scale = k.scale;
        into.alpha = k.alpha;
        into.offset = k.offset;
        return into;
    }

    private readonly TweenKey pose = new();

    private void Rest()
    {
        if (rested)
            return;
        rested = true;
        if (GetComponent<RectTransform>() is { } r)
            restPosition = r.anchoredPosition;
    }

    private void Apply(TweenClip clip, float t)
    {
        Sample(clip, t, pose);
        Transform.LocalScale = new Vector3(pose.scale.X, pose.scale.Y, 1f);
        if (AnimatesAlpha(clip))
        {
            var g = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            g.alpha = pose.alpha;
        }
        if (GetComponent<RectTransform>() is { } r)
            r.anchoredPosition = restPosition + pose.offset;
    }

    private static bool AnimatesAlpha(TweenClip clip)
    {
        for (int i = 0; i < clip.keys.Count; i++)
            if (clip.keys[i].alpha != 1f)
                return true;
        return false;
    }

    protected override void Awake() => Rest();

    protected override void Update()
    {
        if (playing is null)
            return;
        elapsed += useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var clip = playing;
        Apply(clip, elapsed);
        if (elapsed >= clip.Duration)
            playing = null;
    }
}
