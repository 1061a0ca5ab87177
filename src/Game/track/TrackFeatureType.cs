namespace Kavel.Game.Track;

/// <summary>The shapes a track line is written in; each starts where the previous one ended.</summary>
public enum TrackFeatureType
{
    /// <summary>Level ground for <c>length</c> metres.</summary>
    Flat = 0,

    /// <summary>A straight incline: <c>length</c> along x, rising <c>height</c> (negative falls) or at <c>angle</c>.</summary>
    Slope = 1,

    /// <summary>A curved take-off ramp rising <c>height</c> to a lip at <c>angle</c>, optionally <c>length</c> long.</summary>
    Kicker = 2,

    /// <summary>A landing ramp falling <c>height</c>, starting at <c>angle</c> and easing out to flat.</summary>
    Landing = 3,

    /// <summary>A pit <c>length</c> wide and <c>depth</c> deep whose far edge sits <c>height</c> above the near one.</summary>
    Gap = 4,

    /// <summary><c>count</c> smooth bumps of <c>height</c> over <c>length</c> metres.</summary>
    Roller = 5,

    /// <summary>A sharp edge and a steep face falling <c>height</c> at <c>angle</c> (default 80°).</summary>
    Drop = 6,

    /// <summary>A kicker of <c>lipHeight</c> at <c>angle</c>, a gap of <c>length</c>, and a deck <c>height</c> above the start.</summary>
    StepUp = 7,

    /// <summary>A banked turn: <c>length</c> metres whose surface leans <c>bank</c> degrees across its width.</summary>
    Berm = 8,

    /// <summary>A quarter pipe of <c>radius</c> turning vertical, up to <c>height</c> in all.</summary>
    Wall = 9,

    /// <summary>Free-form: <c>points</c> relative to the start, smoothed through when <c>smooth</c> is set.</summary>
    Points = 10,
}
