namespace Kavel.Game.Levels;

/// <summary>One challenge of a level: its steps, all to be completed in order, for one star.</summary>
public class ChallengeDef
{
    /// <summary>Steps are started and stopped by trick zones in the track.</summary>
    public bool useZones;

    /// <summary>The steps must follow one another within one rider combo.</summary>
    public bool linkCombos;

    /// <summary>With zones and linked combos: each step has its own zone.</summary>
    public bool separateZones;

    public ComboDef[] combos = [new ComboDef()];
}
