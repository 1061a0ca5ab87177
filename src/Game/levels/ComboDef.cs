namespace Kavel.Game.Levels;

/// <summary>One ordered step of a challenge; <see cref="trickType"/> picks the test that judges it.</summary>
public class ComboDef
{
    public enum TrickType
    {
        Any = 0,
        Ground = 1,
        Air = 2,
        Score = 3,
        Time = 4,
        Zone = 5,
    }

    /// <summary>Member names other than Any are the names the trick log records ground tricks under.</summary>
    public enum GroundTrickDef
    {
        Any = 0,
        Manual = 1,
        NoseManual = 2,
    }

    public enum FlipDef
    {
        None = 0,
        Frontflip = 1,
        Backflip = 2,
    }

    public TrickType trickType;

    public bool fakie;

    public bool useTrickOrder;

    public AirTrickDef[] airTricks = [];

    public FlipDef flipType;

    /// <summary>Flips of <see cref="flipType"/> needed; 0 for no flip test.</summary>
    public int flipCount;

    /// <summary>Spins needed; 0 for no spin test.</summary>
    public int spinCount;

    /// <summary>Air steps only: once airborne the bike must not touch down again.</summary>
    public bool stayInTheAir;

    public GroundTrickDef groundTrick;

    /// <summary>Metres of ground tricks needed.</summary>
    public float groundTrickThreshold;

    /// <summary>Authored only; nothing reads it.</summary>
    public bool wholeSection;

    public bool singleComboScore;

    public int score;

    /// <summary>Seconds within which a timed step must be finished.</summary>
    public float targetTime;
}
