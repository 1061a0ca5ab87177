/*
 * Checks the request limits kept for an address, with posts and queries counted apart. Each test
 * starts its own server through BoardFixture.Own, because the shared servers have the limits off
 * and requests of other tests would use up the counts. PostFrom and Query send fixed forms over
 * loopback, adding X-Forwarded-For when a value is given, so that header is what could tell one
 * sender from another.
 */
using System.Net;
using Kavel.Server.Tests.Fixtures;
using static Kavel.Server.Tests.Fixtures.BoardClient;

namespace Kavel.Server.Tests;

[Collection(BoardsCollection.Name)]
public sealed class LimitsTests(BoardFixture boards)
{
    private static Task<Answer> Query(ServerProcess s, string forwardedFor = "") =>
        Send(s.Endpoint, "get_scores=true&tableID=HighScores_L", headers: forwardedFor.Length > 0 ? [("X-Forwarded-For", forwardedFor)] : null);

    private static Task<Answer> PostFrom(ServerProcess s, string forwardedFor = "") =>
        Send(s.Endpoint, "post_leaderboard=true&tableID=HighScores_L&name=Ann&score=1&time=1",
            headers: forwardedFor.Length > 0 ? [("X-Forwarded-For", forwardedFor)] : null);

    [Fact]
    public async Task PastItsLimit_AnAddressGets429WithRetryAfter_PostsAndQueriesCountedApart()
    {
        var server = await boards.Own(BoardFixture.Sqlite, "--post-limit", "3", "--query-limit", "5");
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await PostFrom(server)).Status);
        var refused = await PostFrom(server);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal("too many requests from this address; try again later\n", refused.Body);
        // Delta is set when Retry-After gives seconds and null when it gives a date, so the null
        // check tests the form as well.
        var wait = refused.Headers.RetryAfter?.Delta;
        Assert.NotNull(wait);
        Assert.InRange(wait!.Value.TotalSeconds, 1, 60);

        // The post budget is spent by now, yet five queries pass and the sixth is refused: the two
        // counts are separate.
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await Query(server)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Query(server)).Status);
        // Bad requests count too: a flood of them is refused like any other.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Send(server.Endpoint, "get_scores=nope")).Status);
    }

    [Fact]
    public async Task WithoutTrustProxy_XForwardedFor_IsIgnored()
    {
        var server = await boards.Own(BoardFixture.Sqlite, "--post-limit", "2", "--query-limit", "0");
        Assert.Equal(HttpStatusCode.OK, (await PostFrom(server, "203.0.113.1")).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostFrom(server, "203.0.113.2")).Status);
        // Three different headers arrive over one connection address, so the third post is past
        // the limit of 2.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostFrom(server, "203.0.113.3")).Status);
        for (int i = 0; i < 20; i++)
            Assert.Equal(HttpStatusCode.OK, (await Query(server)).Status); // 0 turns the query limit off
    }

    [Fact]
    public async Task WithTrustProxy_EachForwardedAddressHasItsOwnBudget_TheProxysHopCounts()
    {
        var server = await boards.Own(BoardFixture.Sqlite, "--post-limit", "1", "--trust-proxy");
        // With a limit of 1, one post spends an address's budget while the next address still has
        // its own. The final post puts a fresh address before the second one and is refused, so
        // the last entry is what counts; going by the first entry would let it pass.
        Assert.Equal(HttpStatusCode.OK, (await PostFrom(server, "203.0.113.1")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostFrom(server, "203.0.113.1")).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostFrom(server, "203.0.113.2")).Status);
        // A sender's own claim before the proxy's hop changes nothing.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostFrom(server, "198.51.100.7, 203.0.113.2")).Status);
    }
}
