/*
 * Checks FormPost, an HTTP form post that runs in the background, against a stub server on the
 * loopback address. Send returns a pending post at once; the tests wait for IsDone through
 * Finished and then read the status, text and error. The stub's Respond function picks the
 * scenario: an answer, a hang-up, or null for silence.
 */
using System.Diagnostics;
using Kavel.Engine.Net;
using Kavel.Tests.Net;

namespace Kavel.Engine.Tests.Net;

public class FormPostTests
{
    /// <summary>
    /// Polls every 5 ms and fails the test once the time is up, so a post that never ends cannot
    /// hang the run. Returns the same post to let callers wait and assign in one line.
    /// </summary>
    private static async Task<FormPost> Finished(FormPost post, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!post.IsDone && clock.Elapsed.TotalSeconds < seconds)
            await Task.Delay(5);
        Assert.True(post.IsDone, "the post did not finish");
        return post;
    }

    /// <summary>
    /// The third value holds a non-ASCII letter, spaces, "&amp;" and "="; left unescaped, the last
    /// two would split the pair wrongly when the stub decodes the body.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Fields =
    [
        new("post_leaderboard", "true"), new("tableID", "HighScores_Level_A1"), new("name", "Zoë & Co=1"), new("score", "900"),
    ];

    [Fact]
    public async Task Post_SendsTheFieldsUrlEncodedInOrder_WithALengthAndNoChunks()
    {
        using var stub = new StubHttpServer { Respond = _ => StubAnswer.Ok("12\n") };
        var post = await Finished(FormPost.Send(stub.Url("/board"), Fields));

        Assert.True(post.Succeeded);
        Assert.Equal(200, post.StatusCode);
        Assert.Equal("12\n", post.Text);
        Assert.Equal("POST", post.Method);
        // The stub queues a request before it answers, so a finished post guarantees that the
        // request is here.
        Assert.True(stub.Requests.TryDequeue(out var request));
        Assert.Equal("POST", request!.Method);
        Assert.Equal("/board", request.Path);
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // Body.Length counts characters, which equals the byte count only because an encoded form
        // is plain ASCII.
        Assert.Equal(request.Body.Length.ToString(), request.Headers["Content-Length"]);
        Assert.False(request.Headers.ContainsKey("Transfer-Encoding"));
        Assert.Equal(Fields, request.Form());
    }

    public static TheoryData<string, StubAnswer?, string, long, string> Failures => new()
    {
        // what went wrong, the stub's answer (null: none), start of the error, status, body kept
        { "server error", StubAnswer.ServerError, "HTTP/1.1 500 Internal Server Error", 500, "broken" },
        { "not found", new StubAnswer(404, "", "Not Found"), "HTTP/1.1 404 Not Found", 404, "" },
        { "hang-up", StubAnswer.Close, "", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Post_Fails_OnAnErrorStatusOrABrokenTransport(string what, StubAnswer? answer, string error, long status, string body)
    {
        using var stub = new StubHttpServer { Respond = _ => answer };
        var post = await Finished(FormPost.Send(stub.Url(), Fields));

        Assert.False(post.Succeeded, what);
        Assert.NotNull(post.Error);
        Assert.StartsWith(error, post.Error);
        // The hang-up row sets no wording for its error, so the prefix check proves nothing there;
        // this line still demands a message.
        Assert.NotEqual("", post.Error);
        Assert.Equal(status, post.StatusCode);
        Assert.Equal(body, post.Text);
    }

    [Fact]
    public async Task Post_ToAHungServer_ReturnsAtOnce_ThenFailsAtItsTimeout()
    {
        // With null the connection stays open and silent, so only the client's own timeout can end
        // the post.
        using var stub = new StubHttpServer { Respond = _ => null };
        var clock = Stopwatch.StartNew();
        var post = FormPost.Send(stub.Url(), Fields, TimeSpan.FromSeconds(0.5));
        // The limit lies well under the 0.5 s timeout, so a Send that waited for the answer would
        // be caught.
        Assert.True(clock.ElapsedMilliseconds < 200, $"Send blocked for {clock.ElapsedMilliseconds} ms");
        Assert.False(post.IsDone);
        Assert.Null(post.Error);

        await Finished(post);
        // The clock started before Send; the 0.05 s of slack allows for coarse timers.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.45, "failed before its timeout");
        Assert.Equal("Request timeout after 0.5 s", post.Error);
        Assert.Equal(10, FormPost.DefaultTimeout.TotalSeconds);
    }

    [Fact]
    public async Task Post_WithAnEmptyBody_Succeeds_WithEmptyText()
    {
        using var stub = new StubHttpServer { Respond = _ => StubAnswer.Ok("") };
        var post = await Finished(FormPost.Send(stub.Url(), Fields));
        Assert.True(post.Succeeded);
        Assert.Equal("", post.Text);
    }

    [Fact]
    public async Task Post_ToAClosedPort_FailsAsTransport()
    {
        int port;
        // Disposing the stub before the post leaves its port number with no listener behind it.
        using (var stub = new StubHttpServer())
            port = stub.Port;
        var post = await Finished(FormPost.Send($"http://127.0.0.1:{port}/", Fields));
        Assert.False(post.Succeeded);
        Assert.Equal(0, post.StatusCode);
        Assert.False(string.IsNullOrEmpty(post.Error));
    }

    [Fact]
    public async Task Dispose_BeforeTheAnswer_EndsTheRequestAsAborted()
    {
        using var stub = new StubHttpServer { Respond = _ => null };
        var post = FormPost.Send(stub.Url(), Fields);
        post.Dispose();
        // A disposed post must still reach IsDone and keep its Error readable.
        await Finished(post);
        Assert.Equal("Request aborted", post.Error);
    }
}
