using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Input;

namespace Kavel.Game.Audio;

/// <summary>A stand-alone freehub click generator for sound tests: each Space press starts a chain of clicks.</summary>
public sealed class Freewheel : Behaviour
{
    public AudioSource? source1;
    public AudioSource? source2;
    public AudioSource? source3;
    public AudioClip[] clicks = [];
    public AudioLowPassFilter? filter;
    public float SpeedMultiplier = 1f;
    public float initPitch1 = 1f;
    public float clickspeed = 0.1f;

    // Sound only: which click plays never feeds back into anything.
    private readonly Random pick = new(5);

    /// <summary>Chains started so far.</summary>
    public int Chains { get; private set; }

    protected override void Update()
    {
        if (HostInput.GetKeyDown(KeyCode.Space))
            StartChain();
    }

    /// <summary>Starts one more click chain (as the Space key does).</summary>
    public void StartChain()
    {
        Chains++;
        StartRoutine(Clicks());
    }

    private IEnumerator Clicks()
    {
        while (true)
        {
            // A multiplier of 0 or below would wait forever (or not at all) and shut the filter: such chains run at the base speed.
            float multiplier = SpeedMultiplier <= 0f ? 1f : SpeedMultiplier;
            float wait = clickspeed / multiplier;
            float frequency = multiplier * 5000f;
            float pitch = initPitch1 + multiplier / 50f;
            for (int i = 0; i < 3; i++)
            {
                var source = i == 0 ? source1 : i == 1 ? source2 : source3;
                // An empty click table still keeps time, silently.
                if (source is not null && clicks.Length > 0)
                {
                    source.Pitch = pitch;
                    source.PlayOneShot(clicks[pick.Next(clicks.Length)]);
                }
                yield return new WaitForSeconds(wait);
            }
            if (filter is not null)
                filter.CutoffFrequency = frequency;
        }
    }
}
