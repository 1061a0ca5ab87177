/*
 * Tracks fingers in a fixed array of slots, each stamped with the frames in which its touch began,
 * last moved and ended. Writes stamp WriteFrame, the frame after the current one, while TouchCount
 * and TouchAt compare those stamps with ReadFrame, so a write shows up once the frame count
 * advances. Phases are worked out from the stamps on reading, so no step has to run per frame to
 * age them.
 */
using System.Numerics;

namespace Kavel.Engine.Input;

public sealed partial class InputState
{
    /// <summary>Fingers tracked at once; further touches are ignored until one lifts.</summary>
    public const int MaxTouches = 10;

    /// <summary>
    /// As the largest int it passes the EndedFrame &gt;= ReadFrame test in IsVisible, so a held
    /// touch needs no case of its own.
    /// </summary>
    private const int StillDown = int.MaxValue;

    // Two taps closer than this (seconds of unscaled time, pixels) count as a multi-tap.
    private const double TapInterval = 0.3;
    private const float TapDistance = 40f;

    private readonly TouchSlot[] touches = new TouchSlot[MaxTouches];
    /// <summary>
    /// Negative infinity makes the first gap infinite, so the first touch counts as tap 1.
    /// </summary>
    private double lastTapTime = double.NegativeInfinity;
    private Vector2 lastTapPosition;
    private int lastTapCount;

    /// <summary>Puts finger <paramref name="fingerId"/> at <paramref name="position"/>: a new touch begins, a known one moves.</summary>
    public void SetTouch(int fingerId, Vector2 position, TouchType type = TouchType.Direct)
    {
        int slot = FindTouch(fingerId);
        if (slot >= 0)
        {
            ref var t = ref touches[slot];
            if (t.Position != position)
            {
                // The first move for a frame drops the older delta and later ones add up: x going
                // 10, 13, 18 before one frame gives a delta of 8.
                if (t.MovedFrame != WriteFrame)
                {
                    t.MovedFrame = WriteFrame;
                    t.Delta = Vector2.Zero;
                }
                t.Delta += position - t.Position;
                t.Position = position;
            }
            return;
        }
        slot = FreeTouchSlot();
        if (slot < 0)
            return;
        touches[slot] = new TouchSlot
        {
            Used = true,
            FingerId = fingerId,
            Position = position,
            Type = type,
            BeganFrame = WriteFrame,
            MovedFrame = Never,
            EndedFrame = StillDown,
            TapCount = NextTapCount(position),
        };
    }

    /// <summary>Lifts finger <paramref name="fingerId"/>: its touch reads Ended (or Canceled) for one frame, then is gone.</summary>
    public void ReleaseTouch(int fingerId, bool canceled = false)
    {
        int slot = FindTouch(fingerId);
        if (slot < 0)
            return;
        touches[slot].EndedFrame = WriteFrame;
        touches[slot].Canceled = canceled;
    }

    /// <summary>Lifts every finger that is not in <paramref name="fingerIds"/> (for devices that report the touches still down).</summary>
    public void ReleaseTouchesExcept(ReadOnlySpan<int> fingerIds)
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            ref var t = ref touches[i];
            if (t.Used && t.EndedFrame == StillDown && !fingerIds.Contains(t.FingerId))
                t.EndedFrame = WriteFrame;
        }
    }

    internal int TouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxTouches; i++)
                if (IsVisible(in touches[i]))
                    n++;
            return n;
        }
    }

    /// <summary>
    /// The index counts visible slots in array order, not in the order the fingers landed.
    /// </summary>
    internal Touch TouchAt(int index)
    {
        if (index >= 0)
        {
            for (int i = 0; i < MaxTouches; i++)
            {
                ref var t = ref touches[i];
                if (!IsVisible(in t))
                    continue;
                if (index-- == 0)
                    return ToTouch(in t);
            }
        }
        throw new ArgumentOutOfRangeException(nameof(index), "No touch with that index in this frame.");
    }

    /// <summary>
    /// Wiped slots vanish at once, without an Ended or Canceled frame.
    /// </summary>
    private void ClearTouches()
    {
        Array.Clear(touches);
        lastTapTime = double.NegativeInfinity;
        lastTapCount = 0;
    }

    /// <summary>
    /// Used must be tested because a zeroed slot has both stamps at 0 and would otherwise show in
    /// frame 0.
    /// </summary>
    private static bool IsVisible(in TouchSlot t) =>
        t.Used && t.BeganFrame <= ReadFrame && t.EndedFrame >= ReadFrame;

    private static Touch ToTouch(in TouchSlot t)
    {
        int f = ReadFrame;
        // The order decides ties: a touch that begins and lifts for the same frame reads Ended,
        // never Began.
        TouchPhase phase = t.EndedFrame == f ? (t.Canceled ? TouchPhase.Canceled : TouchPhase.Ended)
            : t.BeganFrame == f ? TouchPhase.Began
            : t.MovedFrame == f ? TouchPhase.Moved
            : TouchPhase.Stationary;
        var delta = t.MovedFrame == f ? t.Delta : Vector2.Zero;
        return new Touch(t.FingerId, t.Position, delta, phase, t.Type, t.TapCount);
    }

    /// <summary>
    /// Skips lifted touches, so a finger id that comes back while its old touch is still readable
    /// starts a new touch in another slot.
    /// </summary>
    private int FindTouch(int fingerId)
    {
        for (int i = 0; i < MaxTouches; i++)
            if (touches[i].Used && touches[i].FingerId == fingerId && touches[i].EndedFrame == StillDown)
                return i;
        return -1;
    }

    /// <summary>
    /// A lift made during frame 10 is stamped 11, so the slot is refused while 10 is current and
    /// can be reused from frame 11 on.
    /// </summary>
    private int FreeTouchSlot()
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            // An ended touch stays readable through its Ended frame; after that its slot is free.
            ref var t = ref touches[i];
            if (!t.Used || (t.EndedFrame != StillDown && t.EndedFrame < WriteFrame && t.EndedFrame <= ReadFrame))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Measures from one touch start to the next and updates the tap state, so call it once per
    /// accepted touch. Starts at 1.0, 1.2 and 1.8 s on one spot count 1, 2, 1, as the last gap of
    /// 0.6 exceeds TapInterval.
    /// </summary>
    private int NextTapCount(Vector2 position)
    {
        double now = Time.UnscaledTime;
        bool repeat = now - lastTapTime <= TapInterval && Vector2.Distance(position, lastTapPosition) <= TapDistance;
        lastTapCount = repeat ? lastTapCount + 1 : 1;
        lastTapTime = now;
        lastTapPosition = position;
        return lastTapCount;
    }

    private struct TouchSlot
    {
        public bool Used;
        public int FingerId;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchType Type;
        public int BeganFrame;
        public int MovedFrame;
        public int EndedFrame;
        public bool Canceled;
        public int TapCount;
    }
}
