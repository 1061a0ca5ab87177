/*
 * Checks the leaderboard protocol from the client's side: posts, ranks, top lists, ties, refused
 * methods and the health answer. The tests take a server from BoardFixture.Shared, which starts it
 * on first use and keeps it for later tests, so those that post use tables from NewTable to stay
 * clear of other rows. Results go in through PostResult and come back through Rank and Top, which
 * check the answer's form themselves. The higher score and the lower time are better, and both
 * stores must give the same results.
 */
using System.Net;
using Kavel.Server.Tests.Fixtures;
using static Kavel.Server.Tests.Fixtures.BoardClient;

namespace Kavel.Server.Tests;

[Collection(BoardsCollection.Name)]
public sealed class ProtocolTests(BoardFixture boards)
{
    /// <summary>
    /// Shared skips the PostgreSQL case where the cluster cannot run, and SkippableTheory is what
    /// reports it as skipped.
    /// </summary>
    [SkippableTheory]
    [InlineData(BoardFixture.Sqlite)]
    [InlineData(BoardFixture.Postgres)]
    public async Task Post_ThenRanksAndLists_ReadBackWhatWasPosted(string store)
    {
        var server = await boards.Shared(store);
        string table = boards.NewTable();

        var posted = await server.PostResult(table, "Ann", 900, 4123);
        Assert.Equal(HttpStatusCode.OK, posted.Status);
        Assert.Equal("OK\n", posted.Body);
        // The server's startup text names its store, so a case that runs on the wrong one is
        // caught here.
        Assert.Contains(store == BoardFixture.Postgres ? "(PostgreSQL postgres@127.0.0.1" : "(SQLite ", server.Output);
        await server.PostResult(table, "Bob", 950, 4500);
        // The ampersand, accent and emoji must come through form encoding, storage and the plain
        // text lists unchanged.
        await server.PostResult(table, "Zoë & Co 🚲", 800, 3999);

        // A rank is one more than the number of better values. By score, Ann's 900 has 950 above
        // it, so 2; by time, Bob's 4500 is behind 3999 and 4123, so 3. An unknown name gets 0.
        Assert.Equal(2, await server.Rank(table, "Ann", byTime: false));
        Assert.Equal(1, await server.Rank(table, "Bob", byTime: false));
        Assert.Equal(1, await server.Rank(table, "Zoë & Co 🚲", byTime: true));
        Assert.Equal(3, await server.Rank(table, "Bob", byTime: true));
        Assert.Equal(0, await server.Rank(table, "Nobody", byTime: false));
        Assert.Equal([("Bob", 950L), ("Ann", 900L), ("Zoë & Co 🚲", 800L)], await server.Top(table, byTime: false));
        Assert.Equal([("Zoë & Co 🚲", 3999L), ("Ann", 4123L), ("Bob", 4500L)], await server.Top(table, byTime: true));
        Assert.Empty(await server.Top(boards.NewTable("Empty"), byTime: false));
    }

    [SkippableTheory]
    [InlineData(BoardFixture.Sqlite)]
    [InlineData(BoardFixture.Postgres)]
    public async Task EqualValues_ShareARank_AndListInTheOrderTheyWereReached(string store)
    {
        var server = await boards.Shared(store);
        string table = boards.NewTable();
        await server.PostResult(table, "First", 500, 3000);
        await server.PostResult(table, "Second", 500, 3000);
        await server.PostResult(table, "Third", 500, 3000);
        await server.PostResult(table, "Best", 700, 2000);
        await server.PostResult(table, "Last", 100, 9000);
        // Posting the same values again is no improvement: the place in the tie stays.
        await server.PostResult(table, "First", 500, 3000);

        foreach (var name in new[] { "First", "Second", "Third" })
        {
            Assert.Equal(2, await server.Rank(table, name, byTime: false));
            Assert.Equal(2, await server.Rank(table, name, byTime: true));
        }
        // Four names are better, so Last is 5 and not 3: a tie takes up as many ranks as it has
        // names.
        Assert.Equal(5, await server.Rank(table, "Last", byTime: false));
        Assert.Equal(["Best", "First", "Second", "Third", "Last"], (await server.Top(table, false)).Select(e => e.Name));
        Assert.Equal(["Best", "First", "Second", "Third", "Last"], (await server.Top(table, true)).Select(e => e.Name));
    }

