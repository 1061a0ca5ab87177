/*
 * Stands in for the bike, rider, HUD, services and spawner that the run code reaches through
 * interfaces, so tests can set inputs and read back what was called. Most fakes only record calls
 * in lists, counters or last-value fields and change nothing else. Callbacks are invoked before
 * the method returns, so no test has to wait for a result. FakeSpawner joins the parts: it puts a
 * real BikeController on a scene object, gives it the fake bike and rider, and initialises it.
 */
using System.Numerics;
using System.Text;
using Kavel.Engine;
using Kavel.Engine.Services;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Save;

namespace Kavel.Game.Tests.Core;

public sealed class FakeWheel : IBikeWheel
{
    public bool IsBraking { get; set; }
    public bool IsPedalling { get; set; }
    /// <summary>
    /// Starts out true, so a new bike stands on both wheels until a test lifts it.
    /// </summary>
    public bool IsGrounded { get; set; } = true;
    public Vector3 Position { get; set; }
}

/// <summary>A bike whose sensing the test sets directly.</summary>
public sealed class FakePhysicsBike : IPhysicsBike
{
    public FakeWheel Front { get; } = new() { Position = new Vector3(1f, 0.3f, 0f) };
    public FakeWheel Rear { get; } = new() { Position = new Vector3(0f, 0.3f, 0f) };
    public BikeController? InitWith;
    public int Spins;
    public List<(float Z, float Time)> Shifts { get; } = new();

    public void Init(BikeController controller) => InitWith = controller;
    public bool pump { get; set; }
    /// <summary>
    /// True with a single wheel down, so it cannot tell a full landing from a touch of one wheel.
    /// </summary>
    public bool OnGround => Front.IsGrounded || Rear.IsGrounded;
    public bool IsFakie { get; set; }
    public IBikeWheel? FrontWheel => Front;
    public IBikeWheel? RearWheel => Rear;
    /// <summary>
    /// Follows the rear wheel, so Move carries the frame along too.
    /// </summary>
    public Vector3 FramePosition => Rear.Position;

    // Riding forwards runs along -x, as the frame's right axis points backwards.
    public Vector3 FrameRight { get; set; } = Vector3.UnitX;
    /// <summary>
    /// Independent of the wheel positions: moving the bike leaves it unchanged, and only a test or
    /// the Airborne setter alters it.
    /// </summary>
    public float Height { get; set; }
    public float GetHeight() => Height;
    public void DoShift(float z, float moveTime) => Shifts.Add((z, moveTime));
    public void DoSpin() => Spins++;

    /// <summary>
    /// Sets both wheels and the height at once: true gives 5, false gives 0. Assign Height after
    /// it, or the value is overwritten. For wheels down at another height, set the two IsGrounded
    /// flags directly.
    /// </summary>
    public bool Airborne
    {
        set
        {
            Front.IsGrounded = !value;
            Rear.IsGrounded = !value;
            Height = value ? 5f : 0f;
        }
    }

    /// <summary>Moves both wheels by <paramref name="delta"/>.</summary>
    public void Move(Vector3 delta)
    {
        Front.Position += delta;
        Rear.Position += delta;
    }
}

internal sealed class FakeRider : IRider
{
    /// <summary>
    /// Holds the latest state per animator parameter. A parameter that was never toggled has no
    /// entry, and indexing it throws.
    /// </summary>
    public readonly Dictionary<string, bool> Flags = new();
    public int Tweaks;
    public void Init(BikeController controller) { }
    public void ToggleTrickAnim(string animatorParameter, bool on) => Flags[animatorParameter] = on;
    public void TrickTweaked() => Tweaks++;
}

