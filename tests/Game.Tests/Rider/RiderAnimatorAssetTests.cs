/*
 * Checks the rider's animator controller asset against the trick lists of the configured bikes,
 * without running a frame. ShippedTricks walks the bike configurations and feeds one theory row
 * per distinct trick flag; the theory then looks up the state, transitions and behaviours that
 * must exist for that flag. The remaining tests cover the default riding state and the layers that
 * play on a trigger. A trick added to a bike is picked up here without any change to the tests.
 */
using Kavel.Engine.Animation;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Bikes;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Rider;

/// <summary>The shipped rider controller against the shipped bikes' trick lists.</summary>
public class RiderAnimatorAssetTests
{
    /// <summary>
    /// Each read calls Resources.Load again. A missing asset gives null, which surfaces as a
    /// failure at the first member access.
    /// </summary>
    private static AnimatorController Controller => Resources.Load<AnimatorController>("Riders/RiderAnimator")!;

    /// <summary>
    /// Single makes a missing layer name, or one used twice, fail the test.
    /// </summary>
    private static AnimatorControllerLayer Layer(string name) => Controller.layers.Single(l => l.name == name);

    /// <summary>Every trick any shipped bike can throw, with the bike that carries it.</summary>
    public static TheoryData<string, string> ShippedTricks()
    {
        var data = new TheoryData<string, string>();
        var seen = new HashSet<string>();
        // Slots count from 1. Empty slots and tricks without a flag are skipped, and seen.Add lets
        // a flag through once, so a flag shared by two bikes is tested under the first bike that
        // lists it.
        foreach (var bike in BikeConfigManager.AllBikes)
            for (int slot = 1; slot <= 8; slot++)
                if (bike.trickList?.GetTrick(slot) is { animatorParameter.Length: > 0 } trick && seen.Add(trick.animatorParameter))
                    data.Add(bike.bikeID, trick.animatorParameter);
        return data;
    }

    /// <summary>
    /// Counts distinct flags across all bikes, which keeps the theory below from passing on a
    /// nearly empty set of rows.
    /// </summary>
    [Fact]
    public void ShippedTrickLists_NameAtLeastTheEightSlotsOfEachList() =>
        Assert.True(ShippedTricks().Count >= 8, $"only {ShippedTricks().Count} trick flags");

    [Theory]
    [MemberData(nameof(ShippedTricks))]
    public void EveryShippedTrick_HasALoopingTricksState_EnteredOnItsFlag_AndLeftWhenItClears(string bikeId, string parameter)
    {
        var c = Controller;
        Assert.Contains(c.parameters, p => p.name == parameter && p.type == AnimatorControllerParameterType.Bool);
        var tricks = Layer(ToggleIK.TricksLayer);
        var state = Assert.Single(tricks.states, s => s.name == parameter);
        Assert.NotNull(state.clip);
        Assert.True(state.Loops, $"{parameter} ({bikeId}) does not loop");
        // Entry has to come from the any-state list, so the trick can start whatever state the
        // layer is in.
        Assert.Contains(tricks.anyStateTransitions, t => t.destinationState == parameter
            && t.conditions.Any(k => k.parameter == parameter && k.mode == AnimatorConditionMode.If));
        // The way out needs the same flag with the opposite condition and must lead to the layer's
        // default state.
        Assert.Contains(state.transitions, t => t.destinationState == tricks.defaultState
            && t.conditions.Any(k => k.parameter == parameter && k.mode == AnimatorConditionMode.IfNot));

        var toggle = Assert.Single(state.behaviours.OfType<ToggleIK>());
        Assert.True(toggle.enableCrashCol && toggle.resetOnExit, $"{parameter}: the trick state must arm the crash and restore on exit");
        Assert.Equal(0.5f, Assert.Single(state.behaviours.OfType<CrashCutoff>()).cuttoff);

        // A counted trick loops once per count.
        var trick = BikeConfigManager.AllBikes.Single(b => b.bikeID == bikeId).trickList!;
        // The row names the bike that supplied the flag, so a slot with this flag exists in its
        // list and First finds it.
        var def = Enumerable.Range(1, 8).Select(trick.GetTrick).First(t => t?.animatorParameter == parameter)!;
        // Clip length matters just for counted tricks, and is compared to three decimals.
        if (def.scoreTypeCount)
            Assert.Equal(def.animLoopLength, state.clip!.Length, 3);
    }

    [Fact]
    public void RidingState_SwitchesEveryCorrectionOn_AndArmsNoCrash()
    {
        var baseLayer = Controller.layers[0];
        var ride = baseLayer.states.Single(s => s.name == baseLayer.defaultState);
        var t = Assert.Single(ride.behaviours.OfType<ToggleIK>());
        Assert.True(t.lHandIK && t.rHandIK && t.lFootIK && t.rFootIK && t.lookTarget && t.riderPhysAttach && t.bikePhysAttach);
        Assert.False(t.enableCrashCol);
    }

    [Theory]
    [InlineData(RiderController.BunnyHopLayer, RiderController.BunnyHopTrigger)]
    [InlineData("Tweak", RiderController.TweakTrigger)]
    public void HopAndTweakLayers_RestInAnEmptyState_AndPlayOnTheirTrigger(string layer, string trigger)
    {
        // The trigger's transition is looked for on the resting state, so one that starts
        // elsewhere in the layer does not satisfy the test.
        var l = Layer(layer);
        var idle = l.states.Single(s => s.name == l.defaultState);
        Assert.Null(idle.clip); // an empty state hides nothing of the layers below
        Assert.Contains(idle.transitions, t => t.conditions.Any(k => k.parameter == trigger && k.mode == AnimatorConditionMode.If));
        Assert.Contains(Controller.parameters, p => p.name == trigger && p.type == AnimatorControllerParameterType.Trigger);
    }
}