    [SkippableTheory]
    [InlineData(BoardFixture.Sqlite)]
    [InlineData(BoardFixture.Postgres)]
    public async Task ANameKeepsOneRow_WithItsBestScoreAndItsBestTime(string store)
    {
        var server = await boards.Shared(store);
        string table = boards.NewTable();
        await server.PostResult(table, "Ann", 900, 5000);
        await server.PostResult(table, "Ann", 700, 4000); // worse score, better time
        await server.PostResult(table, "Ann", 1200, 6000); // better score, worse time
        await server.PostResult(table, "Bob", 1000, 4500);
        await server.PostResult(table, "Ann", 1200, 4500); // equal values change nothing

        // Ann's two bests come from different posts, 1200 from the third and 4000 from the second,
        // so score and time must be updated independently of each other.
        Assert.Equal([("Ann", 1200L), ("Bob", 1000L)], await server.Top(table, false));
        Assert.Equal([("Ann", 4000L), ("Bob", 4500L)], await server.Top(table, true));
        // The same name on another level is another row.
        string other = boards.NewTable();
        await server.PostResult(other, "Ann", 5, 100);
        Assert.Equal([("Ann", 5L)], await server.Top(other, false));
        Assert.Equal(1200, (await server.Top(table, false))[0].Value);
    }

    [SkippableTheory]
    [InlineData(BoardFixture.Sqlite)]
    [InlineData(BoardFixture.Postgres)]
    public async Task TopLists_HoldTheBestTen(string store)
    {
        var server = await boards.Shared(store);
        string table = boards.NewTable();
        // P12 gets both the highest score, 1200, and the lowest time, 8800, so the two lists run
        // in the same order.
        for (int i = 1; i <= 12; i++)
            await server.PostResult(table, $"P{i:00}", i * 100, 10000 - i * 100);
        var scores = await server.Top(table, false);
        var times = await server.Top(table, true);
        Assert.Equal(10, scores.Count);
        // Range(3, 10) is 3 to 12; reversed it runs from P12 to P03, leaving out P01 and P02.
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => ($"P{i:00}", i * 100L)), scores);
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => ($"P{i:00}", 10000 - i * 100L)), times);
        // A name off the list keeps its rank: eleven better scores put P01 at 12.
        Assert.Equal(12, await server.Rank(table, "P01", false));
    }

    [SkippableTheory]
    [InlineData(BoardFixture.Sqlite)]
    [InlineData(BoardFixture.Postgres)]
    public async Task ParallelPosts_AllAnswer_AndTheBestOfEachNameStands(string store)
    {
        var server = await boards.Shared(store);
        string table = boards.NewTable();
        const int names = 25, perName = 8;
        var posts = new List<Task<Answer>>();
        // The posts are not awaited one by one, so a name's eight rounds may be handled in any
        // order. A later round is better in both values, so an older one must not overwrite it.
        for (int round = 0; round < perName; round++)
            for (int n = 0; n < names; n++)
                posts.Add(server.PostResult(table, $"N{n}", n * 10 + round, 5000 - round * 10 - n));
        var answers = await Task.WhenAll(posts);
        Assert.All(answers, a => Assert.Equal("OK\n", a.Body));

        var scores = await server.Top(table, false);
        // The best round is 7, so N24 ends at 247 and N15 at 157. Neighbours are 10 apart, so
        // there are no ties and the rank of N{n} is 25 - n.
        Assert.Equal(Enumerable.Range(names - 10, 10).Reverse().Select(n => ($"N{n}", n * 10L + perName - 1)), scores);
        for (int n = 0; n < names; n += 6)
            Assert.Equal(names - n, await server.Rank(table, $"N{n}", false));
        var times = await server.Top(table, true);
        // Round 7 of N24 has the lowest time: 5000 - 70 - 24 = 4906.
        Assert.Equal(5000 - (perName - 1) * 10 - (names - 1), times[0].Value);
    }

    [Theory]
    [InlineData("PUT")]
    [InlineData("GET")]
    [InlineData("DELETE")]
    public async Task OtherMethods_Get405_AllowingPost(string method)
    {
        var server = await boards.Shared(BoardFixture.Sqlite);
        // Send leaves the form out for GET, while PUT and DELETE carry it; the refusal must be the
        // same.
        var a = await Send(server.Endpoint, "get_scores=true&tableID=HighScores_A", method: new HttpMethod(method));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, a.Status);
        Assert.Equal("only POST is allowed\n", a.Body);
    }

    [Fact]
    public async Task Health_AnswersOnceReady()
    {
        var server = await boards.Shared(BoardFixture.Sqlite);
        // The health path sits directly under BaseUrl, outside the board's Endpoint, and answers
        // GET.
        var a = await Send(server.BaseUrl + "/health", "", method: HttpMethod.Get);
        Assert.Equal(HttpStatusCode.OK, a.Status);
        Assert.Equal("OK\n", a.Body);
    }
}
