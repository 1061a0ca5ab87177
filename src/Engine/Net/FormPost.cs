using System.Net.Http.Headers;
using System.Text;

namespace Kavel.Engine.Net;

/// <summary>One HTTP POST of a URL-encoded form, sent in the background and polled once per frame.</summary>
/// <remarks>
/// <para><see cref="Send"/> returns at once; a routine waits with <c>while (!post.IsDone) yield return null;</c>
/// and then reads <see cref="Error"/>, <see cref="StatusCode"/> and <see cref="Text"/> on the main thread.
/// Nothing here blocks a frame.</para>
/// <para>The body goes with a Content-Length, never chunked. A request counts as failed when the
/// transport fails, when no answer has come within <see cref="Timeout"/> (a hung server must not hold
/// a caller forever) or when the answer has an HTTP error status; <see cref="Error"/> then describes why.
/// Answers are read as UTF-8, at most <see cref="MaxAnswerBytes"/>.</para>
/// </remarks>
public sealed class FormPost : IDisposable
{
    /// <summary>How long a request may take, answer included, before it fails.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    public const int MaxAnswerBytes = 1 << 20;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = DefaultTimeout,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    private readonly CancellationTokenSource cancel;
    private volatile bool done;
    private volatile bool disposedByCaller;
    private long statusCode;
    private string? error;
    private string text = "";

    private FormPost(string url, TimeSpan timeout)
    {
        Url = url;
        Timeout = timeout;
        cancel = new CancellationTokenSource(timeout);
    }

    /// <summary>The request method, always "POST".</summary>
    public string Method => "POST";

    public string Url { get; }

    public TimeSpan Timeout { get; }

    /// <summary>True once the request has succeeded or failed.</summary>
    public bool IsDone => done;

    /// <summary>The HTTP status of the answer, 0 while none has come or when the transport failed.</summary>
    public long StatusCode => done ? statusCode : 0;

    /// <summary>Why the request failed, or null when it succeeded (or is not done).</summary>
    public string? Error => done ? error : null;

    /// <summary>True when done without an error.</summary>
    public bool Succeeded => done && error is null;

    /// <summary>The answer body (also for an error status), empty while not done.</summary>
    public string Text => done ? text : "";

    /// <summary>Starts posting <paramref name="fields"/>, in order, to <paramref name="url"/>.</summary>
    public static FormPost Send(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null)
    {
        var post = new FormPost(url, timeout ?? DefaultTimeout);
        HttpRequestMessage request;
        try
        {
            request = new HttpRequestMessage(HttpMethod.Post, new Uri(url, UriKind.Absolute))
            {
                Content = new ByteArrayContent(Encode(fields)),
            };
        }
        catch (UriFormatException e)
        {
            post.Finish(0, $"Bad URL: {e.Message}", "");
            return post;
        }
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        request.Headers.TransferEncodingChunked = false;
        _ = post.Run(request);
        return post;
    }

    /// <summary>The form body: each name and value percent-encoded as UTF-8, joined by "=" and "&amp;".</summary>
    public static byte[] Encode(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (sb.Length > 0)
                sb.Append('&');
            sb.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        }
        return Encoding.ASCII.GetBytes(sb.ToString());
    }

    /// <summary>Stops waiting for the answer; a request not yet done fails with "Request aborted".</summary>
    public void Dispose()
    {
        if (done)
            return;
        disposedByCaller = true;
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // finished meanwhile
        }
    }

    private async Task Run(HttpRequestMessage request)
    {
        try
        {
            using (request)
            using (var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false))
            {
                string body = await ReadBody(response.Content, cancel.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                string? failure = code is >= 200 and < 300 ? null : $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
                Finish(code, failure, body);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Finish(0, disposedByCaller ? "Request aborted" : $"Request timeout after {Timeout.TotalSeconds:0.##} s", "");
        }
        catch (HttpRequestException e)
        {
            Finish(0, e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message, "");
        }
        catch (InvalidDataException e)
        {
            Finish(0, e.Message, "");
        }
        catch (IOException e)
        {
            Finish(0, e.Message, "");
        }
    }

    private static async Task<string> ReadBody(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes)
            throw new InvalidDataException($"Answer too large ({content.Headers.ContentLength} bytes)");
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxAnswerBytes)
                throw new InvalidDataException($"Answer too large (over {MaxAnswerBytes} bytes)");
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Finish(long code, string? failure, string body)
    {
        statusCode = code;
        error = failure;
        text = body;
        done = true; // written last: the main thread reads the rest once it sees this
        cancel.Dispose();
    }
}