internal sealed class FakeHud : IHudManager
{
    public readonly List<string> Calls = new();
    public string LastLine = "";
    public int LastComboScore;
    /// <summary>
    /// The invariant culture keeps the recorded text the same on machines that write a decimal
    /// comma: 1.5 becomes "UpdateTimer 1.50".
    /// </summary>
    public void UpdateTimer(float seconds) => Calls.Add("UpdateTimer " + seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
    public void UpdateComboScore(int score, float multiplier, StringBuilder line)
    {
        LastComboScore = score;
        // Takes a copy as text, because a StringBuilder can be changed by its owner after the
        // call. Combo updates are kept here and not in Calls.
        LastLine = line.ToString();
    }
    public void ToggleComboText(bool shown) => Calls.Add("ToggleComboText " + shown);
    public void UpdateScore(int score) => Calls.Add("UpdateScore " + score);
    public void OnComboComplete(int comboScore) => Calls.Add("OnComboComplete " + comboScore);
    public void OnChallengeComplete(int challengeNumber) => Calls.Add("OnChallengeComplete " + challengeNumber);
    public void TrickTweaked() => Calls.Add("TrickTweaked");
    public void LoadPauseMenu() => Calls.Add("LoadPauseMenu");
}

internal sealed class FakeUi : IUIManager
{
    public readonly List<string> Shown = new();
    public void ShowUI(string name, Action<bool>? onReady, bool hidePrevious)
    {
        // Recorded before the callback runs, so code inside onReady already finds the name in
        // Shown.
        Shown.Add(name);
        onReady?.Invoke(true);
    }
}

internal sealed class FakeLevelFlow : ILevelFlow
{
    public bool IsLoading { get; set; }
    public LevelList? activeEpisode { get; set; }
    public int activeLevel { get; set; }
    public readonly List<(int Level, InterstitialAdReason Reason)> Loads = new();
    public readonly List<string> SceneLoads = new();
    /// <summary>
    /// Only notes the request. IsLoading and activeLevel keep the values the test gave them.
    /// </summary>
    public void LoadLevel(int levelNumber, InterstitialAdReason reason) => Loads.Add((levelNumber, reason));
    public void LoadScene(string sceneName) => SceneLoads.Add(sceneName);
}

internal sealed class FakeLeaderboards : ILeaderboards
{
    public bool IsSignedIn { get; set; } = true;
    public readonly List<string> Inits = new();
    public readonly List<(string Scene, long Score, long Time)> Posts = new();
    public void InitLeaderboards(string sceneName) => Inits.Add(sceneName);
    public void UpdateLeaderboards(string sceneName, long score, long timeValue) => Posts.Add((sceneName, score, timeValue));
}

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Event, Dictionary<string, object?> Values)> Events = new();
    /// <summary>
    /// Copies the pairs at once, so a caller may reuse its list without altering recorded events. A
    /// key that occurs twice in one report makes ToDictionary throw, which fails the test.
    /// </summary>
    public void Report(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values) =>
        Events.Add((eventName, values.ToDictionary(v => v.Key, v => v.Value)));
    public int Count(string name) => Events.Count(e => e.Event == name);
}

internal sealed class FakeSaveSystem : ISaveSystem
{
    /// <summary>
    /// Loading hands out this same instance, so changes to it are visible without a save. Check
    /// Saves to learn whether a save was requested.
    /// </summary>
    public SaveManager.PlayerData? PlayerData { get; set; } = new();
    public int Saves;
    public void SavePlayerData(Action<bool> resultCallback)
    {
        Saves++;
        resultCallback(true);
    }
    public void LoadPlayerData(Action<SaveManager.PlayerData?> resultCallback) => resultCallback(PlayerData);
    public void ClearPlayerData(Action<bool> resultCallback) => resultCallback(true);
}

internal sealed class FakeMixer : IAudioMixer
{
    /// <summary>
    /// Collects values in call order whatever their parameter name; only the latest name is kept.
    /// </summary>
    public readonly List<float> Values = new();
    public string? LastName;
    public bool SetFloat(string name, float value)
    {
        LastName = name;
        Values.Add(value);
        return true;
    }
}

/// <summary>A start line: its presence keeps the run from starting by itself.</summary>
internal sealed class FakeStartLine : Behaviour, IRunStartTrigger
{
}

/// <summary>The bike generator of a test level: builds a coordinator over fakes.</summary>
internal sealed class FakeSpawner : Behaviour, IBikeSpawner
{
    public FakePhysicsBike Bike { get; } = new();
    public FakeRider Rider { get; } = new();
    public Kavel.Game.Tricks.TrickList? Tricks;
    public BikeController? Spawned;

    public void SpawnBike()
    {
        var rig = new SceneObject("Bike");
        var bike = rig.AddComponent<BikeController>();
        // The fakes and the trick list must be assigned before Init, which passes the controller
        // on to the bike. Tricks is read here, so a test has to set it before spawning.
        bike.pBikeControl = Bike;
        bike.riderControl = Rider;
        bike.trickList = Tricks;
        bike.Init();
        // Set last, so it is still null while Init runs for the first time.
        Spawned = bike;
    }
}
