/*
 * Tests how SaveManager starts, saves and loads, using a real but temporary data folder.
 * SaveManager keeps its state in statics, so each test first creates a SaveTestFolder, which
 * points the data folder at a new directory and resets those statics, and resets them again on
 * disposal. A restart is played by calling ResetStatics and then Initialise.
 */
using Kavel.Game.Save;

namespace Kavel.Game.Tests.Save;

public class SaveManagerTests
{
    [Fact]
    public void SecondInitialise_DoesNothing_AndSkipsItsCallback()
    {
        using var folder = new SaveTestFolder();
        int calls = 0;
        SaveManager.Initialise(_ => calls++);
        var first = SaveManager.GetPlayerData;
        SaveManager.Initialise(_ => calls++);
        // Both callbacks raise the same counter, so 1 shows that the second one did not run.
        Assert.Equal(1, calls);
        Assert.Same(first, SaveManager.GetPlayerData);
        Assert.False(SaveManager.IsUpdating);
    }

    [Fact]
    public void BeforeInitialise_OperationsChangeNothing()
    {
        using var folder = new SaveTestFolder();
        bool called = false;
        SaveManager.LoadData(_ => called = true);
        SaveManager.SaveData();
        SaveManager.ClearData(true);
        Assert.False(called);
        Assert.Null(SaveManager.GetPlayerData);
        Assert.False(File.Exists(folder.SaveFile));
    }

    [Fact]
    public void SaveData_AddsWallClockTime_SinceTheLastLoadOrSave()
    {
        using var folder = new SaveTestFolder();
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        // The lambda captures the variable, not its value, so each later change to now moves the
        // manager's clock.
        SaveManager.Now = () => now;
        SaveManager.Initialise(null);

        now += TimeSpan.FromMinutes(5);
        SaveManager.SaveData();
        now += TimeSpan.FromSeconds(30);
        SaveManager.SaveData();
        // A clock set back adds nothing rather than taking time away.
        now -= TimeSpan.FromHours(2);
        SaveManager.SaveData();

        // 5 minutes are 300 s, the next save adds 30 s and the step back adds 0, which makes 330
        // s.
        Assert.Equal(TimeSpan.FromSeconds(330), SaveManager.GetPlayerData!.totalPlayTime);
        SaveTestFolder.ResetStatics();
        SaveManager.Initialise(null);
        // The statics were cleared, so this total has to come from the file.
        Assert.Equal(TimeSpan.FromSeconds(330), SaveManager.GetPlayerData!.totalPlayTime);
    }

    [Fact]
    public void ForeignRootFile_StillGivesAPlayableRecord()
    {
        using var folder = new SaveTestFolder();
        File.WriteAllBytes(folder.SaveFile, Kavel.Game.Save.Nrbf.NrbfGraphWriter.Write(
            new Kavel.Game.Save.Nrbf.NrbfClass("System.Object", null)));
        bool? ok = null;
        SaveManager.Initialise(r => ok = r);
        Assert.True(ok);
        Assert.NotNull(SaveManager.GetPlayerData);
    }
}
