/*
 * Starts the server through the repository's serve script instead of directly, posts one result
 * and ends it with a termination request. The test is skipped when the script cannot be found.
 */
using Kavel.Server.Tests.Fixtures;
using static Kavel.Server.Tests.Fixtures.BoardClient;

namespace Kavel.Server.Tests;

[Collection(BoardsCollection.Name)]
public sealed class ServeScriptTests(BoardFixture boards)
{
    private static string? RepositoryRoot()
    {
        // Climbs from the test assembly's folder until one folder holds both files, so a stray
        // file named serve alone does not match; past the drive root Parent is null and the loop
        // ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "serve")) && File.Exists(Path.Combine(dir.FullName, "Kavel2.slnx")))
                return dir.FullName;
        return null;
    }

    [SkippableFact]
    public async Task Serve_BuildsAndExecsTheServer_SoItsPidTakesTheSigterm()
    {
        string? root = RepositoryRoot();
        Skip.If(root is null, "the repository (with ./serve) is not above the test assembly");
        var args = boards.StoreArgs(BoardFixture.Sqlite, out var env);
        // The first run builds the server in Release; later runs start at once.
        using var server = await ServerProcess.StartAsync(args, env, Path.Combine(root!, "serve"), startSeconds: 240);
        Assert.Equal("OK\n", (await server.PostResult("HighScores_Serve", "Ann", 3, 4)).Body);
        Assert.Equal(0, await server.TerminateAsync());
        Assert.Contains("serve: stopping", server.Output);
    }
}
