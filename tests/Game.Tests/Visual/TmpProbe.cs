/*
 * Prints where the rider's joints and their goals sit on a generated bike, with a trick pose
 * switched on when one is named. The bike runs for half a second first, and a trick gets another
 * half second to take effect before the reading. Nothing is asserted, so a case fails only if
 * something throws.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Bike.Visual;
namespace Kavel.Game.Tests.Visual;
public class TmpProbe
{
    [Theory]
    [InlineData("Tarnwhelk", "")][InlineData("Scree", "")][InlineData("Scree", "Trick_NoHander")][InlineData("Scree", "Trick_Superman")]
    public void Probe(string id, string trick)
    {
        using var rig = new VisualRig(id);
        rig.Game.RunSeconds(0.5);
        var rc = rig.Root.GetComponentInChildren<RiderController>()!;
        if (trick != "") { rc.ToggleTrickAnim(trick, true); rig.Game.RunSeconds(0.5); }
        var f = rig.Visual.frameAnchor!;
        var r = rig.Root.GetComponentInChildren<RiderRig>()!;
        // Positions are given in the frame anchor's local space, so they compare between bikes
        // wherever each one stands.
        string P(Transform? t) { if (t is null) return "null"; var l = f.InverseTransformPoint(t.Position); return $"({l.X:F2},{l.Y:F2},{l.Z:F2})"; }
        Console.WriteLine($"PROBE {id} {trick} hips {P(r.Hips)} neck {P(r.Neck)} head {P(r.Head)} LH {P(r.LeftArm.End)} Lgoal {P(rc.lHandTarget)} LElbow {P(r.LeftArm.Mid)} LF {P(r.LeftLeg.End)} LFgoal {P(rc.lFootTarget)} Lknee {P(r.LeftLeg.Mid)} RF {P(r.RightLeg.End)} RFgoal {P(rc.rFootTarget)} hipsgoal {P(rc.rider!.Find("HipsGoal"))} model {P(rc.rider)} seat {P(rc.riderAttach)} root {P(rc.Transform)} look {P(rc.lookTarget)} w {rc.fullBodyIK!.solver.leftHandEffector.positionWeight} body {rc.fullBodyIK!.solver.bodyEffector.positionWeight} valid {rc.fullBodyIK.solver.IsValid} anim {rc.animator?.GetCurrentAnimatorStateInfo(0).normalizedTime}");
    }
}
