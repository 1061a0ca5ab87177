using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>Changes which rider abilities the run allows while the bike is inside it.</summary>
public sealed class LevelDefZone : TriggerZoneObject
{
    public bool onEnterTricks = true;
    public bool onEnterPump = true;
    public bool onEnterBrakes = true;
    public bool onEnterSpin = true;

    // Taken from the run's level definition on the first frame, so leaving restores what the run began with.
    public bool onExitTricks;
    public bool onExitPump;
    public bool onExitBrakes;
    public bool onExitSpin;

    protected override void Start()
    {
        ZoneSetup();
        var def = GameManager.Instance?.LevelDef;
        if (def is null)
            return;
        onExitTricks = def.allowTricks;
        onExitPump = def.allowPump;
        onExitBrakes = def.allowBrakes;
        onExitSpin = def.allowSpin;
    }

    protected override void OnBikeEnter(Collider other)
    {
        Apply(onEnterTricks, onEnterPump, onEnterBrakes, onEnterSpin);
    }

    protected override void OnBikeExit(Collider other)
    {
        Apply(onExitTricks, onExitPump, onExitBrakes, onExitSpin);
    }

    private static void Apply(bool tricks, bool pump, bool brakes, bool spin)
    {
        var def = GameManager.Instance?.LevelDef;
        if (def is null)
            return;
        def.allowTricks = tricks;
        def.allowPump = pump;
        def.allowBrakes = brakes;
        def.allowSpin = spin;
    }
}
