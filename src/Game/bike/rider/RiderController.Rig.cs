using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Rider;

public sealed partial class RiderController
{
    /// <summary>Name of the child of each pedal foot link where the ankle goes.</summary>
    public const string AnkleTargetName = "Ankle";

    private AttachConstraint?[] footLinks = [];

    /// <inheritdoc/>
    protected override void Awake()
    {
        // Generation assembles the rig and then sets the coordinator up; it finds the rider here.
        if (SceneObject.GetComponentInParent<BikeController>() is { } coordinator)
            coordinator.riderControl = this;
    }

    // What the rider holds in a generated rig: it rides on the visual frame, its body on the physics
    // rider mass, its hands on the grip marks and its ankles above the pedal foot links.
    private void BindToRig(BikeController controller)
    {
        var rig = controller.Transform;
        var frameAnchor = rig.FindDeep("FrameAnchor");
        rootAttach ??= frameAnchor;
        frameAttach ??= frameAnchor?.Find("R_Frame");
        riderAttach ??= (controller.pBikeControl as PhysicsBikeController)?.riderJoint?.Transform
            ?? rig.FindDeep("P_Rider");
        var bars = controller.SceneObject.GetComponentInChildren<HandlebarModel>();
        lHandTarget ??= bars?.LeftGrip;
        rHandTarget ??= bars?.RightGrip;
        lFootTarget ??= AnkleTarget(rig.FindDeep("L_Pedal_FootLink"));
        rFootTarget ??= AnkleTarget(rig.FindDeep("R_Pedal_FootLink"));
        footLinks = [lFootTarget?.Parent?.SceneObject.GetComponent<AttachConstraint>(), rFootTarget?.Parent?.SceneObject.GetComponent<AttachConstraint>()];
        fpsCamTarget ??= (rider ?? Transform).FindDeep("Head");
    }

    // The ankle stands a sole's height above the pedal; the link turns with the frame, as the pedals do.
    private static Transform? AnkleTarget(Transform? link)
    {
        if (link is null)
            return null;
        var ankle = link.Find(AnkleTargetName);
        if (ankle is null)
        {
            ankle = new SceneObject(AnkleTargetName) { Layer = link.SceneObject.Layer }.Transform;
            ankle.SetParent(link, false);
        }
        ankle.LocalPosition = new Vector3(0f, RiderRig.SoleHeight, 0f);
        ankle.LocalRotation = Quaternion.Identity;
        return ankle;
    }

    // The foot links follow the pedals; put them there again now the cranks have turned this frame.
    private void SnapFootLinks()
    {
        foreach (var link in footLinks)
            link?.Apply();
    }
}
