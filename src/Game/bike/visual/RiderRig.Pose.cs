/*
 * Works out the pose laid over the rider's riding position and where hands and feet go once they
 * leave the bike. Outside calls only leave a mark: a trick flag in activeTricks, or a running
 * hopTimer or tweakTimer. UpdatePose turns these marks into one PoseGoal, and PoseState eases its
 * shown values toward that goal, so the body does not jump when a trick starts or ends.
 * PoseState's other methods turn the eased values into offsets, rotations and target points, so
 * they lag one step behind if read before UpdatePose has run.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Bike.Visual;

/// <summary>The poses laid over the riding position: crouch for pumps and hops, the air tricks by their animation flag, the tweak.</summary>
public sealed partial class RiderRig : IRider, IBunnyHopRider
{
    /// <summary>How fast a hand or foot leaves or returns to the bike, in full moves per second.</summary>
    public float poseRate = 7f;

    private readonly PoseState pose = new();
    /// <summary>
    /// A set, so switching on a flag that is already on does not count its pose twice. Names match
    /// by exact case, as they do in TrickPose.
    /// </summary>
    private readonly HashSet<string> activeTricks = new(StringComparer.Ordinal);
    /// <summary>
    /// Seconds left of the hop. It is counted down in UpdatePose, which reads the phase of the hop
    /// from it.
    /// </summary>
    private float hopTimer;
    private float tweakTimer;

    /// <summary>The animation flags of the air tricks now held.</summary>
    public IReadOnlyCollection<string> ActiveTricks => activeTricks;

    /// <summary>The crouch now shown, 0 standing … 1 deep.</summary>
    public float Crouch => pose.Crouch;

    /// <summary>
    /// These run from 0, on the bike, to 1, fully at the free point, and are eased by PoseState
    /// rather than switched.
    /// </summary>
    public float LeftHandOff => pose.LeftHandOff;
    public float RightHandOff => pose.RightHandOff;
    public float LeftFootOff => pose.LeftFootOff;
    public float RightFootOff => pose.RightFootOff;

    protected override void OnEnable()
    {
        // The rider takes the coordinator's calls unless a full rider controller is fitted.
        var coordinator = SceneObject.GetComponentInParent<BikeController>();
        // This local hides the field of the same name, which stays unset until Init. A rider
        // control that is already in place is kept.
        if (coordinator is not null)
            coordinator.riderControl ??= this;
    }

    public void Init(BikeController controller)
    {
        // UpdatePose reads the bike's pump state through this field. Before Init it is null and
        // only the player's pump input counts.
        coordinator = controller;
        BindToRig();
    }

    public void ToggleTrickAnim(string animatorParameter, bool on)
    {
        Log.Debug("RiderRig :: Trick : " + animatorParameter + " = " + on);
        if (on)
            activeTricks.Add(animatorParameter);
        else
            activeTricks.Remove(animatorParameter);
    }

    /// <summary>
    /// Restarts the time rather than adding to it: two tweaks 0.1 s apart stretch the pose for 0.45
    /// s in all.
    /// </summary>
    public void TrickTweaked() => tweakTimer = 0.35f;

    /// <summary>
    /// The weight sets how long the hop lasts, not how deep it goes: 1, or anything at or below 0,
    /// gives 0.45 s. UpdatePose crouches while more than 0.2 s remain, so a weight of 0.4 (0.18 s)
    /// goes straight to the spring.
    /// </summary>
    public void BunnyHop(float weight) => hopTimer = 0.45f * Mathf.Clamp01(weight <= 0f ? 1f : weight);

    /// <summary>
    /// Timers run down first, then the goal is built from the held tricks, pump, hop and tweak, and
    /// last the shown pose moves one step toward it.
    /// </summary>
    private void UpdatePose(float dt)
    {
        hopTimer = MathF.Max(0f, hopTimer - dt);
        tweakTimer = MathF.Max(0f, tweakTimer - dt);
        var goal = new PoseGoal();
        // The goal is rebuilt from nothing each time, so a released trick simply drops out and its
        // limbs ease back. A flag TrickPose does not know still adds a crouch of 0.3.
        foreach (var trick in activeTricks)
            goal.Add(TrickPose(trick));
        bool pumping = InputManager.PumpPressed || (coordinator?.pBikeControl?.pump ?? false);
        // A hop: crouch first, then spring up.
        float hop = hopTimer > 0.2f ? 0.9f : hopTimer > 0f ? -0.5f : 0f;
        // At rest the goal is 0.1. A hop makes it 0.1 + 0.9 = 1, then 0.1 - 0.5 = -0.4, which
        // stretches the body past standing. The clamp matters when a hop meets a pump: 0.75 + 0.9
        // is held at 1.
        goal.Crouch = Math.Clamp(MathF.Max(goal.Crouch, pumping ? 0.75f : 0.1f) + hop, -0.5f, 1f);
        goal.Extend *= tweakTimer > 0f ? 1.35f : 1f;
        pose.MoveToward(goal, poseRate * dt);
    }

    /// <summary>What an air trick does to the body, by the trick's animation flag.</summary>
    public static PoseGoal TrickPose(string animatorParameter) => animatorParameter switch
    {
        "Trick_NoHander" => new PoseGoal { LeftHand = 1, RightHand = 1, HandsSpread = 1, Crouch = -0.2f },
        "Trick_SuicideNoHander" => new PoseGoal { LeftHand = 1, RightHand = 1, HandsBehind = 1, Crouch = -0.3f },
        "Trick_OneFooter" => new PoseGoal { RightFoot = 1, FeetOut = 1 },
        "Trick_NacNac" => new PoseGoal { RightFoot = 1, FeetBack = 0.6f, FeetAcross = 1 },
        "Trick_CanCan" => new PoseGoal { LeftFoot = 1, FeetForward = 0.7f, FeetAcross = 1 },
        "Trick_Superman" => new PoseGoal { LeftFoot = 1, RightFoot = 1, FeetBack = 1, HipsBack = 1, Crouch = -0.3f },
        "Trick_HeelClicker" => new PoseGoal { LeftFoot = 1, RightFoot = 1, FeetForward = 1, Crouch = -0.1f },
        "Trick_SeatGrab" => new PoseGoal { RightHand = 1, HandToSeat = 1, LeftFoot = 1, FeetBack = 0.5f },
        "Trick_Tabletop" => new PoseGoal { Twist = 1, Crouch = 0.4f },
        "Trick_Turndown" => new PoseGoal { Twist = -1, Crouch = 0.3f, HeadTurn = 1 },
        "Trick_BarSpin" => new PoseGoal { LeftHand = 1, RightHand = 1, HandsSpread = 0.3f, Crouch = 0.5f },
        "Trick_Tailwhip" => new PoseGoal { LeftFoot = 1, RightFoot = 1, FeetOut = 0.4f, Crouch = 0.6f },
        _ => new PoseGoal { Crouch = 0.3f },
    };

    /// <summary>Where a trick wants the body: 0…1 per hand and foot off the bike and the directions they go.</summary>
    public struct PoseGoal
    {
        /// <summary>
        /// How far each limb is off the bike. Add takes the larger value, so two tricks using the
        /// same hand still give 1, not 2.
        /// </summary>
        public float LeftHand, RightHand, LeftFoot, RightFoot;
        /// <summary>
        /// From here to HeadTurn the values are weights on directions. Add sums them, so they may
        /// pass 1 or cancel: a table-top and a turn-down together give a Twist of 0.
        /// </summary>
        public float HandsSpread, HandsBehind, HandToSeat;
        public float FeetOut, FeetBack, FeetForward, FeetAcross;
        public float HipsBack, Twist, HeadTurn, Crouch;
        public float Extend;

        /// <summary>
        /// Extend is a factor, so it must start at 1. A default(PoseGoal) skips this constructor
        /// and would leave it 0, wiping out the reach it scales.
        /// </summary>
        public PoseGoal() => Extend = 1f;

        /// <summary>
        /// Merges another trick into this goal. Extend is left out because UpdatePose sets it from
        /// the tweak after the merging is done.
        /// </summary>
        public void Add(PoseGoal o)
        {
            LeftHand = MathF.Max(LeftHand, o.LeftHand);
            RightHand = MathF.Max(RightHand, o.RightHand);
            LeftFoot = MathF.Max(LeftFoot, o.LeftFoot);
            RightFoot = MathF.Max(RightFoot, o.RightFoot);
            HandsSpread += o.HandsSpread;
            HandsBehind += o.HandsBehind;
            HandToSeat += o.HandToSeat;
            FeetOut += o.FeetOut;
            FeetBack += o.FeetBack;
            FeetForward += o.FeetForward;
            FeetAcross += o.FeetAcross;
            HipsBack += o.HipsBack;
            Twist += o.Twist;
            HeadTurn += o.HeadTurn;
            // The stronger crouch wins with its sign kept, so 0.4 beats -0.3 instead of being
            // averaged with it.
            Crouch = MathF.Abs(o.Crouch) > MathF.Abs(Crouch) ? o.Crouch : Crouch;
        }
    }

    // The pose as shown: every value eases toward its goal.
    private sealed class PoseState
    {
        public float Crouch, LeftHandOff, RightHandOff, LeftFootOff, RightFootOff;
        /// <summary>
        /// Holds only the eased directions and Extend. Crouch and the four limb values live in the
        /// fields above, and their namesakes in this struct stay 0.
        /// </summary>
        private PoseGoal shown = new() { Extend = 1f };

        public void MoveToward(PoseGoal goal, float step)
        {
            // Goes at most d toward the goal and lands on it exactly, without overshoot. With rate
            // 7 and dt 1/60 a step is about 0.117, so a hand is off in 9 steps. A negative d would
            // make Math.Clamp throw.
            static float Move(float from, float to, float d) => from + Math.Clamp(to - from, -d, d);
            // Crouch, hips and twist move at 0.6 of the limb rate, so the heavy parts of the body
            // trail the hands and feet.
            Crouch = Move(Crouch, goal.Crouch, step * 0.6f);
            LeftHandOff = Move(LeftHandOff, goal.LeftHand, step);
            RightHandOff = Move(RightHandOff, goal.RightHand, step);
            LeftFootOff = Move(LeftFootOff, goal.LeftFoot, step);
            RightFootOff = Move(RightFootOff, goal.RightFoot, step);
            shown.HandsSpread = Move(shown.HandsSpread, goal.HandsSpread, step);
            shown.HandsBehind = Move(shown.HandsBehind, goal.HandsBehind, step);
            shown.HandToSeat = Move(shown.HandToSeat, goal.HandToSeat, step);
            shown.FeetOut = Move(shown.FeetOut, goal.FeetOut, step);
            shown.FeetBack = Move(shown.FeetBack, goal.FeetBack, step);
            shown.FeetForward = Move(shown.FeetForward, goal.FeetForward, step);
            shown.FeetAcross = Move(shown.FeetAcross, goal.FeetAcross, step);
            shown.HipsBack = Move(shown.HipsBack, goal.HipsBack, step * 0.6f);
            shown.Twist = Move(shown.Twist, goal.Twist, step * 0.6f);
            shown.HeadTurn = Move(shown.HeadTurn, goal.HeadTurn, step);
            shown.Extend = Move(shown.Extend, goal.Extend, step);
        }

        public Vector3 HipsShift(Vector3 up, Vector3 back) => (back * 0.25f + up * 0.12f) * shown.HipsBack;

        // Stretched forward for a superman, leaned over the side for a table-top or turn-down.
        public Vector3 TorsoShift(Vector3 back, Vector3 side) => -back * (0.6f * shown.HipsBack) + side * (0.7f * shown.Twist);

        /// <summary>
        /// The rider looks along -x, so a turn about x rolls the hips sideways, by 0.45 rad (about
        /// 26°) at full twist.
        /// </summary>
        public Quaternion HipsTwist() => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f * shown.Twist);

        public Quaternion HeadTurn() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f * shown.HeadTurn);

        /// <summary>
        /// World point for a hand off the grip. The sign is -1 for left and 1 for right, so side
        /// must point to the rider's right.
        /// </summary>
        private Vector3 Hand(Transform chest, Vector3 side, float sign)
        {
            var top = chest.TransformPoint(new Vector3(0f, 0.42f, 0f));
            var up = chest.Up;
            // The chest's +x is the rider's back, since the rider looks along -x.
            var back = chest.Right;
            float e = shown.Extend;
            // Only the spread grows with a tweak. At full spread the hand is 0.55 + 0.15 = 0.7 out
            // from the chest point, and 0.55 × 1.35 + 0.15 = 0.89 when tweaked.
            var spread = side * sign * 0.55f * e + up * 0.2f * e;
            var behind = back * 0.35f - up * 0.35f + side * sign * 0.2f;
            return top + spread * shown.HandsSpread + behind * shown.HandsBehind + side * sign * 0.15f;
        }

        public Vector3 LeftHandFree(Transform chest, Vector3 side) => Hand(chest, side, -1f);

        public Vector3 RightHandFree(Transform chest, Vector3 side)
        {
            var free = Hand(chest, side, 1f);
            // Only the right hand can go to the saddle. HandToSeat is eased, so the hand slides
            // there from its free point.
            if (shown.HandToSeat <= 0f)
                return free;
            // The saddle is below and behind the hips.
            var seat = chest.Parent!.TransformPoint(new Vector3(0.12f, -0.12f, 0.05f));
            return Vector3.Lerp(free, seat, Mathf.Clamp01(shown.HandToSeat));
        }

        private Vector3 Foot(Transform hips, Vector3 up, Vector3 back, Vector3 side, float sign)
        {
            float e = shown.Extend;
            var hip = hips.Position + side * sign * 0.1f;
            // With no direction set the foot hangs 0.55 below its hip, and the weights below push
            // it away from there.
            var goal = hip - up * 0.55f;
            goal += side * sign * 0.45f * e * shown.FeetOut;
            goal += (back * 0.75f + up * 0.35f) * e * shown.FeetBack;
            goal += (-back * 0.65f + up * 0.25f) * e * shown.FeetForward;
            // Swung over to the other side of the bike.
            goal -= side * sign * 0.35f * shown.FeetAcross;
            // Worked example for a can-can: the left foot starts 0.1 to the left, and 0.35 across
            // brings it 0.25 to the right. Extend does not scale this part.
            return goal;
        }

        public Vector3 LeftFootFree(Transform hips, Vector3 up, Vector3 back, Vector3 side) => Foot(hips, up, back, side, -1f);

        public Vector3 RightFootFree(Transform hips, Vector3 up, Vector3 back, Vector3 side) => Foot(hips, up, back, side, 1f);
    }
}
