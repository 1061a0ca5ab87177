using Kavel.Engine;
using Kavel.Game.Bike.Physics;

namespace Kavel.Game.Bikes;

/// <summary>A frame part: its models, attachment points and the tuning it gives the bike.</summary>
/// <remarks>Attachment points are children of the part's root, in the frame's space (+x to the rear).</remarks>
public sealed class FrameDef : Behaviour
{
    public SceneObject? frame;
    public SceneObject? crank;
    public Transform? l_pedal;
    public Transform? r_pedal;
    public Transform? handlebarAttach;
    public Transform? rearWheelAttach;
    public Transform? riderAttach;
    public float manualCounterWeight = 40f;
    public float noseManualCounterWeight = 40f;
    public float ballastPos;
    public float pumpForce = 15f;
    public float hopForce = 300f;
    public float pumpRange = 0.15f;
    public float leanRange = 0.2f;
    public float airControlForce = 10f;
    public float groundControlForce = 10f;
    public float spinSpeed = 10f;
    public float frameWeight = 12f;
    public float brakeBalance = 0.4f;
    public bool freeHub;
    public bool isHardTail;
    public Transform? swingarmAttach;
    public SceneObject? swingarm;
    public float swingMin;
    public float swingMax;
    public float spring = 9000f;
    public float damper = 50f;
    public ResponseCurve response = new();
    public float armWeight = 2f;
}
