/*
 * Tests the local leaderboards through their callbacks: order, ties, each player's best, refused
 * requests, storage on disk and the board view. xUnit makes a new instance for each test, so each
 * starts with its own temporary folder, a signed-in player and two boards that sort in opposite
 * directions. Answers arrive while the runtime runs frames, so most tests send requests through
 * Await, which runs frames until the callback comes.
 */
using Kavel.Engine.Input;
using Kavel.Engine.Services;

namespace Kavel.Engine.Tests.Services;

public sealed class LocalLeaderboardsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavel-lb-").FullName;
    private readonly Runtime runtime = new(new HeadlessBackend(60));
    private readonly LocalGameService service;
    private readonly Leaderboard scores;
    private readonly Leaderboard times;

    public LocalLeaderboardsTests()
    {
        service = new LocalGameService(Path.Combine(folder, LocalGameService.FileName));
        // Submitted scores and the player's own row belong to this account; the other players are
        // put in with AddEntry.
        service.SignIn("p1", "Ann");
        scores = service.Leaderboards.AddBoard("_Level_A1Score", "lb_a1_score", LeaderboardOrder.HigherIsBetter);
        times = service.Leaderboards.AddBoard("_Level_A1Time", "lb_a1_time", LeaderboardOrder.LowerIsBetter);
    }

    public void Dispose()
    {
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Sends the request, then runs up to 10 frames until its callback fires. A separate flag marks
    /// the answer, because null and false are valid results and could not be told from silence.
    /// </summary>
    private T Await<T>(Action<Action<T>> request)
    {
        bool answered = false;
        T result = default!;
        request(r => { result = r; answered = true; });
        for (int i = 0; i < 10 && !answered; i++)
            runtime.RunFrame();
        Assert.True(answered, "no answer within 10 frames");
        return result;
    }

    [Fact]
    public void Answers_ComeSomeFramesLater()
    {
        bool? answered = null;
        scores.SubmitScore(100, ok => answered = ok);
        // Null means no answer yet, which a plain bool could not tell from a refusal. The answer
        // must come in the third frame, not earlier.
        Assert.Null(answered);
        runtime.RunFrame();
        runtime.RunFrame();
        Assert.Null(answered);
        runtime.RunFrame();
        Assert.True(answered);
    }

    [Fact]
    public void ABoard_KeepsEachPlayersBest_AndRanksTiesTogether()
    {
        var lb = service.Leaderboards;
        var t0 = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // AddEntry takes the player and the time directly and needs no frames. Bob and Cid tie at
        // 900, and Cid's entry is a minute later, so he is listed second.
        lb.AddEntry(scores, "p2", "Bob", 900, t0);
        lb.AddEntry(scores, "p3", "Cid", 900, t0.AddMinutes(1));
        lb.AddEntry(scores, "p4", "Dee", 500, t0);
        lb.AddEntry(times, "p2", "Bob", 4000, t0);

        Assert.True(Await<bool>(done => scores.SubmitScore(700, done)));
        Assert.True(Await<bool>(done => scores.SubmitScore(300, done))); // worse: kept 700
        Assert.True(Await<bool>(done => times.SubmitScore(4500, done)));
        Assert.True(Await<bool>(done => times.SubmitScore(3900, done))); // better: taken

        var board = Await<LeaderboardScoreEntry[]?>(done => scores.LoadScores(done))!;
        Assert.Equal(["Bob", "Cid", "Ann", "Dee"], board.Select(e => e.PlayerName));
        // Tied players share a rank and the next rank skips: two at 900 are both 1, so Ann with
        // 700 is 3 and Dee with 500 is 4.
        Assert.Equal([1u, 1u, 3u, 4u], board.Select(e => e.Rank));
        var own = Await<LeaderboardScoreEntry?>(done => scores.LoadPlayerScore(done))!;
        Assert.Equal(("p1", 700L, 3u), (own.PlayerId, own.Value, own.Rank));
        var ownTime = Await<LeaderboardScoreEntry?>(done => times.LoadPlayerScore(done))!;
        // Lower wins on this board, so 3900 puts Ann ahead of Bob's 4000.
        Assert.Equal((3900L, 1u), (ownTime.Value, ownTime.Rank));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SignedOutOrFailing_SubmitsAnswerFalse_AndLoadsAnswerNothing(bool signedOut, bool failing)
    {
        if (signedOut)
            service.SignOut();
        service.Leaderboards.FailRequests = failing;
        Assert.False(Await<bool>(done => scores.SubmitScore(100, done)));
        Assert.Null(Await<LeaderboardScoreEntry[]?>(done => scores.LoadScores(done)));
        Assert.Null(Await<LeaderboardScoreEntry?>(done => scores.LoadPlayerScore(done)));
        // Reads the entries without a request, to show that the refused submit stored nothing.
        Assert.Empty(service.Leaderboards.Ranked(scores));
    }

    [Fact]
    public void Entries_AreKeptInTheDataFolder_ForTheNextProcess()
    {
        Assert.True(Await<bool>(done => scores.SubmitScore(1234, done)));
        Assert.True(File.Exists(Path.Combine(folder, LocalLeaderboards.FileName)));

        // A second service on the same folder has to take its entries from disk. The board is
        // added again under the same names, and sign-in gives no name, so "Ann" below must come
        // from the stored data.
        var later = new LocalGameService(Path.Combine(folder, LocalGameService.FileName));
        later.SignIn("p1");
        var board = later.Leaderboards.AddBoard("_Level_A1Score", "lb_a1_score", LeaderboardOrder.HigherIsBetter);
        var entry = Await<LeaderboardScoreEntry?>(done => board.LoadPlayerScore(done))!;
        Assert.Equal(("Ann", 1234L), (entry.PlayerName, entry.Value));
    }

    [Fact]
    public void ADamagedFile_IsKeptAside_AndTheBoardsStartEmpty()
    {
        string file = Path.Combine(folder, LocalLeaderboards.FileName);
        File.WriteAllText(file, "{ not json");
        var fresh = new LocalGameService(Path.Combine(folder, LocalGameService.FileName));
        fresh.SignIn("p1");
        var board = fresh.Leaderboards.AddBoard("_X", "x", LeaderboardOrder.HigherIsBetter);
        // An empty array, not null: the load succeeded and the board has no entries, unlike a
        // refused request.
        Assert.Empty(Await<LeaderboardScoreEntry[]?>(done => board.LoadScores(done))!);
        Assert.True(File.Exists(file + ".bad"));
    }

    [Fact]
    public void TheBoardView_ShowsTheBestWithThePlayersRow_AndClosesOnEscape()
    {
        // Twelve times from 3000 to 3011 all beat Ann's 9000, so she ranks 13th.
        for (int i = 0; i < 12; i++)
            service.Leaderboards.AddEntry(times, $"o{i}", $"Other{i}", 3000 + i);
        Await<bool>(done => times.SubmitScore(9000, done));

        times.Show();
        var view = service.Leaderboards.OpenView;
        Assert.NotNull(view);
        runtime.RunFrame();
        Assert.Contains("#1    Other0", view!.Text);
        // Other10 would be 11th, so the list must stop before it, yet the player's own row is
        // still shown, in bold.
        Assert.DoesNotContain("Other10", view.Text);
        Assert.Contains("<b>#13   Ann", view.Text);

        // The key is held for one frame and released before the next. The release also keeps the
        // key from staying down in the host input state.
        HostInput.State.SetKey(KeyCode.Escape, true);
        runtime.RunFrame();
        HostInput.State.SetKey(KeyCode.Escape, false);
        runtime.RunFrame();
        Assert.Null(service.Leaderboards.OpenView);
        Assert.True(view.IsDestroyed);
    }
}
