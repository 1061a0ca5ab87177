/*
 * Sends form posts to a leaderboard server and hands the answers back raw or parsed. PostResult,
 * Rank and Top build a body with Form and pass it to Send with the server's Endpoint; Send uses
 * one shared HttpClient and copies status, text and headers into an Answer. PostResult leaves
 * judging the Answer to its caller, while Rank and Top first assert status 200 and the newline
 * layout.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Kavel.Server.Tests.Fixtures;

/// <summary>Form posts to a board, answers read as the protocol gives them.</summary>
public static class BoardClient
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public sealed record Answer(HttpStatusCode Status, string Body, HttpResponseHeaders Headers)
    {
        public int Code => (int)Status;
    }

    public static string Form(params (string Name, string Value)[] fields) =>
        string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));

    public static async Task<Answer> Send(string url, string body, string contentType = "application/x-www-form-urlencoded",
        HttpMethod? method = null, (string Name, string Value)[]? headers = null)
    {
        using var request = new HttpRequestMessage(method ?? HttpMethod.Post, url);
        // A null method means POST and keeps the body; GET goes out without content, so body and
        // contentType are dropped for it.
        if (method != HttpMethod.Get)
        {
            // Byte content has no content type of its own, so the header is just what contentType
            // says, with no charset added.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        foreach (var (name, value) in headers ?? [])
            request.Headers.TryAddWithoutValidation(name, value);
        using var response = await Http.SendAsync(request);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers);
    }

    public static Task<Answer> PostResult(this ServerProcess s, string table, string name, int score, int time) =>
        Send(s.Endpoint, Form(("post_leaderboard", "true"), ("tableID", table), ("name", name), ("score", score.ToString()), ("time", time.ToString())));

    public static async Task<long> Rank(this ServerProcess s, string table, string name, bool byTime)
    {
        var a = await Send(s.Endpoint, Form((byTime ? "get_rank_time" : "get_rank_score", "true"), ("tableID", table), ("name", name)));
        Assert.Equal(HttpStatusCode.OK, a.Status);
        Assert.EndsWith("\n", a.Body);
        // The parser takes the trailing newline as white space: "2\n" gives 2.
        return long.Parse(a.Body);
    }

    public static async Task<List<(string Name, long Value)>> Top(this ServerProcess s, string table, bool byTime)
    {
        var a = await Send(s.Endpoint, Form((byTime ? "get_times" : "get_scores", "true"), ("tableID", table)));
        Assert.Equal(HttpStatusCode.OK, a.Status);
        Assert.DoesNotContain("\r", a.Body);
        // "Bob\n950\nAnn\n900\n" splits into five pieces, the last one empty, so whole pairs give
        // an odd count. An empty body gives one empty piece and so an empty list.
        var lines = a.Body.Split('\n');
        Assert.Equal("", lines[^1]); // every line ends in "\n"
        Assert.True(lines.Length % 2 == 1, "names and values come in pairs");
        var list = new List<(string, long)>();
        for (int i = 0; i + 1 < lines.Length; i += 2)
            list.Add((lines[i], long.Parse(lines[i + 1])));
        return list;
    }
}
