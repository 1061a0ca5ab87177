namespace Kavel.Engine.Services;

/// <summary>Which copy of a cloud variable survives when the local and the stored copies differ.</summary>
public enum CloudConflictPolicy
{
    /// <summary>The later-changed copy wins.</summary>
    LatestValue = 0,

    /// <summary>The greater copy wins: the longer text, or at equal length the ordinally greater one.</summary>
    HighestValue = 1,
}
