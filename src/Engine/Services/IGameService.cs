namespace Kavel.Engine.Services;

/// <summary>The platform game service: sign-in, the player's ID, cloud text variables and leaderboards.</summary>
/// <remarks>
/// Requests complete through the two events, possibly frames later; handlers run on the main thread
/// in the order they were added, and may remove themselves while being called.
/// </remarks>
public interface IGameService
{
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's service ID, or null while signed out.</summary>
    string? PlayerId { get; }

    /// <summary>Raised with the new signed-in state.</summary>
    event Action<bool>? SignInChanged;

    /// <summary>Raised when a cloud load finishes, with whether it succeeded.</summary>
    event Action<bool>? CloudLoadCompleted;

    /// <summary>The variable under <paramref name="key"/>, registered on first request.</summary>
    CloudVariable GetCloudVariable(string key, CloudConflictPolicy policy, string defaultValue);

    /// <summary>Asks for the cloud copy; false when the request cannot be made (signed out).</summary>
    bool LoadCloudData();

    /// <summary>Sends the changed variables; false when the request cannot be made.</summary>
    bool SaveCloudData();

    /// <summary>How many variables the local copy holds with a value other than their default.</summary>
    int CloudItemCount { get; }

    /// <summary>The service's leaderboards, or null where it has none.</summary>
    ILeaderboardService? Leaderboards => null;
}
