using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Cameras;

public sealed partial class CameraController
{
    /// <summary>The crash view's offset from the rider: above it and out on the camera's side of the track (given for +z).</summary>
    public static readonly Vector3 CrashViewOffset = new(0f, 5f, 3f);

    public const float CrashFieldOfView = 35f;

    /// <summary>Holds the rig at <paramref name="offset"/> from the target (plus the rig height).</summary>
    /// <param name="trackTarget">Keep turning towards the bike; otherwise the view direction freezes.</param>
    /// <param name="hardCut">Show the new view at once instead of easing to it.</param>
    public void OverrideCamPos(Vector3 offset, float fieldOfView, bool trackTarget, bool hardCut, Vector2 offsetLook)
    {
        targetFoV = fieldOfView;
        lookSpeed = trackTarget ? 4f : 0f;
        lookOffset = offsetLook;
        trackSpeed = verticalTrackSpeed = 5f;
        overridePos = offset + new Vector3(0f, verticalPosAdjust, 0f);
        // A position override replaces an earlier transform override rather than hiding behind it.
        fixedCameraPos = null;
        overrideCam = true;
        if (hardCut && target is not null)
        {
            lerpPos = target.Position + overridePos;
            Transform.Position = lerpPos;
            CutFieldOfView(fieldOfView);
            Face(target.Position - lerpPos);
        }
    }

    /// <summary>Holds the rig at a fixed transform (a camera zone's or a special camera's).</summary>
    public void OverrideCamPos(Transform at, float fieldOfView, bool trackTarget, bool hardCut, Vector2 offsetLook)
    {
        ArgumentNullException.ThrowIfNull(at);
        fixedCameraPos = at;
        lookSpeed = trackTarget ? 4f : 0f;
        trackSpeed = verticalTrackSpeed = 3f;
        targetFoV = fieldOfView;
        lookOffset = offsetLook;
        overrideCam = true;
        if (!trackTarget)
            Face(at.Forward);
        if (hardCut)
        {
            lerpPos = at.Position;
            Transform.Position = lerpPos;
            CutFieldOfView(fieldOfView);
            Face(at.Forward);
        }
    }

    /// <summary>First-person view: the rig rides on <paramref name="attach"/> and this controller stops moving it.</summary>
    public void FPSCamera(Transform attach, float fieldOfView)
    {
        ArgumentNullException.ThrowIfNull(attach);
        fpsCam = true;
        Transform.SetParent(attach, false);
        if (myCamera is not null)
        {
            myCamera.FieldOfView = fieldOfView;
            if (myCamera.SceneObject != SceneObject)
                myCamera.Transform.LocalPosition = Vector3.Zero;
        }
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Back to normal following; leaving first person always cuts.</summary>
    public void ResetCamPos(bool hardCut)
    {
        if (fpsCam)
        {
            fpsCam = false;
            Transform.SetParent(null, true);
            hardCut = true;
        }
        trackSpeed = trackingSpeed;
        verticalTrackSpeed = verticalTrackingSpeed;
        lookSpeed = lookAtSpeed;
        targetFoV = startingFoV;
        lookOffset = Vector2.Zero;
        fixedCameraPos = null;
        overridePos = Vector3.Zero;
        overrideCam = false;
        if (hardCut && target is not null)
        {
            lerpPos = target.Position + SideOffset(new Vector3(0f, 0f, 1.5f));
            Transform.Position = lerpPos;
            CutFieldOfView(targetFoV);
            Face(target.Position - lerpPos);
        }
    }

    /// <summary>From the bike's crash list: follow the tumbling rider from above.</summary>
    public void DoCrash()
    {
        var pb = physicsBike;
        target = crashBody ?? pb?.RiderRB?.Transform ?? target;
        if (runFinished)
            return;
        OverrideCamPos(SideOffset(CrashViewOffset), CrashFieldOfView, true, false, Vector2.Zero);
    }

    private void CutFieldOfView(float fieldOfView)
    {
        lerpFoV = fieldOfView;
        if (myCamera is not null)
            myCamera.FieldOfView = fieldOfView;
    }
}
