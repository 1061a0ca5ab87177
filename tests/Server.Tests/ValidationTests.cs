/*
 * Sends good, malformed and hostile requests to shared board servers and checks the status and the
 * answer text. Refusals must be a 400 with one line of reason, a 415 for a wrong content type or a
 * 413 for a body that is too large. Tests that store something take a new table from the fixture,
 * so their exact top lists hold only their own rows. The injection test runs against both
 * storages, the others against SQLite.
 */
using System.Net;
using Kavel.Server.Tests.Fixtures;
using static Kavel.Server.Tests.Fixtures.BoardClient;

namespace Kavel.Server.Tests;

[Collection(BoardsCollection.Name)]
public sealed class ValidationTests(BoardFixture boards)
{
    /// <summary>
    /// Lacks score and time on purpose: each row that uses it appends them, with one missing or out
    /// of range.
    /// </summary>
    private const string Post = "post_leaderboard=true&tableID=HighScores_V&name=Ann";

    /// <summary>
    /// Bodies are sent as written, escapes included, so %2B5 reaches the server as "+5" and is
    /// refused for its sign. In the encoding rows %ZZ is not hexadecimal, and %C3%28 is broken
    /// UTF-8 because C3 must be followed by a continuation byte and 28 is not one. Only the start
    /// of the reason is listed, so the rest of the wording may change freely.
    /// </summary>
    public static TheoryData<string, string> BadForms => new()
    {
        // body, the start of the one-line reason
        { "", "empty form" },
        { "tableID=HighScores_V", "no action field" },
        { "get_scores=yes&tableID=HighScores_V", "get_scores must be \"true\"" },
        { "get_scores=true&get_times=true&tableID=HighScores_V", "more than one action field" },
        { "get_scores=true", "tableID is missing" },
        { "get_scores=true&tableID=HighScores_V&tableID=HighScores_W", "field \"tableID\" is given more than once" },
        { "get_scores=true&tableID=HighScores_V&name=Ann", "field \"name\" is not part of this request" },
        { "get_scores=true&tableID=HighScores_V&sig=abc", "field \"sig\" is not part of this request" },
        { "get_scores=true&tableID=Level_A1", "tableID must be" },
        { "get_scores=true&tableID=HighScores_", "tableID must be" },
        { "get_scores=true&tableID=HighScores_" + new string('a', 65), "tableID must be" },
        // tableID is a value, never a table name; these never reach a statement
        { "get_scores=true&tableID=" + Uri.EscapeDataString("HighScores_V; DROP TABLE leaderboard_entries; --"), "tableID must be" },
        { "get_scores=true&tableID=" + Uri.EscapeDataString("HighScores_V' OR '1'='1"), "tableID must be" },
        { "get_scores=true&tableID=" + Uri.EscapeDataString("HighScores_V\n"), "tableID must be" },
        { "get_rank_score=true&tableID=HighScores_V", "name is missing" },
        { "get_rank_time=true&tableID=HighScores_V&name=", "name must be" },
        { "get_rank_time=true&tableID=HighScores_V&name=%20Ann", "name must be" },
        { "get_rank_time=true&tableID=HighScores_V&name=Ann%09", "name must be" },
        // a line break in a name would forge top-list lines
        { "get_rank_time=true&tableID=HighScores_V&name=Ann%0A999999%0AMallory", "name must be" },
        { "get_rank_time=true&tableID=HighScores_V&name=Ann%0DBob", "name must be" },
        { "get_rank_time=true&tableID=HighScores_V&name=Ann%E2%80%A8Bob", "name must be" },
        { "get_rank_time=true&tableID=HighScores_V&name=Ann%00", "name must be" },
        { "get_rank_time=true&tableID=HighScores_V&name=" + new string('x', 33), "name must be" },
        { Post + "&time=100", "score is missing" },
        { Post + "&score=100", "time is missing" },
        { Post + "&score=-1&time=100", "score must be" },
        { Post + "&score=%2B5&time=100", "score must be" },
        { Post + "&score=1e3&time=100", "score must be" },
        { Post + "&score=0x10&time=100", "score must be" },
        { Post + "&score=%205&time=100", "score must be" },
        { Post + "&score=2147483648&time=100", "score must be" },
        { Post + "&score=99999999999999999999&time=100", "score must be" },
        { Post + "&score=&time=100", "score must be" },
        { Post + "&score=5&time=0", "time must be" },
        { Post + "&score=5&time=8640001", "time must be" },
        { Post + "&score=5&time=12.5", "time must be" },
        { "get_scores=true&tableID=HighScores_%ZZ", "the body is not a URL-encoded form" },
        { "get_scores=true&tableID=HighScores_%C3%28", "the body is not a URL-encoded form" },
        { "get_scores=true&tableID=HighScores_Zoë", "the body is not a URL-encoded form" },
        { "get_scores", "the body is not a URL-encoded form" },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task ABadField_Gets400_WithOneLineNamingIt(string body, string reason)
    {
        var server = await boards.Shared(BoardFixture.Sqlite);
        var a = await Send(server.Endpoint, body);
        Assert.Equal(HttpStatusCode.BadRequest, a.Status);
        Assert.StartsWith(reason, a.Body);
        Assert.EndsWith("\n", a.Body);
        // Dropping empty entries removes the piece after the final line break: "reason\n" gives
        // one entry, while "reason\nmore\n" gives two and fails.
        Assert.Single(a.Body.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// These are the last accepted values; their refused neighbours are in BadForms: score
    /// 2147483648, times 0 and 8640001, and a name of 33 characters.
    /// </summary>
    [Theory]
    [InlineData("0", "1", "Ann")]
    [InlineData("2147483647", "8640000", "Zoë 🚲 ' OR '1'='1")]
    [InlineData("007", "42", "a2345678901234567890123456789012")] // 32 characters, leading zeros are plain decimals
    [InlineData("5", "100", "名前")]
    public async Task TheEdgesOfEachRange_AreAccepted(string score, string time, string name)
    {
        var server = await boards.Shared(BoardFixture.Sqlite);
        string table = boards.NewTable();
        var a = await Send(server.Endpoint, Form(("post_leaderboard", "true"), ("tableID", table), ("name", name), ("score", score), ("time", time)));
        Assert.Equal("OK\n", a.Body);
        // Scores are compared as numbers, so "007" must come back as 7, while the name must return
        // unchanged, quotes and emoji included.
        Assert.Equal([(name, long.Parse(score))], await server.Top(table, false));
    }

    /// <summary>
    /// The media type decides; a charset parameter after it does no harm.
    /// </summary>
    [Theory]
    [InlineData("application/json", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("text/plain", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/x-www-form-urlencoded; charset=utf-8", HttpStatusCode.OK)]
    public async Task OnlyAUrlEncodedForm_IsRead(string contentType, HttpStatusCode status)
    {
        var server = await boards.Shared(BoardFixture.Sqlite);
        var a = await Send(server.Endpoint, "get_scores=true&tableID=HighScores_V", contentType);
        Assert.Equal(status, a.Status);
    }

    /// <summary>
    /// The body is 41 characters plus 4100 of padding, 4141 in all. Its pad field is not a known
    /// one either, so a 413 instead of a 400 also shows that size is judged before the fields. With
    /// chunked sending there is no Content-Length to refuse early, and the limit has to hold while
    /// the body is read.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ABodyOver4KiB_Gets413_WithOrWithoutALength(bool chunked)
    {
        var server = await boards.Shared(BoardFixture.Sqlite);
        string body = "get_scores=true&tableID=HighScores_V&pad=" + new string('x', 4100);
        using var http = new HttpClient();
        var content = chunked
            ? (HttpContent)new StreamContent(new NoLengthStream(System.Text.Encoding.ASCII.GetBytes(body)))
            : new StringContent(body);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var response = await http.PostAsync(server.Endpoint, content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("the body is over 4096 bytes\n", await response.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [InlineData(BoardFixture.Sqlite)]
    [InlineData(BoardFixture.Postgres)]
    public async Task InjectionAttempts_StoreNothing_AndBreakNothing(string store)
    {
        var server = await boards.Shared(store);
        string table = boards.NewTable();
        // This row is the witness: it must still be there, unchanged, after the attacks.
        await server.PostResult(table, "Ann", 900, 4000);
        // Each body breaks one rule: a table ID with SQL behind it, a score that is not a plain
        // number, line breaks in a name, a table ID without the HighScores_ prefix, and an extra
        // field. The name in the last one is valid by itself, as the rank query below shows.
        string[] attacks =
        [
            Form(("post_leaderboard", "true"), ("tableID", table + "'; DROP TABLE leaderboard_entries; --"), ("name", "x"), ("score", "1"), ("time", "1")),
            Form(("post_leaderboard", "true"), ("tableID", table), ("name", "x"), ("score", "1; DELETE FROM leaderboard_entries"), ("time", "1")),
            Form(("post_leaderboard", "true"), ("tableID", table), ("name", "Eve\n2147483647\nEve2"), ("score", "1"), ("time", "1")),
            Form(("get_scores", "true"), ("tableID", "leaderboard_entries")),
            Form(("get_rank_score", "true"), ("tableID", table), ("name", "x' OR 1=1 --"), ("extra", "1")),
        ];
        foreach (var body in attacks)
            Assert.Equal(HttpStatusCode.BadRequest, (await Send(server.Endpoint, body)).Status);

        // Quotes and SQL in a valid name are only text.
        string sly = "x'); DELETE FROM x; --";
        Assert.Equal("OK\n", (await server.PostResult(table, sly, 100, 9000)).Body);
        // Rank 0 means that nobody has this name. Were the quote to end the string in a statement,
        // OR 1=1 would match the stored rows and give another answer.
        Assert.Equal(0, await server.Rank(table, "x' OR 1=1 --", false));
        // Exactly two rows, highest score first: none of the attacks was stored, and the DELETE
        // inside the name did not run.
        Assert.Equal([("Ann", 900L), (sly, 100L)], await server.Top(table, false));
        Assert.Equal(2, await server.Rank(table, sly, false));
    }

    /// <summary>A stream whose length is unknown, so the client sends it chunked.</summary>
    private sealed class NoLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent works out a length only from a seekable stream. Without one HttpClient
        /// sends no Content-Length and falls back to chunked transfer.
        /// </summary>
        public override bool CanSeek => false;
    }
}
