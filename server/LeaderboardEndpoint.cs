/*
 * Turns one HTTP form post into one call on the store and a plain-text answer. HandleAsync refuses
 * in a fixed order (method, content type, size, rate limit, form contents), and only a request
 * that passes them all reaches Run, which picks the store method by action. Requests run in
 * parallel and share lastStamp, from which NextStamp gives each post its place among ties.
 * StartStampsAfter has to run before the first request, since it sets that field with a plain
 * write.
 */
using System.Text;
using Kavel.Server.Storage;

namespace Kavel.Server;

/// <summary>Answers the board's form posts on <see cref="Path"/>: plain-text UTF-8, lines ending in "\n".</summary>
public sealed class LeaderboardEndpoint(ILeaderboardStore store, ClientRateLimits limits, bool trustProxy, ILogger logger)
{
    public const string Path = "/sandbox/tarnwhelkgame_leaderboard/highscore.php";
    public const int MaxBody = 4096;
    public const int TopCount = 10;

    /// <summary>
    /// The last stamp handed out. Once requests are running it changes only through the
    /// compare-and-swap in NextStamp.
    /// </summary>
    private long lastStamp;

    /// <summary>Starts stamps after the largest one stored, so ties keep their order across restarts.</summary>
    public void StartStampsAfter(long stamp) => lastStamp = Math.Max(stamp, DateTime.UtcNow.Ticks);

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsPost(request.Method))
        {
            response.Headers.Allow = "POST";
            await Answer(context, StatusCodes.Status405MethodNotAllowed, "only POST is allowed");
            return;
        }
        string? type = request.ContentType;
        if (type is null || !type.Split(';')[0].Trim().Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            await Answer(context, StatusCodes.Status415UnsupportedMediaType, "the body must be application/x-www-form-urlencoded");
            return;
        }
        // ContentLength is null for a chunked body, and null > 4096 is false, so such a body
        // passes here and is measured by ReadBody.
        if (request.ContentLength > MaxBody)
        {
            await Answer(context, StatusCodes.Status413PayloadTooLarge, $"the body is over {MaxBody} bytes");
            return;
        }
        string? body = await ReadBody(request, context.RequestAborted);
        if (body is null)
        {
            await Answer(context, StatusCodes.Status413PayloadTooLarge, $"the body is over {MaxBody} bytes");
            return;
        }

        // This waits for the body because its text decides which budget pays, and it comes before
        // parsing so that a malformed form also costs a request. The refusals above cost the
        // address nothing.
        int? wait = limits.TryAcquire(ClientRateLimits.ClientOf(context, trustProxy), RequestValidator.LooksLikePost(body));
        if (wait is int seconds)
        {
            response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Answer(context, StatusCodes.Status429TooManyRequests, "too many requests from this address; try again later");
            return;
        }

        if (!RequestValidator.TryParse(body, out var parsed, out string reason))
        {
            await Answer(context, StatusCodes.Status400BadRequest, reason);
            return;
        }

        string text;
        // Only the listed storage failures become a 503; other exceptions leave the method. The
        // exception's message goes to the log, while the client gets a fixed text.
        try
        {
            text = await Run(parsed!);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            logger.LogError("storage failed for {Action}: {Message}", parsed!.Action, e.Message);
            await Answer(context, StatusCodes.Status503ServiceUnavailable, "the board's storage is unavailable");
            return;
        }
        await Answer(context, StatusCodes.Status200OK, text);
    }

    // Storage work is not cut short by a client that hangs up: a post once begun is committed.
    private async Task<string> Run(LeaderboardRequest r)
    {
        switch (r.Action)
        {
            case LeaderboardAction.PostResult:
                // The validator lets a post or rank request through only with a name, so Name!
                // holds in both cases.
                await store.PostAsync(r.Table, r.Name!, r.Score, r.Time, NextStamp(), CancellationToken.None);
                return "OK\n";
            case LeaderboardAction.RankScore:
            case LeaderboardAction.RankTime:
                long rank = await store.RankAsync(r.Table, r.Name!, r.Action == LeaderboardAction.RankTime, CancellationToken.None);
                return rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n";
            default:
                // TopScores and TopTimes both land here. An entry takes two lines, so ("Ann", 500)
                // is sent as "Ann\n500\n"; an empty board gives an empty 200 answer.
                var top = await store.TopAsync(r.Table, r.Action == LeaderboardAction.TopTimes, TopCount, CancellationToken.None);
                var sb = new StringBuilder();
                foreach (var (name, value) in top)
                    sb.Append(name).Append('\n').Append(value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
                return sb.ToString();
        }
    }

    /// <summary>
    /// Returns the clock's ticks, or last + 1 when the clock has not moved past the last stamp:
    /// with last = 100, a clock at 90 gives 101 and a clock at 500 gives 500. If two posts read the
    /// same last, one exchange succeeds and the other loops and reads again, so no stamp is given
    /// twice.
    /// </summary>
    private long NextStamp()
    {
        while (true)
        {
            long last = Interlocked.Read(ref lastStamp);
            long next = Math.Max(last + 1, DateTime.UtcNow.Ticks);
            if (Interlocked.CompareExchange(ref lastStamp, next, last) == last)
                return next;
        }
    }

    // Reads at most MaxBody bytes; null when the body is longer (a chunked body has no length to check up front).
    private static async Task<string?> ReadBody(HttpRequest request, CancellationToken ct)
    {
        // The one extra byte tells a body of exactly 4096 bytes, which is accepted, from a longer
        // one, without reading the rest.
        var buffer = new byte[MaxBody + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            // A read may return fewer bytes than asked for, so the loop goes on until the stream
            // ends (n == 0) or the buffer is full.
            int n = await request.Body.ReadAsync(buffer.AsMemory(total), ct);
            if (n == 0)
                break;
            total += n;
        }
        if (total > MaxBody)
            return null;
        // The form is ASCII; the validator refuses anything that is not.
        return Encoding.Latin1.GetString(buffer, 0, total);
    }

    private static Task Answer(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        // Texts from Run bring their own line ends, so only refusals get one added. Extra headers
        // such as Allow must be set before this call, because writing starts the response.
        return context.Response.WriteAsync(status == StatusCodes.Status200OK ? text : text + "\n", Encoding.UTF8, CancellationToken.None);
    }
}
