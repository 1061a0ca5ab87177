namespace Kavel.Engine.Services;

/// <summary>A handle on one leaderboard of the game service: submit a value, load the entries, load the player's own, show the board.</summary>
/// <remarks>Every answer comes through its callback on the main thread, possibly frames later.</remarks>
public sealed class Leaderboard
{
    private readonly ILeaderboardService service;

    public Leaderboard(ILeaderboardService service, string name, string id, LeaderboardOrder order,
        Func<long, string>? format = null, string? title = null)
    {
        this.service = service;
        Name = name;
        Title = title ?? name;
        Id = id;
        Order = order;
        Format = format ?? (v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The name the game looks the board up by.</summary>
    public string Name { get; }

    /// <summary>The heading of the board's view.</summary>
    public string Title { get; }

    /// <summary>The service's identifier of the board.</summary>
    public string Id { get; }

    public LeaderboardOrder Order { get; }

    /// <summary>How the board's view shows a value.</summary>
    public Func<long, string> Format { get; }

    /// <summary>Whether <paramref name="a"/> ranks strictly before <paramref name="b"/>.</summary>
    public bool IsBetter(long a, long b) => Order == LeaderboardOrder.HigherIsBetter ? a > b : a < b;

    /// <summary>Submits the signed-in player's value; the board keeps the player's best. Answers with success.</summary>
    public void SubmitScore(long value, Action<bool>? done) => service.SubmitScore(this, value, done);

    /// <summary>Loads the board's entries, best first; null when they could not be loaded.</summary>
    public void LoadScores(Action<LeaderboardScoreEntry[]?> done) => service.LoadScores(this, done);

    /// <summary>Loads the signed-in player's entry; null when there is none or it could not be loaded.</summary>
    public void LoadPlayerScore(Action<LeaderboardScoreEntry?> done) => service.LoadPlayerScore(this, done);

    /// <summary>Opens the service's own view of the board.</summary>
    public void Show() => service.ShowLeaderboard(this);

    public override string ToString() => $"{Name} ({Id})";
}
