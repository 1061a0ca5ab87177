using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Host;
using Kavel.Game.Leaderboards;

namespace Kavel.Game.Tests.Leaderboards;

[Collection("Leaderboards")]
public sealed class LeaderboardEntryTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose()
    {
        GameHost.Edition = Edition.Desktop;
        game.Dispose();
    }

    [Theory]
    [InlineData(Edition.Web, 12345, "02.03.45")]
    [InlineData(Edition.Mobile, 61500, "01.01.50")]
    // Rounded to hundredths before the split: 59.999 s is a whole minute, not 00.60.00.
    [InlineData(Edition.Mobile, 59999, "01.00.00")]
    [InlineData(Edition.Mobile, 59994, "00.59.99")]
    [InlineData(Edition.Desktop, 5999, "00.59.99")]
    [InlineData(Edition.Web, 0, "00.00.00")]
    [InlineData(Edition.Web, 8640000, "1440.00.00")]
    public void SetData_Time_ShowsMinutesAndSecondsInThePlatformsUnit(Edition edition, long value, string shown)
    {
        GameHost.Edition = edition;
        var row = Row();
        row.SetData(3, "Ann", value, EScoreFormat.eTime);
        Assert.Equal("#3", row.rankText!.text);
        Assert.Equal("Ann", row.playerNameText!.text);
        Assert.Equal(shown, row.scoreText!.text);
    }

    [Fact]
    public void SetData_Score_ShowsTheNumber()
    {
        var row = Row();
        row.SetData(-1, "-", 1234567, EScoreFormat.eScore);
        Assert.Equal("#-1", row.rankText!.text);
        Assert.Equal("1234567", row.scoreText!.text);
    }

    [Fact]
    public void UserManager_HidesItsPanel_AtCreation()
    {
        var panel = new SceneObject("NamePanel");
        var manager = panel.AddComponent<WebGLUserManager>();
        game.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Enter Name", manager.username);
    }

    private static LeaderboardEntry Row()
    {
        var obj = new SceneObject("Row");
        var row = obj.AddComponent<LeaderboardEntry>();
        row.rankText = new SceneObject("Rank").AddComponent<Text>();
        row.playerNameText = new SceneObject("Name").AddComponent<Text>();
        row.scoreText = new SceneObject("Score").AddComponent<Text>();
        return row;
    }
}
