namespace Kavel.Engine.Ui;

/// <summary>A short animation of an interface object, started by a named trigger.</summary>
public sealed class TweenClip
{
    /// <summary>The trigger that plays the clip ("Play", "HighScore").</summary>
    public string trigger = "";

    /// <summary>Poses in rising time; between two the pose eases smoothly.</summary>
    public List<TweenKey> keys = new();

    /// <summary>Activates the object's children when the clip starts (pop-ups kept hidden between plays).</summary>
    public bool activateChildren;

    /// <summary>Length of the clip: the time of the last key.</summary>
    public float Duration => keys.Count == 0 ? 0f : keys[^1].time;
}
