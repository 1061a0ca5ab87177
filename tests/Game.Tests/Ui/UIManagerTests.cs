/*
 * Tests how UIManager queues, shows, covers and closes screens, using plain templates from a
 * temporary folder instead of the shipped ones. Show queues a request and records its callback in
 * calls as "name:result"; stepping the harness then lets the manager work through the queue. Tests
 * compare that list with ActiveUI, UiStack and loadedUI. The active screen isn't on the stack,
 * which holds only the screens it covers, lowest first.
 */
using Kavel.Engine;
using Kavel.Game.Ui;

namespace Kavel.Game.Tests.Ui;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Declared before the harness so that the resource root already points at the temporary
    /// templates when the game starts. Dispose goes the other way round: the game ends before its
    /// folder is deleted.
    /// </summary>
    private readonly ScreenFolder screens = new("A", "B", "C", "HUD", "PauseMenu", "HelpCrash");
    private readonly GameHarness game = new();
    private readonly UIManager ui;
    private readonly List<string> calls = new();

    public UIManagerTests()
    {
        ui = new SceneObject("UIManager").AddComponent<UIManager>();
    }

    public void Dispose()
    {
        game.Dispose();
        screens.Dispose();
    }

    private void Show(string name, bool hidePrevious = true) =>
        ui.ShowUI(name, ok => calls.Add(name + ":" + ok), hidePrevious);

    /// <summary>
    /// Throws if the screen was never loaded, so using it also asserts that loading took place.
    /// </summary>
    private SceneObject Loaded(string name) => ui.loadedUI[name];

    [Fact]
    public void TwoRequestsInOneFrame_AreShownInTurn_SecondOnTopOfTheFirst()
    {
        Show("A");
        Show("B");
        game.Step(3);

        Assert.Equal(["A:True", "B:True"], calls);
        Assert.Same(Loaded("B"), ui.ActiveUI);
        Assert.Equal([Loaded("A")], ui.UiStack);
        Assert.False(Loaded("A").ActiveSelf);
        Assert.True(Loaded("B").ActiveSelf);
        Assert.Same(ui.Transform, Loaded("B").Transform.Parent);
        Assert.Equal("B", Loaded("B").Name);
    }

    [Fact]
    public void RequestWithoutHidePrevious_LeavesTheCoveredScreenVisible()
    {
        Show("HUD");
        Show("HelpCrash", hidePrevious: false);
        game.Step(3);

        Assert.True(Loaded("HUD").ActiveSelf);
        Assert.True(Loaded("HelpCrash").ActiveSelf);
        Assert.Same(Loaded("HelpCrash"), ui.ActiveUI);
    }

    [Fact]
    public void CloseUI_BringsBackTheCoveredScreen_AndRestoresTheStack()
    {
        Show("A");
        game.Step(2);
        Show("B");
        game.Step(2);
        Show("C");
        game.Step(2);
        // Closing C must take B off this stack and make it active, leaving only A. C is hidden but
        // stays loaded.
        Assert.Equal([Loaded("A"), Loaded("B")], ui.UiStack);

        ui.CloseUI();

        Assert.Same(Loaded("B"), ui.ActiveUI);
        Assert.True(Loaded("B").ActiveSelf);
        Assert.False(Loaded("C").ActiveSelf);
        Assert.Equal([Loaded("A")], ui.UiStack);
    }

    [Fact]
    public void CloseUI_WithAnEmptyStack_KeepsTheBottomScreen()
    {
        Show("A");
        game.Step(2);

        // With nothing underneath to return to, closing leaves A active and visible, so the player
        // isn't left without a screen.
        ui.CloseUI();

        Assert.Same(Loaded("A"), ui.ActiveUI);
        Assert.True(Loaded("A").ActiveSelf);
    }

    [Fact]
    public void MissingTemplate_ReportsFalse_AndTheNextRequestStillWorks()
    {
        Show("NoSuchScreen");
        game.Step(2);
        Show("A");
        game.Step(2);

        Assert.Equal(["NoSuchScreen:False", "A:True"], calls);
        Assert.Same(Loaded("A"), ui.ActiveUI);
        Assert.Empty(ui.UiStack);
    }

    [Fact]
    public void BrokenTemplate_IsReportedAsNotShown_WithoutBreakingTheManager()
    {
        // The JSON itself is valid, but it names an unknown component type, so the failure comes
        // while the screen is being built and not while the file is found or parsed. The request
        // for A then shows that the queue isn't stuck.
        screens.Add("Broken", """{ "name": "Broken", "components": [ { "$type": "NoSuchComponent" } ] }""");
        Show("Broken");
        game.Step(2);
        Show("A");
        game.Step(2);

        Assert.Equal(["Broken:False", "A:True"], calls);
    }

    [Fact]
    public void ShowingTheActiveScreenAgain_ReportsFalse_WithoutADuplicateOnTheStack()
    {
        Show("A");
        game.Step(2);
        Show("B");
        game.Step(2);
        Show("B");
        game.Step(2);

        // The repeated request is still answered, with false. Had B been pushed as its own covered
        // screen, the stack would hold A and B, and closing would lead back to B.
        Assert.Equal(["A:True", "B:True", "B:False"], calls);
        Assert.Equal([Loaded("A")], ui.UiStack);
        Assert.False(ui.updatingUI);
    }

    [Fact]
    public void ReadyCallback_RunsAtTheEndOfTheFrameThatShowedTheScreen()
    {
        var shower = new SceneObject("shower").AddComponent<ShowInUpdate>();
        // Set before the first frame so that the component and the test write to one list, whose
        // order shows what ran first.
        shower.Calls = calls;
        game.Step();

        Assert.True(shower.ActiveSeenInLateUpdate);
        Assert.Equal(["A:False-at-late-update", "A:True"], calls);
    }

    private sealed class ShowInUpdate : Behaviour
    {
        public List<string> Calls = new();
        public bool ActiveSeenInLateUpdate;

        protected override void Update() =>
            UIManager.Instance!.ShowUI("A", ok => Calls.Add("A:" + ok), true);

        protected override void LateUpdate()
        {
            // Shown within the frame, but not yet reported.
            ActiveSeenInLateUpdate = UIManager.Instance!.ActiveUI?.Name == "A";
            // The marker goes in only if no callback has run yet. The expected list, marker first
            // and "A:True" second, therefore proves that the callback comes after LateUpdate in
            // the same frame.
            if (Calls.Count == 0)
                Calls.Add("A:False-at-late-update");
            // Stops Update from asking for A again in a later frame, which would add a second
            // answer to the list.
            Enabled = false;
        }
    }

    [Fact]
    public void Each_ScreenIsLoadedOnce_AndReusedAfterClosing()
    {
        Show("A");
        game.Step(2);
        Show("B");
        game.Step(2);
        var first = Loaded("B");
        ui.CloseUI();
        Show("B");
        game.Step(2);

        Assert.Same(first, Loaded("B"));
        // Inactive objects are included so that a hidden second copy of B would be counted too.
        Assert.Single(ui.Transform.SceneObject.GetComponentsInChildren<Kavel.Engine.Ui.Canvas>(includeInactive: true), c => c.SceneObject.Name == "B");
    }

    [Fact]
    public void PreloadGameUI_LoadsTheLevelScreensInactive_WithoutShowingAny()
    {
        // Preloading is a routine spread over frames, so the harness must run until it ends before
        // the loaded screens are compared. Their names are sorted by their place in GameScreens,
        // which keeps the check independent of the order in which the dictionary lists them.
        var preload = ui.StartRoutine(ui.PreloadGameUI());
        Assert.True(game.RunUntil(() => !preload.IsRunning, 1));

        // "EndLevel" and "HelpSlides" have no template here and are skipped.
        Assert.Equal(["HUD", "PauseMenu", "HelpCrash"], ui.loadedUI.Keys.OrderBy(k => Array.IndexOf(UIManager.GameScreens, k)));
        Assert.All(ui.loadedUI.Values, s => Assert.False(s.ActiveSelf));
        Assert.Null(ui.ActiveUI);
        Assert.Empty(calls);
    }

    [Fact]
    public void SecondManager_DestroysItself()
    {
        // The constructor's manager is already the instance, so the newcomer has to give way. A
        // frame is run before checking that its object is destroyed.
        var second = new SceneObject("second").AddComponent<UIManager>();
        game.Step();

        Assert.Same(ui, UIManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void HudAskedForEveryFrame_IsRequestedOnce_EvenWhenItCannotBeShown()
    {
        var lines = new List<string>();
        void Collect(LogLevel _, string line) => lines.Add(line);
        Log.LineWritten += Collect;
        try
        {
            // The template is removed before HUDManager.Instance is first read, because that read
            // is what asks for the HUD.
            File.Delete(Path.Combine(Kavel.Engine.Scenes.Resources.Root, "UI", "Mobile", "HUD.prefab.json"));
            for (int i = 0; i < 10; i++)
            {
                Assert.Null(HUDManager.Instance);
                game.Step();
            }
        }
        finally
        {
            Log.LineWritten -= Collect;
        }

        // Ten reads over ten frames leave one queue entry, so neither a waiting request nor a
        // failed one leads to another.
        Assert.Single(lines, l => l == "UIManager :: Adding HUD request to the queue.");
        Assert.Contains("HUDManager :: Show HUD : False", lines);
    }
}
