/*
 * Tests SettingsStore on a real file: typed values, unsaved changes, damaged or unreadable files
 * and a failed save. The store is static and keeps its values between calls, so Reset followed by
 * Open plays the part of a new process. Each test has its own temporary folder, and Dispose resets
 * the store so that its state does not reach the next test.
 */
using Kavel.Engine.Storage;
using Xunit;

namespace Kavel.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavel-settings-").FullName;

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the file calls below are
    /// written out in full.
    /// </summary>
    private string File => Path.Combine(folder, SettingsStore.FileName);

    public void Dispose()
    {
        SettingsStore.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void SavedValues_AreThereForANewProcess_WithTheirTypes()
    {
        SettingsStore.Open(File);
        SettingsStore.SetInt("Quality", 2);
        SettingsStore.SetFloat("MusicVolume", 0.35f);
        SettingsStore.SetString("Language", "Nederlands");
        SettingsStore.SetInt("Gone", 1);
        // Removed before the save, so the key must not come back when the file is read again.
        SettingsStore.DeleteKey("Gone");
        SettingsStore.Save();

        SettingsStore.Reset();
        SettingsStore.Open(File);

        Assert.Equal(2, SettingsStore.GetInt("Quality"));
        // Compared without a tolerance: the float must survive the trip through the file exactly.
        Assert.Equal(0.35f, SettingsStore.GetFloat("MusicVolume"));
        Assert.Equal("Nederlands", SettingsStore.GetString("Language"));
        Assert.False(SettingsStore.HasKey("Gone"));
        // A key holds one type: asking for another gives the default, as the game expects.
        Assert.Equal(-1f, SettingsStore.GetFloat("Quality", -1f));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    [Fact]
    public void UnsavedChanges_AreNotWritten()
    {
        SettingsStore.Open(File);
        SettingsStore.SetInt("Quality", 1);
        SettingsStore.Save();
        SettingsStore.SetInt("Quality", 3);
        // Reset must drop the pending 3 without writing it, otherwise the last check would not
        // find 1.
        Assert.True(SettingsStore.IsDirty);

        SettingsStore.Reset();
        SettingsStore.Open(File);
        Assert.Equal(1, SettingsStore.GetInt("Quality"));
    }

    /// <summary>
    /// Not all cases are broken JSON: some parse but have the wrong shape, a repeated key or a
    /// value that doesn't fit. 4294967296 is 2^32, too large for an int, and 1e999 is beyond a
    /// float. One bad entry is enough to reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"Quality\": \"high\"}}")]
    [InlineData("\0\0\0")]
    [InlineData("{\"ints\":{\"TricksUnlocked\":1,\"TricksUnlocked\":0}}")] // a key given twice: which one was meant?
    [InlineData("{\"floats\":{\"MusicVolume\":1e999}}")]
    [InlineData("{\"ints\":{\"Quality\":4294967296}}")]
    [InlineData("{\"strings\":{\"Language\":null}}")]
    [InlineData("{\"ints\":{\"Quality\":2}")] // cut short
    public void DamagedFile_LoadsEmpty_WarnsOnce_AndIsKeptAside(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var warnings = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Warning)
                warnings.Add(line);
        }
        // Attached before Open, because the warning is written during loading. The event is
        // static, so the handler must come off even when a check fails.
        Log.LineWritten += OnLine;
        try
        {
            SettingsStore.Open(File);
            Assert.False(SettingsStore.HasKey("Quality"));
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        // Fails on no warning as well as on a second one.
        var line = Assert.Single(warnings);
        Assert.StartsWith("SettingsStore :: ", line);
        Assert.Equal(content, System.IO.File.ReadAllText(File + ".bad"));

        // Saving afresh leaves the damaged copy alone.
        SettingsStore.SetInt("Quality", 1);
        SettingsStore.Save();
        Assert.Equal(content, System.IO.File.ReadAllText(File + ".bad"));
    }

    [Fact]
    public void SecondDamagedFile_DoesNotReplaceTheFirstKeptCopy()
    {
        System.IO.File.WriteAllText(File, "first");
        SettingsStore.Open(File);
        // The first file was moved aside by Open, so this makes a new one. With .bad taken, its
        // copy must go to .bad2.
        System.IO.File.WriteAllText(File, "second");
        SettingsStore.Open(File);

        Assert.Equal("first", System.IO.File.ReadAllText(File + ".bad"));
        Assert.Equal("second", System.IO.File.ReadAllText(File + ".bad2"));
    }

    [Fact]
    public void UnreadableFile_GivesDefaults_AndIsKeptAside()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Reading this fails with an I/O error, whoever runs the test.
        System.IO.File.CreateSymbolicLink(File, "/proc/self/mem");
        SettingsStore.Open(File);
        Assert.False(SettingsStore.HasKey("Quality"));
        // The link itself was moved, not a copy of what it points to. That frees the path, so the
        // save below can create an ordinary file there.
        Assert.Equal("/proc/self/mem", new FileInfo(File + ".bad").LinkTarget);

        SettingsStore.SetInt("Quality", 2);
        SettingsStore.Save();
        SettingsStore.Reset();
        SettingsStore.Open(File);
        Assert.Equal(2, SettingsStore.GetInt("Quality"));
    }

    [Fact]
    public void ASaveThatCannotBeWritten_IsAnErrorLine_NotACrash()
    {
        SettingsStore.Open(File);
        SettingsStore.SetInt("Quality", 2);
        Directory.CreateDirectory(File + ".tmp"); // the temporary file cannot be made
        var errors = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        }
        Log.LineWritten += OnLine;
        try
        {
            SettingsStore.Save();
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
        Assert.Contains("could not be saved", Assert.Single(errors));
        // The store must stay dirty after a failed save, so the change still counts as unsaved.
        Assert.True(SettingsStore.IsDirty);
    }
}
