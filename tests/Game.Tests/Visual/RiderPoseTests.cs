/*
 * Switches tricks and pumping on and off and reads the outcome from limb positions and from the
 * rig's own Crouch and LeftHandOff values. Tricks are toggled directly on the RiderRig by their
 * animation flag, and time is run after each toggle so that the pose has blended in or out before
 * it is read. Trick poses are compared by the one point that moved most.
 */
using System.Numerics;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Visual;

public sealed class RiderPoseTests
{
    /// <summary>
    /// The order matters, because Difference pairs the points of two poses by index.
    /// </summary>
    private static Vector3[] Limbs(RiderRig r) =>
        [r.LeftArm.End.Position, r.RightArm.End.Position, r.LeftLeg.End.Position, r.RightLeg.End.Position, r.Neck!.Position];

    /// <summary>
    /// Takes the largest distance, not the mean, so one moved limb is enough: a hand 0.2 m away
    /// with the other points unmoved gives 0.2.
    /// </summary>
    private static float Difference(Vector3[] a, Vector3[] b) => a.Zip(b, Vector3.Distance).Max();

    [Fact]
    public void EveryShippedAirTrick_HasItsOwnPose_AndTheRiderReturnsToTheBarsAfterward()
    {
        using var rig = new VisualRig("Tarnwhelk");
        // Reads slots 1 to 8 of both lists and drops empty slots and tricks without a flag.
        // Distinct is needed because a flag named in both lists would be posed twice and then fail
        // as looking like itself.
        var tricks = new[] { "Tricks/DirtTricks", "Tricks/DownhillTricks" }
            .Select(path => Resources.Load<TrickList>(path)!)
            .SelectMany(list => Enumerable.Range(1, 8).Select(list.GetTrick))
            .Where(t => t is not null && !string.IsNullOrEmpty(t.animatorParameter))
            .Select(t => t!.animatorParameter)
            .Distinct()
            .ToList();
        // Without this check, lists that came back nearly empty would let the loops below pass
        // with little tested.
        Assert.True(tricks.Count >= 8, $"shipped trick lists name {tricks.Count} animation flags");
        rig.Game.RunSeconds(0.5);
        var riding = Limbs(rig.Rider);
        var poses = new List<(string Name, Vector3[] Limbs)>();
        foreach (var trick in tricks)
        {
            rig.Rider.ToggleTrickAnim(trick, true);
            rig.Game.RunSeconds(0.6);
            var frameOrigin = rig.Visual.frameAnchor!;
            // In the frame's space, so the bike's own motion does not count as a pose.
            poses.Add((trick, Limbs(rig.Rider).Select(frameOrigin.InverseTransformPoint).ToArray()));
            rig.Rider.ToggleTrickAnim(trick, false);
            rig.Game.RunSeconds(0.6);
            // The rig is shared by all tricks, so each must be fully gone before the next starts,
            // or the next pose would be a mix of two.
            Assert.Empty(rig.Rider.ActiveTricks);
            Assert.InRange(Vector3.Distance(rig.Rider.LeftArm.End.Position, rig.Root.GetComponentInChildren<HandlebarModel>()!.LeftGrip!.Position), 0f, 0.03f);
        }
        var ridingLocal = riding.Select(rig.Visual.frameAnchor!.InverseTransformPoint).ToArray();
        foreach (var (name, limbs) in poses)
            Assert.True(Difference(limbs, ridingLocal) > 0.12f, $"{name} looks like plain riding");
        // Starting j at i + 1 compares each pair once and no pose with itself.
        for (int i = 0; i < poses.Count; i++)
            for (int j = i + 1; j < poses.Count; j++)
                Assert.True(Difference(poses[i].Limbs, poses[j].Limbs) > 0.08f, $"{poses[i].Name} and {poses[j].Name} look alike");
    }

    [Fact]
    public void NoHander_TakesBothHandsOffTheBars_WhileFeetStayOnThePedals()
    {
        using var rig = new VisualRig("Scree");
        var bars = rig.Root.GetComponentInChildren<HandlebarModel>()!;
        var crank = rig.Root.GetComponentInChildren<CrankModel>()!;
        rig.Rider.ToggleTrickAnim("Trick_NoHander", true);
        rig.Game.RunSeconds(0.5);
        // The comparison is exact, so the hand must have let go completely within the half second,
        // not merely be on its way.
        Assert.Equal(1f, rig.Rider.LeftHandOff);
        Assert.True(Vector3.Distance(rig.Rider.LeftArm.End.Position, bars.LeftGrip!.Position) > 0.25f);
        Assert.True(Vector3.Distance(rig.Rider.RightArm.End.Position, bars.RightGrip!.Position) > 0.25f);
        Assert.InRange(Vector3.Distance(rig.Rider.LeftLeg.End.Position - crank.LeftPedal!.Up * RiderRig.SoleHeight, crank.LeftPedal.Position), 0f, 0.03f);
    }

    [Fact]
    public void Pump_Crouches_AndRelease_StandsBackUp()
    {
        using var rig = new VisualRig("Scree");
        rig.Game.RunSeconds(0.5);
        // The resting crouch is measured after settling, and both later checks are relative to it.
        // Crouch grows as the rider goes down.
        float standing = rig.Rider.Crouch;
        Kavel.Game.Input.InputManager.PumpPressed = true;
        rig.Game.RunSeconds(0.6);
        Assert.True(rig.Rider.Crouch > standing + 0.4f);
        Kavel.Game.Input.InputManager.PumpPressed = false;
        rig.Game.RunSeconds(0.8);
        Assert.InRange(rig.Rider.Crouch, standing - 0.01f, standing + 0.01f);
    }
}
