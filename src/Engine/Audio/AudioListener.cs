namespace Kavel.Engine.Audio;

/// <summary>The ears of the scene: placed sounds are heard relative to the first enabled listener.</summary>
/// <remarks><see cref="Volume"/> and <see cref="Pause"/> act on everything heard and reset with each runtime.</remarks>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Listening = new();
    private static float volume = 1f;

    static AudioListener() => Runtime.Disposed += () =>
    {
        Listening.Clear();
        volume = 1f;
        Pause = false;
    };

    /// <summary>Master loudness 0…1 applied after all mixing.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, nothing is heard and no sound advances.</summary>
    public static bool Pause { get; set; }

    /// <summary>The listener sounds are placed against, or null.</summary>
    public static AudioListener? Active => Listening.Count > 0 ? Listening[0] : null;

    protected override void OnEnable() => Listening.Add(this);

    protected override void OnDisable() => Listening.Remove(this);
}
