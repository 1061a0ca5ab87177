using Kavel.App;
using Kavel.Game.Leaderboards;

namespace Kavel.Game.Tests.Leaderboards;

public class LeaderboardUrlOptionTests
{
    [Theory]
    [InlineData(new string[0], "http://127.0.0.1:5080")]
    [InlineData(new[] { "--leaderboard-url", "https://boards.example.org/" }, "https://boards.example.org")]
    [InlineData(new[] { "--leaderboard-url=http://10.0.0.2:8080/base" }, "http://10.0.0.2:8080/base")]
    public void LeaderboardUrl_IsTheServerTheEndpointPathGoesAfter(string[] args, string server)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(server, options.LeaderboardUrl);
        Assert.Equal(server + "/sandbox/tarnwhelkgame_leaderboard/highscore.php", WebGLLeaderboards.EndpointOf(options.LeaderboardUrl));
    }

    [Theory]
    [InlineData("boards.example.org")]
    [InlineData("ftp://boards.example.org")]
    [InlineData("http://user:secret@boards.example.org")]
    [InlineData("http://boards.example.org/?table=x")]
    public void LeaderboardUrl_RefusesWhatIsNotAPlainWebAddress(string url)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--leaderboard-url", url]));
        Assert.StartsWith("--leaderboard-url expects", e.Message);
    }
}
