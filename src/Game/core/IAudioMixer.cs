namespace Kavel.Game.Core;

/// <summary>An audio mixer's exposed parameters, as the time scale drives the master low-pass.</summary>
public interface IAudioMixer
{
    /// <summary>Sets an exposed parameter; false when the mixer has none of that name.</summary>
    bool SetFloat(string name, float value);
}
