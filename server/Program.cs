/*
 * Starts the leaderboard server: it reads the options, loads the certificate, prepares the store,
 * and only then builds the web host and listens. A failure before that point prints one line to
 * stderr and ends the process, with code 2 for a bad command line and 1 for a certificate or store
 * that cannot be opened. The store and the rate limits live as long as the process and are
 * disposed when it returns.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Kavel.Server;
using Kavel.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

ServerOptions options;
try
{
    options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"serve: {e.Message}");
    return 2;
}
// Checked after Parse has succeeded, so --help beside a bad option still ends with code 2.
if (options.Help)
{
    Console.Write(ServerOptions.Usage);
    return 0;
}
if (!IPAddress.TryParse(options.Host, out var address) && options.Host != "localhost")
{
    Console.Error.WriteLine($"serve: --host expects an IP address or localhost, got '{options.Host}'");
    return 2;
}

X509Certificate2? certificate = null;
if (options.HttpsCert is not null)
{
    try
    {
        certificate = Certificates.Load(options.HttpsCert, options.HttpsKey, Environment.GetEnvironmentVariable(ServerOptions.CertPasswordVariable));
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
    {
        Console.Error.WriteLine($"serve: cannot load the certificate {options.HttpsCert}: {e.Message}");
        return 1;
    }
}

// Database! holds because Parse fills in a default path when --db is absent.
await using ILeaderboardStore store = options.PostgresConnection is { } pg
    ? new PostgresLeaderboardStore(pg)
    : new SqliteLeaderboardStore(options.Database!);
long lastStamp;
try
{
    // The schema has to exist before the largest stamp can be read from it.
    await store.InitialiseAsync(CancellationToken.None);
    lastStamp = await store.LastStampAsync(CancellationToken.None);
}
catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine($"serve: cannot open the board storage ({store.Description}): {e.Message}");
    return 1;
}

// The arguments are kept from the host, since ServerOptions has already parsed them under its own
// rules.
var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
builder.Logging.ClearProviders();
builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; });
builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
builder.WebHost.ConfigureKestrel(k =>
{
    k.AddServerHeader = false;
    // The endpoint stops reading past its own 4 KiB limit and answers 413 with a reason; this is the backstop.
    k.Limits.MaxRequestBodySize = 64 * 1024;
    k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
    // TryParse leaves address null for "localhost", which then means the IPv4 loopback address.
    var ip = address ?? IPAddress.Loopback;
    k.Listen(ip, options.Port, listen =>
    {
        if (certificate is not null)
            listen.UseHttps(certificate);
    });
});
builder.Host.ConfigureHostOptions(h => h.ShutdownTimeout = TimeSpan.FromSeconds(10));

var app = builder.Build();
var logger = app.Logger;
using var limits = new ClientRateLimits(options.PostLimit, options.QueryLimit);
var endpoint = new LeaderboardEndpoint(store, limits, options.TrustProxy, logger);
// Must come before RunAsync, or early posts could get stamps below those already stored.
endpoint.StartStampsAfter(lastStamp);

// Map takes any HTTP method, so the endpoint itself answers 405 for the wrong ones.
app.Map(LeaderboardEndpoint.Path, endpoint.HandleAsync);
app.MapGet("/health", () => Results.Text("OK\n", "text/plain; charset=utf-8"));

// The addresses are read only after start-up, when port 0 has been replaced by the port actually
// bound.
app.Lifetime.ApplicationStarted.Register(() =>
{
    var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
    foreach (var a in addresses ?? [])
        Console.WriteLine($"serve: listening on {a}{LeaderboardEndpoint.Path} ({store.Description})");
    Console.Out.Flush();
});
app.Lifetime.ApplicationStopping.Register(() => Console.WriteLine("serve: stopping"));

await app.RunAsync();
return 0;
