using Kavel.Engine.Scenes;

namespace Kavel.Engine.Animation;

/// <summary>Keyframed motion of a skeleton: transform curves by path and float curves, over a length in seconds.</summary>
/// <remarks>
/// Paths are relative to the object that carries the <see cref="Animator"/>. A clip only moves the
/// channels it has keys for; every other transform and channel is left to lower layers or the rest pose.
/// </remarks>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Length in seconds; 0 takes the time of the last key.</summary>
    public float length;

    /// <summary>Whether states playing the clip loop by default.</summary>
    public bool loop;

    /// <summary>Transform curves.</summary>
    public List<TransformCurve> curves = new();

    /// <summary>Float curves driving animator parameters.</summary>
    public List<FloatCurve> floats = new();

    /// <summary>Calls made at points of the time line, in any order.</summary>
    public List<AnimationEvent> events = new();

    /// <summary>The clip's length in seconds: <see cref="length"/> when set, else its last key's time.</summary>
    public float Length
    {
        get
        {
            if (length > 0f)
                return length;
            float last = 0f;
            foreach (var c in curves)
                last = MathF.Max(last, c.LastKeyTime);
            foreach (var f in floats)
                last = MathF.Max(last, f.LastKeyTime);
            return last;
        }
    }

    /// <summary>The curve for <paramref name="path"/>, added when missing (for clips made in code).</summary>
    public TransformCurve Curve(string path)
    {
        foreach (var c in curves)
            if (c.path == path)
                return c;
        var curve = new TransformCurve { path = path };
        curves.Add(curve);
        return curve;
    }
}
