using System.Net;
using System.Threading.RateLimiting;

namespace Kavel.Server;

/// <summary>Per-client-address limits: result posts and queries each have their own budget per minute.</summary>
public sealed class ClientRateLimits : IDisposable
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly PartitionedRateLimiter<string>? posts;
    private readonly PartitionedRateLimiter<string>? queries;

    public ClientRateLimits(int postsPerMinute, int queriesPerMinute)
    {
        posts = Create(postsPerMinute);
        queries = Create(queriesPerMinute);
    }

    /// <summary>Takes one request from the address's budget; null when allowed, else the seconds to wait.</summary>
    public int? TryAcquire(string client, bool post)
    {
        var limiter = post ? posts : queries;
        if (limiter is null)
            return null;
        using var lease = limiter.AttemptAcquire(client);
        if (lease.IsAcquired)
            return null;
        return lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait)
            ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))
            : (int)Window.TotalSeconds;
    }

    /// <summary>The address a request is counted under: the socket's peer, or with a trusted proxy the last X-Forwarded-For hop.</summary>
    public static string ClientOf(HttpContext context, bool trustProxy)
    {
        if (trustProxy)
        {
            string? header = context.Request.Headers["X-Forwarded-For"].LastOrDefault();
            if (header is not null)
            {
                // The proxy appends the address it saw; earlier hops are the sender's own claims.
                string last = header.Split(',')[^1].Trim();
                if (IPAddress.TryParse(last, out var forwarded))
                    return Normalise(forwarded);
            }
        }
        return context.Connection.RemoteIpAddress is { } address ? Normalise(address) : "unknown";
    }

    private static string Normalise(IPAddress address) =>
        (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();

    private static PartitionedRateLimiter<string>? Create(int perMinute) =>
        perMinute <= 0
            ? null
            : PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetFixedWindowLimiter(client,
                _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = Window, QueueLimit = 0, AutoReplenishment = true }));

    public void Dispose()
    {
        posts?.Dispose();
        queries?.Dispose();
    }
}
