/*
 * Turns the physics engine's contact callbacks and its own overlap tests into enter, stay and exit
 * calls on behaviours. OnBeginCollide and OnEndCollide count the arbiters of each collider pair
 * and queue an event when the first begins or the last ends, while DetectTriggers compares this
 * step's overlapping pairs with the previous step's. The two dispatch methods then send each
 * queued event to both colliders. Pair maps and event lists live from step to step, so a collider
 * passes through CarryContacts before its shapes are rebuilt, and ForgetContacts closes its pairs
 * when it goes.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum Phase : byte { Enter, Stay, Exit }

    /// <summary>
    /// The keys are the arbiter's two shape ids, filled in for a collision enter so that the
    /// arbiter can be looked up again at dispatch. A null Arbiter means there are no contact points
    /// to read, as with exits and trigger events.
    /// </summary>
    private readonly record struct PairEvent(Collider A, Collider B, Phase Phase, Arbiter? Arbiter, ulong Key1 = 0, ulong Key2 = 0);

    /// <summary>
    /// Overlapping trigger pairs of the latest step and of the one before. DetectTriggers swaps the
    /// two maps instead of allocating new ones.
    /// </summary>
    private Dictionary<long, (Collider A, Collider B)> triggersNow = new();
    private Dictionary<long, (Collider A, Collider B)> triggersBefore = new();
    private readonly List<PairEvent> triggerEvents = new();
    private readonly List<PairEvent> collisionEvents = new();
    /// <summary>
    /// Working copy shared by both dispatch methods, so that callbacks can queue new events while
    /// it is being walked.
    /// </summary>
    private readonly List<PairEvent> dispatching = new();
    private struct ContactPair
    {
        /// <summary>
        /// At least 1 while the pair is in contactPairs, and 0 once it has moved to carriedPairs.
        /// </summary>
        public int Arbiters;
        public Collider A, B;
    }

    // Collider pairs in contact, with how many shape-pair arbiters hold them together.
    private readonly Dictionary<long, ContactPair> contactPairs = new();
    // Pairs whose shapes were rebuilt while touching: a fresh arbiter in the next step continues them silently.
    private readonly Dictionary<long, ContactPair> carriedPairs = new();
    /// <summary>
    /// While set, begin and end callbacks are dropped before they touch the counts, the event queue
    /// or the per-step sets.
    /// </summary>
    private bool muteContacts;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Behaviour> receivers = new();
    private readonly List<Arbiter> pairArbiters = new();
    private readonly List<ContactPoint> pairContacts = new();
    /// <summary>
    /// Created by the first report built with reuse switched on, then refilled for later ones.
    /// </summary>
    private Collision? reusedCollision;

    /// <summary>
    /// Arbiters already handled since the last DispatchCollisions. Without these sets the second
    /// body's report would count the same arbiter twice.
    /// </summary>
    private readonly HashSet<Arbiter> begunThisStep = new();
    private readonly HashSet<Arbiter> endedThisStep = new();

    // Each arbiter is reported through both of its bodies; the first report counts.
    private void OnBeginCollide(Arbiter a)
    {
        if (muteContacts || !begunThisStep.Add(a) || !Resolve(a, out var ca, out var cb))
            return;
        ref var data = ref a.Handle.Data;
        long key = PairKey(ca.Id, cb.Id);
        // Only the first arbiter of a pair raises an enter. A wheel that touches two terrain
        // triangles queues one enter, and the second triangle just lifts the count to 2.
        if (contactPairs.TryGetValue(key, out var pair))
        {
            pair.Arbiters++;
            // ContactPair is a struct, so the changed copy must be written back or the new count
            // is lost.
            contactPairs[key] = pair;
            return;
        }
        contactPairs[key] = new ContactPair { Arbiters = 1, A = ca, B = cb };
        // Remove returns true for a pair carried over from rebuilt shapes. It counts as still
        // touching, so no second enter goes out, and taking it off the list also keeps
        // EndUncarriedPairs from ending it.
        if (!carriedPairs.Remove(key))
            collisionEvents.Add(new PairEvent(ca, cb, Phase.Enter, a, data.Key.Key1, data.Key.Key2));
    }

    /// <summary>
    /// Mirror of OnBeginCollide: the exit is queued only when the last arbiter goes. With two
    /// triangles under a wheel, the first end takes the count from 2 to 1 silently and the second
    /// queues the exit.
    /// </summary>
    private void OnEndCollide(Arbiter a)
    {
        if (muteContacts || !endedThisStep.Add(a) || !Resolve(a, out var ca, out var cb))
            return;
        long key = PairKey(ca.Id, cb.Id);
        // Pairs already taken out by CarryContacts or ForgetContacts have no entry here, so a late
        // end for them adds no further exit.
        if (!contactPairs.TryGetValue(key, out var pair))
            return;
        if (pair.Arbiters > 1)
        {
            pair.Arbiters--;
            contactPairs[key] = pair;
            return;
        }
        contactPairs.Remove(key);
        // A contact can begin and end before the reports go out. Its enter stays queued, ahead of
        // the exit, but drops the arbiter so that BuildCollision does not read contacts that have
        // ended.
        for (int i = 0; i < collisionEvents.Count; i++)
            if (collisionEvents[i].Arbiter == a)
                collisionEvents[i] = collisionEvents[i] with { Arbiter = null };
        collisionEvents.Add(new PairEvent(ca, cb, Phase.Exit, null));
    }

    /// <summary>Before a collider's shapes are rebuilt: its open contact pairs carry over to the new shapes.</summary>
    private void CarryContacts(Collider c)
    {
        foreach (var kv in contactPairs)
            if (kv.Value.A == c || kv.Value.B == c)
            {
                var pair = kv.Value;
                pair.Arbiters = 0;
                carriedPairs[kv.Key] = pair;
                // Removing entries while enumerating a Dictionary is allowed in current .NET;
                // adding to the same map is not, which is why the pair goes into the other one.
                contactPairs.Remove(kv.Key);
            }
    }

    /// <summary>Carried pairs that found no new contact in the step have ended.</summary>
    private void EndUncarriedPairs()
    {
        // Runs after the step, when OnBeginCollide has already taken out the pairs whose new
        // shapes touch again. What is left has really separated.
        if (carriedPairs.Count == 0)
            return;
        foreach (var kv in carriedPairs)
            collisionEvents.Add(new PairEvent(kv.Value.A, kv.Value.B, Phase.Exit, null));
        carriedPairs.Clear();
    }

    /// <summary>The colliders of an arbiter, the first one on the arbiter's first body.</summary>
    private bool Resolve(Arbiter a, out Collider ca, out Collider cb)
    {
        var key = a.Handle.Data.Key;
        var c1 = ColliderOf(key.Key1);
        var c2 = ColliderOf(key.Key2);
        ca = c1!;
        cb = c2!;
        // Shape ids that no longer lead to a collider make the whole arbiter be skipped. The out
        // values may then be null and must not be used.
        if (c1 is null || c2 is null)
            return false;
        // The key's order need not match the body order. If the first key's collider is not on
        // Body1, the two are swapped.
        if (!OnBody(c1, a.Body1))
            (ca, cb) = (c2, c1);
        return true;
    }

    /// <summary>
    /// A collider belongs to a body either through its rigid body or, when it has none, through its
    /// static body.
    /// </summary>
    private static bool OnBody(Collider c, RigidBody b) => c.Body?.J == b || c.StaticBody == b;

    /// <summary>Forgets a collider's pairs; surviving partners of trigger pairs get their exit.</summary>
    private void ForgetContacts(Collider c)
    {
        // The pairs found by the last step are the ones still open; older ones have had their exit.
        foreach (var kv in triggersNow)
            if (kv.Value.A == c || kv.Value.B == c)
                triggerEvents.Add(new PairEvent(kv.Value.A, kv.Value.B, Phase.Exit, null));
        // Both maps must lose the pairs. One left in triggersNow would become a "before" pair in
        // the next DetectTriggers and get a second exit.
        RemoveWhere(triggersBefore, c);
        RemoveWhere(triggersNow, c);
        // Events already queued for this collider still go out, but without contact data, since
        // its arbiters may be gone by then.
        for (int i = collisionEvents.Count - 1; i >= 0; i--)
            if (collisionEvents[i].A == c || collisionEvents[i].B == c)
                collisionEvents[i] = collisionEvents[i] with { Arbiter = null };
        // Open contacts end with the collider; its partners get their exit with the next step's reports.
        foreach (var map in new[] { contactPairs, carriedPairs })
            foreach (var kv in map)
                if (kv.Value.A == c || kv.Value.B == c)
                {
                    collisionEvents.Add(new PairEvent(kv.Value.A, kv.Value.B, Phase.Exit, null));
                    map.Remove(kv.Key);
                }
    }

    private static void RemoveWhere(Dictionary<long, (Collider A, Collider B)> map, Collider c)
    {
        foreach (var kv in map)
            if (kv.Value.A == c || kv.Value.B == c)
                map.Remove(kv.Key);
    }

    /// <summary>
    /// Compares two steps by pair key: a pair in both maps stays, one only in the new map enters,
    /// one only in the old map exits. Each pair gives one event however many of its shapes overlap.
    /// </summary>
    private void DetectTriggers()
    {
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersNow.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Searching from the trigger's side is enough, because a pair without any trigger has
            // nothing to report here.
            if (!c.ActsAsTrigger)
                continue;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                var shape = c.Shapes[s];
                if (c.Body is null)
                {
                    // A static volume (a zone, maybe track-long) only meets bodies: test their few shapes rather than query the terrain around it.
                    TestAgainstBodies(c, shape);
                    continue;
                }
                candidates.Clear();
                var box = shape.WorldBoundingBox;
                world.DynamicTree.Query(candidates, box);
                // The tree query compares bounding boxes only, so its results are candidates.
                // TestPair does the exact test and also drops other shapes of the same collider.
                for (int k = 0; k < candidates.Count; k++)
                    if (candidates[k] is RigidBodyShape other && other != shape && ColliderOf(other.ShapeId) is { } oc)
                        TestPair(c, shape, oc, other);
            }
        }
        foreach (var kv in triggersNow)
            triggerEvents.Add(new PairEvent(kv.Value.A, kv.Value.B, triggersBefore.ContainsKey(kv.Key) ? Phase.Stay : Phase.Enter, null));
        foreach (var kv in triggersBefore)
            if (!triggersNow.ContainsKey(kv.Key))
                triggerEvents.Add(new PairEvent(kv.Value.A, kv.Value.B, Phase.Exit, null));
    }

    private void TestAgainstBodies(Collider c, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        for (int b = 0; b < bodies.Count; b++)
        {
            var owned = bodies[b].Colliders;
            for (int i = 0; i < owned.Count; i++)
            {
                var oc = owned[i];
                for (int k = 0; k < oc.Shapes.Count; k++)
                {
                    var other = oc.Shapes[k];
                    var otherBox = other.WorldBoundingBox;
                    // The cheap box test spares most shapes the costlier overlap test in TestPair.
                    if (!JBoundingBox.Disjoint(box, otherBox))
                        TestPair(c, shape, oc, other);
                }
            }
        }
    }

    private void TestPair(Collider c, RigidBodyShape shape, Collider oc, RigidBodyShape other)
    {
        // A collider never triggers itself, and two colliders without a rigid body are never
        // paired.
        if (oc == c || (c.Body is null && oc.Body is null))
            return;
        long key = PairKey(c.Id, oc.Id);
        // One overlapping shape pair settles it, so later shapes of a known pair skip the narrow
        // phase. The key check also stops two triggers that find each other from being listed
        // twice.
        if (triggersNow.ContainsKey(key) || !MayCollide(c, oc, triggersToo: true))
            return;
        if (Overlaps(shape, other))
            triggersNow[key] = (c, oc);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        // A shape not attached to a body has no pose to test with, so it counts as not
        // overlapping.
        if (ba is null || bb is null)
            return false;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private void DispatchTriggers()
    {
        if (triggerEvents.Count == 0)
            return;
        // The queue is copied and emptied before any callback runs. A callback that removes a
        // collider queues exits through ForgetContacts; those wait for the next dispatch instead
        // of changing the list being walked.
        dispatching.Clear();
        dispatching.AddRange(triggerEvents);
        triggerEvents.Clear();
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            SendTrigger(e.A, e.B, e.Phase);
            SendTrigger(e.B, e.A, e.Phase);
        }
        dispatching.Clear();
    }

    private void SendTrigger(Collider to, Collider other, Phase phase)
    {
        // Checked at delivery rather than when queued, because an earlier callback in the same
        // dispatch may have destroyed or deactivated the collider.
        if (to.IsDestroyed || !to.SceneObject.ActiveInHierarchy)
            return;
        CollectReceivers(to);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.IsActiveAndEnabled)
                continue;
            // An exception from one receiver is logged and the remaining receivers still get their
            // call.
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.CallTriggerEnter(other); break;
                    case Phase.Stay: b.CallTriggerStay(other); break;
                    default: b.CallTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"PhysicsWorld :: trigger callback of {b} failed: {ex}");
            }
        }
        receivers.Clear();
    }

    private void DispatchCollisions()
    {
        // Cleared even when there is nothing to send, so that an arbiter can be counted again in
        // the next step.
        begunThisStep.Clear();
        endedThisStep.Clear();
        // Must come before the count check, since it may add the only events of the step.
        EndUncarriedPairs();
        if (collisionEvents.Count == 0)
            return;
        dispatching.Clear();
        dispatching.AddRange(collisionEvents);
        collisionEvents.Clear();
        SortByPair(dispatching);
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            SendCollision(e.A, e.B, e);
            SendCollision(e.B, e.A, e);
        }
        dispatching.Clear();
    }

    /// <summary>
    /// Contacts begin and end in the broad phase's order, which differs between processes; reports
    /// go out by collider pair instead (creation order), keeping each pair's own events in sequence.
    /// </summary>
    private static void SortByPair(List<PairEvent> events)
    {
        // An insertion sort, because List.Sort is not stable. The strict comparison leaves equal
        // keys in order: events 7 enter, 3 enter, 7 exit become 3 enter, 7 enter, 7 exit.
        for (int i = 1; i < events.Count; i++)
        {
            var e = events[i];
            long key = PairKey(e.A.Id, e.B.Id);
            int j = i - 1;
            while (j >= 0 && PairKey(events[j].A.Id, events[j].B.Id) > key)
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = e;
        }
    }

    private void SendCollision(Collider to, Collider other, PairEvent e)
    {
        if (to.IsDestroyed || !to.SceneObject.ActiveInHierarchy)
            return;
        CollectReceivers(to);
        // Leaves before the report is built, so colliders nobody listens to cost no contact
        // gathering.
        if (receivers.Count == 0)
            return;
        // All receivers on this side share one report. With reuse on, the report for the other
        // side refills the same object.
        var collision = BuildCollision(to, other, e.Arbiter, e.Key1, e.Key2);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                if (e.Phase == Phase.Enter)
                    b.CallCollisionEnter(collision);
                else
                    b.CallCollisionExit(collision);
            }
            catch (Exception ex)
            {
                Log.Error($"PhysicsWorld :: collision callback of {b} failed: {ex}");
            }
        }
        receivers.Clear();
    }

    /// <summary>
    /// The report for one side. An enter carries the contacts of every shape pair between the two
    /// colliders (a wheel on a terrain seam touches two triangles), taken in shape-id order.
    /// </summary>
    private Collision BuildCollision(Collider self, Collider other, Arbiter? begun, ulong key1, ulong key2)
    {
        // A side without a rigid body counts as standing still. If self moves at (10, 0, 0) into a
        // static wall, its report carries (-10, 0, 0) and the wall's carries (10, 0, 0).
        var selfVel = self.Body?.PreStepVelocity ?? Vector3.Zero;
        var otherVel = other.Body?.PreStepVelocity ?? Vector3.Zero;
        bool reuse = Physics.reuseCollisionCallbacks;
        Collision collision;
        if (reuse && reusedCollision is not null)
        {
            collision = reusedCollision;
            collision.Refill(other, self, otherVel - selfVel);
        }
        else
        {
            collision = new Collision(other, self, otherVel - selfVel);
            if (reuse)
                reusedCollision = collision;
        }
        // An earlier callback may have removed the contact (a collider disabled): read only live arbiters.
        if (begun is null || !world.GetArbiter(key1, key2, out var live) || live != begun)
            return collision;
        // Any body of the pair will do, as an arbiter is listed with both. The static one is used
        // only when neither collider has a rigid body.
        var body = self.Body?.J ?? other.Body?.J ?? self.StaticBody;
        if (body is null)
            return collision;
        pairArbiters.Clear();
        foreach (var a in body.Contacts)
        {
            var k = a.Handle.Data.Key;
            var c1 = ColliderOf(k.Key1);
            var c2 = ColliderOf(k.Key2);
            // The body's set also holds contacts with other colliders, and the key may name this
            // pair in either order.
            if ((c1 == self && c2 == other) || (c1 == other && c2 == self))
                pairArbiters.Add(a);
        }
        // The body's contact set has no stable order; shape ids give one.
        pairArbiters.Sort(byShapeKeys);
        // Scales the impulse of one substep up to the whole step: with 4 substeps, a stored 2.5 is
        // reported as 10.
        float scale = world.SubstepCount;
        pairContacts.Clear();
        Vector3 total = Vector3.Zero;
        foreach (var a in pairArbiters)
        {
            ref var data = ref a.Handle.Data;
            var b1 = a.Body1;
            bool selfIsFirst = OnBody(self, b1);
            for (int i = 0; i < 4; i++)
            {
                // The low four bits tell which contact slots are in use. A mask of binary 0101
                // means slots 0 and 2 are read.
                if ((data.UsageMask & (1u << i)) == 0)
                    continue;
                ref var ct = ref ContactAt(ref data, i);
                Vector3 normal = ct.Normal;
                // The solver's normal pushes the second body away from the first; each side sees it point toward itself.
                if (selfIsFirst)
                    normal = -normal;
                float impulse = ct.Impulse * scale;
                // The offset is relative to the first body, so that body's position is the base
                // whichever side self is on.
                var point = (Vector3)b1.Position + (Vector3)ct.RelativePosition1;
                pairContacts.Add(new ContactPoint(point, normal, impulse, self, other));
                total += normal * impulse;
            }
        }
        pairArbiters.Clear();
        // The span looks straight into the list's storage and is valid only until pairContacts
        // next changes.
        collision.SetContacts(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairContacts), total, reuse);
        return collision;
    }

    /// <summary>
    /// Orders by the first shape id, then the second: (3, 2), (3, 9), (5, 1).
    /// </summary>
    private static readonly Comparison<Arbiter> byShapeKeys = (x, y) =>
    {
        var a = x.Handle.Data.Key;
        var b = y.Handle.Data.Key;
        int c = a.Key1.CompareTo(b.Key1);
        return c != 0 ? c : a.Key2.CompareTo(b.Key2);
    };

    /// <summary>
    /// Returns a reference into the arbiter's own data, so no contact is copied. Callers pass 0 to
    /// 3; the default case covers 3.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData d, int i)
    {
        switch (i)
        {
            case 0: return ref d.Contact0;
            case 1: return ref d.Contact1;
            case 2: return ref d.Contact2;
            default: return ref d.Contact3;
        }
    }

    /// <summary>Behaviours on the collider's object, then on its rigid body's object when that is another one.</summary>
    private void CollectReceivers(Collider c)
    {
        receivers.Clear();
        c.SceneObject.GetComponents(receivers);
        var rb = c.Body;
        // The check for a different object keeps behaviours from being called twice when collider
        // and rigid body share one. A wheel collider on a child object reaches its own behaviours
        // first, then those of the body's object.
        if (rb is not null && rb.SceneObject != c.SceneObject && !rb.IsDestroyed)
        {
            var more = rb.SceneObject.Components;
            for (int i = 0; i < more.Count; i++)
                if (more[i] is Behaviour b && !more[i].IsDestroyed)
                    receivers.Add(b);
        }
    }
}
