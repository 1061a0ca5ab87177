/*
 * Assembles a bike by instantiating the generic rig and fitting a configuration's parts into it.
 * GenerateBike reads the bike and paint fields, which SpawnBike fills beforehand, and makes
 * short-lived copies of the part templates at the rig's own pose, so the positions of their
 * attachment points can be used directly as world positions. It works from the frame outward,
 * because the fork, wheel and counterweight steps reuse the steering head, the axle positions and
 * the bodies placed earlier. Models have to leave the copies before the last step destroys them.
 * The static helpers at the end move bodies, anchors and models, and mostly do nothing when their
 * target is missing.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Bikes;

public sealed partial class BikeGenerator
{
    /// <summary>Builds the bike of <see cref="bike"/> with <see cref="paint"/> at <paramref name="startingPosition"/>.</summary>
    public SceneObject? GenerateBike(Vector3 startingPosition)
    {
        var config = bike;
        // Handlebars and the rear wheel are not required here: step 7 is skipped without
        // handlebars, and the rear wheel falls back to the front wheel's part.
        if (config is null || config.frame is null || config.frontWheel is null || config.forks is null)
        {
            Log.Error($"BikeGenerator :: bike '{config?.bikeID}' lacks parts; nothing spawned");
            return null;
        }
        // A rig assigned on the component wins over the default resource.
        var template = bikeRig ?? Resources.Load<SceneObject>(DEFAULT_RIG);
        if (template is null)
        {
            Log.Error($"BikeGenerator :: no bike rig at '{DEFAULT_RIG}'");
            return null;
        }

        // 1. The rig, named after the bike. Its +x points to the bike's rear, so a bike that rides
        // toward +x is turned half round about y.
        var facing = Transform.Rotation * (rideTowardPositiveX ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);
        var root = SceneObject.Instantiate(template, startingPosition, facing);
        root.Name = config.bikeID;
        var controller = root.GetComponent<BikeController>();
        var physics = root.GetComponentInChildren<PhysicsBikeController>();
        // From here a failure returns the bare rig, which stays in the scene, and leaves
        // SpawnedBike as it was.
        if (physics is null || physics.frameRB is null)
        {
            Log.Error("BikeGenerator :: the bike rig has no physics bike");
            return root;
        }
        var copies = new List<SceneObject>(5);
        // Instantiates a part at the same position and rotation as the rig. Since parts are
        // authored in rig space, an attachment point on the copy then stands where it belongs on
        // this bike.
        T Copy<T>(T part) where T : Component
        {
            var copy = SceneObject.Instantiate(part.SceneObject, startingPosition, facing);
            // A copy only lends its values and models: it must not collide while it waits to be destroyed.
            copy.SetActive(false);
            copies.Add(copy);
            return copy.GetComponent<T>()!;
        }
        var frameRB = physics.frameRB;
        // Without a rendered bike the part models ride on the physics bodies themselves; they are
        // placed once every body stands where generation puts it.
        bool rendered = controller?.visBikeControl is not null;
        var dress = new List<(SceneObject Model, Transform Body)>();
        // Hands a model over in one of two ways. With a rendered bike it goes under the named
        // visual anchor at once; without one it is queued in dress and parented to the body later.
        // A model that finds neither anchor nor body stays in its copy and is destroyed with it.
        void Model(SceneObject? model, string visualAnchor, Transform? body)
        {
            if (model is null)
                return;
            if (rendered)
                MoveInto(model, root.Transform.FindDeep(visualAnchor));
            else if (body is not null)
                dress.Add((model, body));
        }
        var forkTransform = root.Transform.FindDeep("P_Forks");

        // 2. Frame models into the visual frame anchor.
        var frame = Copy(config.frame);
        Model(frame.frame, "R_Frame", frameRB.Transform);
        Model(frame.crank, "R_Frame", frameRB.Transform);

        // 3. Tuning from the frame.
        physics.maxPumpForce = frame.pumpForce;
        physics.hopForce = frame.hopForce;
        physics.leanRange = frame.leanRange;
        physics.pumpRange = frame.pumpRange;
        physics.airControlForce = frame.airControlForce;
        physics.groundControlForce = frame.groundControlForce;
        physics.spinSpeed = frame.spinSpeed;
        if (controller is not null)
            controller.hasFakieFreehub = frame.freeHub;

        // 4. Frame mass and collision box; the frame body's origin is the rider's hold point.
        frameRB.mass = frame.frameWeight;
        var box = frameRB.GetComponent<BoxCollider>();
        // Both the rig's frame body and the part's "R_Frame" child need a box; otherwise the rig's
        // own box stays as it is.
        if (box is not null && frame.SceneObject.Transform.Find("R_Frame")?.SceneObject.GetComponent<BoxCollider>() is { } partBox)
        {
            box.size = partBox.size;
            box.center = partBox.Transform.Position + partBox.center - frameRB.Transform.Position;
        }
        // Runs after the box has been fitted, because moving the origin also shifts the box centre
        // to make up for the move.
        if (frame.riderAttach is not null)
            MoveFrameOrigin(physics, frame.riderAttach.Position, box);

        // 5. Handlebar anchor; the fork slides along the steerer toward the handlebar mount.
        var head = frame.handlebarAttach?.Position ?? frameRB.Transform.Position;
        MoveTo(root.Transform.FindDeep("Handlebar"), head);

        // 6. Rear end.
        var rear = physics.rearWheel!;
        var rearAxle = frame.rearWheelAttach?.Position ?? rear.Transform.Position;
        var rearHinge = rear.GetComponent<HingeJoint>()!;
        var swingArm = root.Transform.FindDeep("P_SwingArm");
        // A hard tail has no arm, so the rear wheel hinges on the frame itself and both the
        // physics arm and the visual arm are removed.
        if (frame.isHardTail)
        {
            ConfigureJoint(rearHinge, rear.MyRigidbody ?? rear.GetComponent<Rigidbody>()!, rearAxle, facing);
            rearHinge.connectedBody = frameRB;
            // Out of the physics at once: destroying waits for the frame's end, and the steps before it would feel it.
            if (swingArm is not null)
            {
                swingArm.SceneObject.SetActive(false);
                SceneObject.Destroy(swingArm.SceneObject);
            }
            if (root.Transform.FindDeep("SwingArm") is { } visualArm)
                SceneObject.Destroy(visualArm.SceneObject);
            // Drops the reference to the joint of the arm that has just been removed.
            physics.swingArmJoint = null;
        }
        else if (swingArm is not null)
        {
            var armBody = swingArm.SceneObject.GetComponent<Rigidbody>()!;
            var pivot = frame.swingarmAttach?.Position ?? swingArm.Position;
            Model(frame.swingarm, "R_SwingArm", swingArm);
            // The model is already under the anchor when there is a rendered bike, so moving the
            // anchor to the pivot carries it along.
            MoveTo(root.Transform.FindDeep("R_SwingArm"), pivot);
            if (physics.swingArmJoint is { } armJoint)
                ConfigureJoint(armJoint, armBody, pivot, facing);
            armBody.mass = frame.armWeight;
            if (swingArm.SceneObject.GetComponent<SwingArmController>() is { } arm)
            {
                arm.response = frame.response;
                arm.spring = frame.spring;
                arm.damper = frame.damper;
                arm.Init();
            }
            // The hinge keeps the connected body the rig gave it; the hard tail branch is the one
            // that changes it.
            ConfigureJoint(rearHinge, rear.GetComponent<Rigidbody>()!, rearAxle, facing);
        }

        // 7. Handlebars.
        if (config.handlebars is { } barsTemplate)
            Model(Copy(barsTemplate).mesh, "R_HandleBars", frameRB.Transform);

        // 8. Forks.
        var forks = Copy(config.forks);
        var frontAxle = forks.frontWheelAttach?.Position ?? physics.frontWheel!.Transform.Position;
        // A rigid fork's lower part rides on the frame body, a sprung one's on the sliding fork
        // body.
        Model(forks.meshBottom, "R_Forks", forks.noShocks ? frameRB.Transform : forkTransform);
        Model(forks.meshTop, "R_HandleBars", frameRB.Transform);
        MoveTo(root.Transform.FindDeep("WheelAttach"), frontAxle);
        var forkObject = root.Transform.FindDeep("P_Forks");
        float forkLength = Vector3.Distance(head, frontAxle);
        if (forkObject is not null)
        {
            var forkBody = forkObject.SceneObject.GetComponent<Rigidbody>()!;
            forkBody.mass = forks.weight;
            if (forkObject.SceneObject.GetComponent<BoxCollider>() is { } forkBox)
            {
                forkBox.size = new Vector3(0.2f, 0.05f, forkLength);
                // Dividing by 2.4 rather than 2 lets the box reach a little past the body's
                // origin. A length of 0.6 puts the centre at z = -0.25, so the box runs from -0.55
                // to 0.05.
                forkBox.center = new Vector3(0f, 0f, forkLength / -2.4f);
            }
            if (forkObject.SceneObject.GetComponent<ConfigurableJoint>() is { } slide)
            {
                // In the fork's own axes: the rig's rotation is undone.
                var steer = Vector3.Transform(head - frontAxle, Quaternion.Inverse(facing));
                steer.Z = 0f;
                // Guards Normalize against a head and axle that coincide, which would give NaN. A
                // steer of (0.3, 0.4, 0) normalises to (0.6, 0.8, 0), and the cross product gives
                // (0.8, -0.6, 0), at right angles to the steerer in the bike's side plane.
                if (steer.LengthSquared() > 1e-6f)
                    slide.secondaryAxis = Vector3.Cross(Vector3.Normalize(steer), Vector3.UnitZ);
                if (forks.noShocks)
                    slide.zMotion = ConfigurableJointMotion.Locked;
                else
                    slide.linearLimit = new SoftJointLimit { limit = MathF.Max(0.01f, forks.travel) };
                ConfigureJoint(slide, forkBody, frontAxle, facing);
            }
            if (forkObject.SceneObject.GetComponent<ShockController>() is { } shock)
            {
                shock.response = forks.response;
                shock.spring = forks.spring;
                shock.damper = forks.damper;
                shock.Init();
            }
        }

        // 9. Wheels: front, then rear.
        var frontWheelDef = Copy(config.frontWheel);
        // A missing rear wheel gets its own second copy of the front part, since one model cannot
        // sit under two wheels.
        var rearWheelDef = Copy(config.rearWheel ?? config.frontWheel);
        FitWheel(physics.frontWheel!, frontWheelDef);
        FitWheel(rear, rearWheelDef);

        // 10. Brakes.
        var (frontBrake, rearBrake) = BrakeSplit(frame.brakeBalance);
        physics.frontWheel!.brakeForce = frontBrake;
        rear.brakeForce = rearBrake;

        // 11. Front wheel mount: on the fork, or straight on the frame for a rigid fork.
        var front = physics.frontWheel!;
        var frontHinge = front.GetComponent<HingeJoint>()!;
        // The fork body already stands at the front axle by now, so the hinge is set up against
        // its final place.
        ConfigureJoint(frontHinge, front.GetComponent<Rigidbody>()!, frontAxle, facing);
        if (forks.noShocks)
            frontHinge.connectedBody = frameRB;

        // 12. Counterweights below and beyond each axle, ballast along x.
        physics.manualCounterWeight = frame.manualCounterWeight;
        physics.noseManualCounterWeight = frame.noseManualCounterWeight;
        // The offsets are in rig axes and turned by facing: +x is rearward, so this weight hangs
        // 0.6 behind the rear axle and 1 below it, and the next one 0.6 ahead of the front axle.
        Reattach(physics.manualRB, rearAxle + Vector3.Transform(new Vector3(0.6f, -1f, 0f), facing), frameRB);
        Reattach(physics.noseManualRB, frontAxle + Vector3.Transform(new Vector3(-0.6f, -1f, 0f), facing), frameRB);
        // Subtracting along +x means a positive ballastPos shifts the ballast toward the front of
        // the bike.
        if (physics.ballastRB is { } ballast)
            Reattach(ballast, ballast.Transform.Position - Vector3.Transform(new Vector3(frame.ballastPos, 0f, 0f), facing), frameRB);

        // 13. The bike's zone sensor spans the wheelbase.
        if (root.Transform.FindDeep("TriggerCollider")?.SceneObject.GetComponent<SphereCollider>() is { } sensor)
            sensor.radius = 0.9f * Vector3.Distance(frontAxle, rearAxle);

        // 14. A hard tail rings harder on landings.
        if (frame.isHardTail)
        {
            rear.hardImpactClipThreshold = 0.93f;
            front.hardImpactClipThreshold = 0.5f;
        }

        // The bodies have reached their final places, so the models keep their world pose while
        // changing parent. This has to come before the copies are destroyed, or the models would
        // go with them.
        foreach (var (model, body) in dress)
            model.Transform.SetParent(body, true);

        // 16. Paint.
        UpdateMaterial();

        // 19. Coordinator set-up.
        if (controller is not null)
        {
            // The trick list and physics bike are assigned before Init, so they are in place when
            // it runs.
            controller.trickList = config.trickList;
            controller.pBikeControl = physics;
            controller.Init();
        }

        // 20. The part copies have given up their models.
        foreach (var copy in copies)
            SceneObject.Destroy(copy);
        SpawnedBike = root;
        BikeReportFields.Track(config.bikeID, physics);
        return root;
    }

    private static void FitWheel(WheelController wheel, WheelDef def)
    {
        if (wheel.GetComponent<Rigidbody>() is { } body)
            body.mass = def.weight;
        wheel.tyreMaterial = def.physicsMaterial;
        // The same def radius sizes the drawn tyre in WheelModel, which keeps the collider and the
        // picture in step.
        if (wheel.GetComponent<SphereCollider>() is { } tyre)
            tyre.radius = def.radius;
        MoveInto(def.mesh, wheel.Transform);
    }

    // Rider and spin bodies sit on the frame body's origin; moving it keeps the frame box in place.
    private static void MoveFrameOrigin(PhysicsBikeController physics, Vector3 origin, BoxCollider? box)
    {
        var frame = physics.frameRB!;
        var shift = origin - frame.Transform.Position;
        // Shifts shorter than about 0.00001 count as already in place.
        if (shift.LengthSquared() < 1e-10f)
            return;
        frame.Transform.Position = origin;
        if (box is not null)
            box.center -= shift;
        if (physics.riderJoint is not null)
            physics.riderJoint.Transform.Position = origin;
        if (physics.spinJoint is not null)
            physics.spinJoint.Transform.Position = origin;
        // The visual anchor is looked up through the rider joint's parent, so without a rider
        // joint it is left where it is.
        if (physics.riderJoint?.SceneObject.Transform.Parent?.FindDeep("R_Frame") is { } visual)
            visual.Position = origin;
    }

    private static void Reattach(Rigidbody? body, Vector3 position, Rigidbody frame)
    {
        if (body is null)
            return;
        body.Transform.Position = position;
        if (body.GetComponent<FixedJoint>() is { } joint)
        {
            // Clearing the connection first makes the next assignment a real change even when the
            // joint was already tied to this frame, after the body has moved.
            joint.connectedBody = null;
            joint.connectedBody = frame;
        }
    }

    private static void MoveInto(SceneObject? part, Transform? parent)
    {
        // Passing false keeps the model's local pose, so it takes its place relative to the new
        // parent instead of staying put in the world.
        if (part is not null && parent is not null)
            part.Transform.SetParent(parent, false);
    }

    private static void MoveTo(Transform? t, Vector3 position)
    {
        if (t is not null)
            t.Position = position;
    }
}
