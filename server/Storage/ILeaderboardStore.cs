namespace Kavel.Server.Storage;

/// <summary>Where the boards live. Every method returns only after its work is committed.</summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>What the store is, for the start-up line (never holds a password).</summary>
    string Description { get; }

    /// <summary>Creates or checks the schema; refuses a database written by a newer schema.</summary>
    Task InitialiseAsync(CancellationToken ct);

    /// <summary>Keeps the better of the stored and the posted score, and of the stored and the posted time.</summary>
    /// <param name="stamp">Increasing stamp of this post: among equal values, the earlier stamp ranks first.</param>
    Task PostAsync(string table, string name, int score, int time, long stamp, CancellationToken ct);

    /// <summary>1 + the number of names strictly better on the board; 0 for a name not on it.</summary>
    Task<long> RankAsync(string table, string name, bool byTime, CancellationToken ct);

    /// <summary>The best <paramref name="count"/> names and values, ties by who got there first.</summary>
    Task<IReadOnlyList<(string Name, long Value)>> TopAsync(string table, bool byTime, int count, CancellationToken ct);

    /// <summary>The largest stamp stored, so stamps keep increasing across restarts.</summary>
    Task<long> LastStampAsync(CancellationToken ct);
}
