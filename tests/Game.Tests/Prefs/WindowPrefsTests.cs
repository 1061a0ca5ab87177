/*
 * Checks the window settings: which sizes are offered, how the window's last state is stored, and
 * how choosing a size resizes it. A choice is an index into GetAllowedResolutions, so the list's
 * order gives WindowScreenRes its meaning.
 */
using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Prefs;

namespace Kavel.Game.Tests.Prefs;

public sealed class WindowPrefsTests
{
    [Fact]
    public void AllowedResolutions_AreTheDisplaysSize_AndTheCommonSizesThatFit_AtItsRefreshRate()
    {
        using var harness = new GameHarness();
        var list = PlayerPrefsManager.GetAllowedResolutions();
        // The display's own size must come first; the harness's display is 1280 by 720 at 60.
        Assert.Equal((1280, 720, 60), list[0]);
        Assert.Contains((800, 600, 60), list);
        Assert.All(list, r => Assert.True(r.Width <= 1280 && r.Height <= 720 && r.RefreshRate == 60));
        Assert.Equal(list.Count, list.Distinct().Count());
    }

    [Fact]
    public void TheWindowAsLeft_IsStored_ItsSizeOnlyWhileWindowed()
    {
        using var harness = new GameHarness();
        PlayerPrefsManager.RememberWindowState(1000, 700, fullScreen: false);
        // The full-screen call updates only the flag: the stored size stays 1000 by 700, not 1920
        // by 1080.
        PlayerPrefsManager.RememberWindowState(1920, 1080, fullScreen: true);
        SettingsStore.Save();
        SettingsStore.Reset();
        SettingsStore.Open();
        Assert.Equal((true, 1000, 700), PlayerPrefsManager.StoredWindow());
    }

    [Fact]
    public void ChoosingAnAllowedResolution_ResizesTheWindow_AndRemembersTheSize()
    {
        using var harness = new GameHarness();
        // Looks the index up by width, so the test does not depend on where 800 by 600 stands.
        int index = PlayerPrefsManager.GetAllowedResolutions().ToList().FindIndex(r => r.Width == 800);
        PlayerPrefsManager.WindowScreenRes = index;
        var (_, width, height) = PlayerPrefsManager.StoredWindow();
        Assert.Equal((800, 600), (width, height));
        PlayerPrefsManager.WindowScreenRes = 99; // not a choice: nothing changes
        Assert.Equal(index, PlayerPrefsManager.WindowScreenRes);
    }
}
