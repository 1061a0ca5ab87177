/*
 * Checks how the server starts, stops and keeps its data, using real child processes. The tests
 * start their own servers through ServerProcess instead of taking the shared ones, because they
 * end them or expect them to refuse to start. BoardFixture.StoreArgs supplies a fresh board where
 * one is needed; a second start with the same arguments and environment opens the same board
 * again, which the restart checks rely on.
 */
using System.Net;
using Kavel.Server.Tests.Fixtures;
using Microsoft.Data.Sqlite;
using static Kavel.Server.Tests.Fixtures.BoardClient;

namespace Kavel.Server.Tests;

[Collection(BoardsCollection.Name)]
public sealed class LifecycleTests(BoardFixture boards)
{
    /// <summary>
    /// StoreArgs skips the PostgreSQL case where the cluster cannot run; a plain Theory would
    /// report that skip as a failure.
    /// </summary>
    [SkippableTheory]
    [InlineData(BoardFixture.Sqlite)]
    [InlineData(BoardFixture.Postgres)]
    public async Task EveryAnsweredPost_SurvivesAKillMinus9(string store)
    {
        var args = boards.StoreArgs(store, out var env);
        var server = await ServerProcess.StartAsync(["--post-limit", "0", .. args], env);
        const string table = "HighScores_Durable";
        var posts = new List<Task<Answer>>();
        for (int i = 0; i < 40; i++)
            posts.Add(server.PostResult(table, $"P{i}", i, 1000 + i));
        foreach (var a in await Task.WhenAll(posts))
            Assert.Equal("OK\n", a.Body);
        var last = await server.PostResult(table, "Last", 5000, 1);
        Assert.Equal("OK\n", last.Body);
        server.Kill(); // at once after the last answer
        server.Dispose();

        using var again = await ServerProcess.StartAsync(["--post-limit", "0", .. args], env);
        Assert.Equal(1, await again.Rank(table, "Last", false));
        // P0 has score 0, behind Last and P1 to P39: 40 better scores make rank 41, so a lost row
        // would show here.
        Assert.Equal(41, await again.Rank(table, "P0", false));
        Assert.Equal(10, (await again.Top(table, true)).Count);
        // Stamps go on increasing after the restart: a new equal score ranks after the old ones.
        await again.PostResult(table, "Later", 39, 5000);
        var top = await again.Top(table, false);
        Assert.Equal(["Last", "P39", "Later"], top.Take(3).Select(e => e.Name));
    }

    [Fact]
    public async Task Sigterm_StopsTheServerCleanly()
    {
        var args = boards.StoreArgs(BoardFixture.Sqlite, out var env);
        using var server = await ServerProcess.StartAsync(args, env);
        await server.PostResult("HighScores_Stop", "Ann", 1, 1);
        Assert.Equal(0, await server.TerminateAsync());
        // TerminateAsync returns after the output streams have ended, so the stopping line is
        // already in Output.
        Assert.Contains("serve: stopping", server.Output);
    }

    [Fact]
    public async Task ADatabaseFromANewerSchema_IsRefusedAtStart()
    {
        var args = boards.StoreArgs(BoardFixture.Sqlite, out var env);
        // The first run creates the schema and must have stopped before the version is changed in
        // its file.
        using (var first = await ServerProcess.StartAsync(args, env))
            Assert.Equal(0, await first.TerminateAsync());
        // For SQLite the arguments are "--db" and the path, so args[1] is the file. Without
        // pooling, disposing really closes the connection.
        using (var db = new SqliteConnection($"Data Source={args[1]};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE schema_info SET version = 99";
            cmd.ExecuteNonQuery();
        }
        var (code, output) = await ServerProcess.RunToExitAsync(args, env);
        Assert.Equal(1, code);
        Assert.Contains("schema version 99, newer than this server's 1", output);
    }

    [Fact]
    public async Task TheSqliteFile_IsInWalMode()
    {
        var args = boards.StoreArgs(BoardFixture.Sqlite, out var env);
        using var server = await ServerProcess.StartAsync(args, env);
        using var db = new SqliteConnection($"Data Source={args[1]};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        // WAL mode is recorded in the database file itself, so a separate connection sees what the
        // server set.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
    }

    [Theory]
    [InlineData(new[] { "--port", "70000" }, "--port expects a whole number from 0 to 65535")]
    [InlineData(new[] { "--colour" }, "unknown option --colour")]
    [InlineData(new[] { "--host", "not an address" }, "--host expects an IP address")]
    [InlineData(new[] { "--https-key", "k.pem" }, "--https-key needs --https-cert")]
    public async Task BadOptions_StopWithAOneLineReason(string[] args, string reason)
    {
        // RunToExitAsync puts "--port 0" in front, so the first case passes --port twice, 70000
        // last. Bad options exit with 2, the refused schema above with 1.
        var (code, output) = await ServerProcess.RunToExitAsync(args);
        Assert.Equal(2, code);
        Assert.Contains("serve: " + reason, output);
    }
}
