/*
 * Starts a leaderboard server for each chosen store and loads it over HTTP in two phases, first
 * posts and then queries, so the queries run against a filled table. Phase shares numbered
 * requests among a fixed set of concurrent clients and returns the completed count, the elapsed
 * time and the sorted latencies, which Print turns into one table row. The database cluster and
 * the temporary folder outlive each server and are removed at the end, even after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Kavel.Server.Tests.Fixtures;

// Loopback figures for the leaderboard server: posts filling a table of names, then rank and list
// queries on it, on SQLite and on a private PostgreSQL cluster. Bounded in count and in time.
int names = 10_000, queries = 5_000, concurrency = 16;
// Limits each phase separately, so a store can take about twice this plus its start-up.
double maxSeconds = 90;
var stores = new List<string> { "sqlite", "postgres" };
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--names": names = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--queries": queries = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--concurrency": concurrency = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seconds": maxSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--store": stores = [args[++i]]; break;
        default:
            Console.Error.WriteLine("usage: leaderboard bench [--names N] [--queries N] [--concurrency C] [--seconds S per phase] [--store sqlite|postgres]");
            return 2;
    }
}

// One connection per client, so that requests don't queue inside the handler and inflate the
// latencies.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency }) { Timeout = TimeSpan.FromSeconds(30) };
Console.WriteLine($"leaderboard bench: {names} names posted, {queries} queries, {concurrency} clients, at most {maxSeconds:0} s a phase");
Console.WriteLine($"{"store",-10} {"phase",-8} {"requests",9} {"req/s",9} {"p50 ms",8} {"p99 ms",8}");

string folder = Directory.CreateTempSubdirectory("kavel-lb-bench-").FullName;
PostgresCluster? cluster = null;
try
{
    foreach (var store in stores)
    {
        var env = new Dictionary<string, string?>();
        string[] storeArgs;
        if (store == "postgres")
        {
            // Created at most once, when this store is first reached; each pass then gets a
            // database of its own.
            cluster ??= new PostgresCluster(durable: true);
            if (cluster.SkipReason is not null)
            {
                Console.WriteLine($"{store,-10} skipped: {cluster.SkipReason}");
                continue;
            }
            env["KAVEL_LB_POSTGRES"] = cluster.NewDatabase();
            storeArgs = [];
        }
        else
        {
            storeArgs = ["--db", Path.Combine(folder, "bench.db")];
        }
        // Disposed at the end of each pass, so the server is gone before the finally block removes
        // the cluster and folder.
        using var server = await ServerProcess.StartAsync(["--post-limit", "0", "--query-limit", "0", .. storeArgs], env);
        const string table = "HighScores_Bench";

        // The multipliers share no factor with their moduli, which scatters the values without
        // early repeats: i = 200 gives score 583800 and time 446800. The long suffix matters, as i
        // * 104729 would overflow an int beyond i = 20505.
        var posts = await Phase(server.Endpoint, names, maxSeconds, i =>
            $"post_leaderboard=true&tableID={table}&name=Player{i:00000}&score={(i * 7919L) % 1_000_000}&time={1000 + (i * 104729L) % 500_000}");
        Print(store, "post", posts);
        // Cycles through four query kinds. The rank queries stride through the names and wrap:
        // with 10,000 names, i = 400 asks for Player02400.
        var reads = await Phase(server.Endpoint, queries, maxSeconds, i => (i % 4) switch
        {
            0 => $"get_rank_score=true&tableID={table}&name=Player{(i * 31) % names:00000}",
            1 => $"get_rank_time=true&tableID={table}&name=Player{(i * 37) % names:00000}",
            2 => $"get_scores=true&tableID={table}",
            _ => $"get_times=true&tableID={table}",
        });
        Print(store, "query", reads);
    }
}
finally
{
    cluster?.Dispose();
    Directory.Delete(folder, recursive: true);
}
return 0;

async Task<(int Count, double Seconds, double[] Millis)> Phase(string endpoint, int count, double seconds, Func<int, string> body)
{
    var latencies = new double[count];
    // Starts at -1 because Interlocked.Increment returns the new value, making the first request
    // 0. Each index goes to one client, so the latency slots need no lock.
    int next = -1, done = 0;
    var clock = Stopwatch.StartNew();
    async Task Client()
    {
        // Checked only between requests, so one already sent is still finished and counted after
        // the limit.
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            int i = Interlocked.Increment(ref next);
            if (i >= count)
                return;
            var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body(i)));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            long start = Stopwatch.GetTimestamp();
            using var response = await http.PostAsync(endpoint, content);
            await response.Content.ReadAsStringAsync();
            // A failure ends this client alone; WhenAll rethrows it once the others have stopped.
            if (!response.IsSuccessStatusCode)
                throw new InvalidOperationException($"request {i} answered {(int)response.StatusCode}");
            latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Interlocked.Increment(ref done);
        }
    }
    await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Client()));
    clock.Stop();
    // Slots still at zero belong to requests that never completed, so they are dropped before
    // sorting.
    var taken = latencies.Where(l => l > 0).Order().ToArray();
    return (done, clock.Elapsed.TotalSeconds, taken);
}

// Nearest-rank percentile on ascending input: with 10 values, p50 takes index 4 and p99 index 9.
// No values give NaN.
static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

// The rate divides completed requests by the phase's wall time, so it reflects the clients working
// together.
static void Print(string store, string phase, (int Count, double Seconds, double[] Millis) r) =>
    Console.WriteLine($"{store,-10} {phase,-8} {r.Count,9} {r.Count / r.Seconds,9:0} {Percentile(r.Millis, 0.5),8:0.00} {Percentile(r.Millis, 0.99),8:0.00}");
