using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kavel.Tests.Net;

/// <summary>A raw HTTP/1.1 listener on a free loopback port that answers as a test says, or not at all.</summary>
/// <remarks>
/// Written on sockets rather than a web framework so a test can also hang, send a bare status, or hang
/// up without answering, and see the request exactly as it came (headers and body bytes).
/// </remarks>
public sealed class StubHttpServer : IDisposable
{
    /// <summary>What the stub does with one request: answer it, or with null keep the connection open unanswered.</summary>
    public Func<StubRequest, StubAnswer?> Respond { get; set; } = _ => new StubAnswer(200, "");

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> open = new();

    public StubHttpServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public ConcurrentQueue<StubRequest> Requests { get; } = new();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var c in open)
            c.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            open.Add(client);
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            while (!stop.IsCancellationRequested)
            {
                var request = await ReadRequest(stream);
                if (request is null)
                    return;
                Requests.Enqueue(request);
                var answer = Respond(request);
                if (answer is null)
                    return; // hang: the connection stays open, unanswered, until the stub is disposed
                if (answer.HangUp)
                {
                    client.Close();
                    return;
                }
                byte[] body = Encoding.UTF8.GetBytes(answer.Body);
                string head = $"HTTP/1.1 {answer.Status} {answer.Reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body);
                await stream.FlushAsync();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    private async Task<StubRequest?> ReadRequest(NetworkStream stream)
    {
        var headerBytes = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(headerBytes))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                return null;
            headerBytes.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(headerBytes.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
            if (n == 0)
                return null;
            read += n;
        }
        return new StubRequest(parts[0], parts[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}

/// <summary>A request as the stub received it.</summary>
public sealed record StubRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>The form fields of the body, decoded, in order.</summary>
    public List<KeyValuePair<string, string>> Form() =>
        Body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .Select(kv => new KeyValuePair<string, string>(Uri.UnescapeDataString(kv[0]), Uri.UnescapeDataString(kv[1].Replace('+', ' '))))
            .ToList();
}

/// <summary>How the stub answers: a status and body, or hanging up without answering.</summary>
public sealed record StubAnswer(int Status, string Body, string Reason = "OK", bool HangUp = false)
{
    public static StubAnswer Ok(string body) => new(200, body);

    public static StubAnswer ServerError => new(500, "broken", "Internal Server Error");

    public static StubAnswer Close => new(0, "", HangUp: true);
}
