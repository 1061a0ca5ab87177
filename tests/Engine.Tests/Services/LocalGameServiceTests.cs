/*
 * Tests LocalGameService, which keeps cloud variables in a local file, from sign-in through
 * saving, loading and merging. Each test has its own temporary folder, and a second service on the
 * same path plays the part of a later session or another device.
 */
using Kavel.Engine.Services;

namespace Kavel.Engine.Tests.Services;

public sealed class LocalGameServiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kavel-service-").FullName;

    /// <summary>
    /// Hides System.IO.File inside this class, so calls to that type are written in full. The path
    /// is only composed here; no file is created.
    /// </summary>
    private string File => Path.Combine(folder, LocalGameService.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Requests_FailWhileSignedOut()
    {
        var service = new LocalGameService(File);
        service.GetCloudVariable("LevelData", CloudConflictPolicy.HighestValue, "").Value = "x";
        bool loaded = false;
        service.CloudLoadCompleted += _ => loaded = true;
        Assert.False(service.LoadCloudData());
        Assert.False(service.SaveCloudData());
        // A refused load does not raise the completion event either, so callers must look at the
        // return value.
        Assert.False(loaded);
        Assert.False(System.IO.File.Exists(File));
    }

    [Fact]
    public void SignIn_RaisesTheEvent_InOrder_AndSetsThePlayer()
    {
        var service = new LocalGameService(File);
        var seen = new List<string>();
        service.SignInChanged += s => seen.Add($"a{s}");
        service.SignInChanged += s => seen.Add($"b{s}");
        service.SignIn("p1");
        Assert.Equal("p1", service.PlayerId);
        service.SignOut();
        Assert.Null(service.PlayerId);
        // Handlers run in the order they subscribed, for signing in and out alike.
        Assert.Equal(["aTrue", "bTrue", "aFalse", "bFalse"], seen);
    }

    [Fact]
    public void SavedVariables_ComeBack_InANewService()
    {
        var first = new LocalGameService(File);
        first.SignIn("p1");
        first.GetCloudVariable("BikePref", CloudConflictPolicy.LatestValue, "").Value = "|Dirt-dj";
        Assert.True(first.SaveCloudData());

        var second = new LocalGameService(File);
        // Obtained before the load, and later updated in place; the item count stays 0 until the
        // stored data arrives.
        var pref = second.GetCloudVariable("BikePref", CloudConflictPolicy.LatestValue, "");
        Assert.Equal(0, second.CloudItemCount);
        second.SignIn("p1");
        bool? status = null;
        second.CloudLoadCompleted += ok => status = ok;
        Assert.True(second.LoadCloudData());
        Assert.True(status);
        Assert.Equal("|Dirt-dj", pref.Value);
        Assert.Equal(1, second.CloudItemCount);
    }

    /// <summary>
    /// HighestValue keeps the greater text whichever side holds it: "|a-1|b-2" beats its own prefix
    /// "|a-1". LatestValue keeps the unsent local change over the stored copy.
    /// </summary>
    [Theory]
    [InlineData(CloudConflictPolicy.HighestValue, "|a-1", "|a-1|b-2", "|a-1|b-2")] // the stored copy is greater
    [InlineData(CloudConflictPolicy.HighestValue, "|a-1|b-2|c-3", "|a-1", "|a-1|b-2|c-3")] // the local change is greater
    [InlineData(CloudConflictPolicy.LatestValue, "local", "stored-earlier", "local")]
    public void UnsentLocalChange_MeetsTheStoredCopy_ByPolicy(CloudConflictPolicy policy, string local, string stored, string expected)
    {
        var other = new LocalGameService(File);
        other.SignIn("p1");
        other.GetCloudVariable("V", policy, "").Value = stored;
        other.SaveCloudData();

        var service = new LocalGameService(File);
        service.SignIn("p1");
        var v = service.GetCloudVariable("V", policy, "");
        // Set but not saved before the load, which is what makes the two values conflict.
        v.Value = local;
        service.LoadCloudData();
        Assert.Equal(expected, v.Value);
    }

    [Fact]
    public void DamagedFile_IsKeptAside_AndTheLoadReportsFailure()
    {
        System.IO.File.WriteAllText(File, "{ not json");
        var service = new LocalGameService(File);
        service.SignIn("p1");
        bool? status = null;
        service.CloudLoadCompleted += ok => status = ok;
        service.LoadCloudData();
        // A null status, meaning the event never came, would fail this assertion too.
        Assert.False(status);
        Assert.True(System.IO.File.Exists(File + ".bad"));
    }

    [Fact]
    public void Reset_PutsTheDefaultBack_AsAChangeToSend()
    {
        var service = new LocalGameService(File);
        service.SignIn("p1");
        var v = service.GetCloudVariable("LevelData", CloudConflictPolicy.HighestValue, "");
        v.Value = "|x-1";
        service.SaveCloudData();
        v.Reset();
        Assert.True(v.IsDirty);
        Assert.Equal("", v.Value);
        // The count falls to 0 at once, although the reset has not been saved yet.
        Assert.Equal(0, service.CloudItemCount);
    }
}
