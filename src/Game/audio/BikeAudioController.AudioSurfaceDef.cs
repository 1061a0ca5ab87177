using Kavel.Engine.Audio;
using Kavel.Engine.Physics;

namespace Kavel.Game.Audio;

public sealed partial class BikeAudioController
{
    /// <summary>The tyre sound of one ground material, and its level (dB) and pitch range over wheel speed.</summary>
    public sealed class AudioSurfaceDef
    {
        public PhysicMaterial? physicMaterial;
        public AudioClip? tyreSound;
        public float minVol = -30f;
        public float maxVol = -6f;
        public float minPitch = 0.8f;
        public float maxPitch = 1.3f;
    }
}
