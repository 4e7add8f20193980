/*
 * Turns touching colliders into trigger and collision callbacks. DetectTriggers finds overlaps
 * through the grids and DetectContacts reads the solver's contacts; both report to Touch, which
 * stamps the pair's entry in the pairs table with the current step and queues enter and stay
 * events. EndMissingPairs then queues an exit for pairs left without a stamp, and Dispatch calls
 * the components. Both detections must therefore be done for a step before EndMissingPairs runs,
 * or pairs still touching would be ended. Registration epochs tell a collider that left and came
 * back from one that stayed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Gorge.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gorge.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Two a touching pair: made ahead for more pairs at once than play usually has, so that a busy moment makes no garbage.
    private const int SpareCollisionCount = 32;

    /// <summary>
    /// The two objects taken for a collision pair serve its enter and its exit alike, and come back
    /// here once Dispatch has delivered the exit. A listener that keeps one longer may find it
    /// describing another pair.
    /// </summary>
    private readonly Stack<Collision> spareCollisions = MadeAhead(SpareCollisionCount);
    /// <summary>
    /// Keyed by PairKey. An entry lives from a pair's first touch until EndMissingPairs finds it
    /// unstamped or its registration changed.
    /// </summary>
    private readonly Dictionary<long, PairState> pairs = new(256);
    private readonly List<long> endedPairs = new(32);
    private readonly List<PairEvent> events = new(64);
    private readonly List<TouchedContact> touchedContacts = new(64);
    private readonly List<RigidBodyShape> gridShapes = new(128);

    // The bodies that carry colliders with a collision listener, with how many such colliders each carries.
    private readonly Dictionary<JRigidBody, int> listenerBodies = new(16);
    /// <summary>
    /// The component change counter at the last recount. While it differs from the current counter,
    /// listenerBodies is out of date and EnsureListenerBodies will rebuild it.
    /// </summary>
    private int listenersAtComponentChange = -1;
    /// <summary>
    /// Set while callbacks run, so that a Dispatch reached from inside one returns at once and
    /// leaves the event list to the outer loop.
    /// </summary>
    private bool dispatching;

    private void DetectTriggers()
    {
        // Without triggers nothing below reads the grids, so they need not be brought up to date
        // here.
        if (triggerColliders.Count > 0)
        {
            EnsureGrids();
        }

        for (int i = 0; i < triggerColliders.Count; i++)
        {
            var trigger = triggerColliders[i];
            var triggerBody = records[trigger.recordIndex].body;
            for (int s = 0; s < trigger.shapes.Count; s++)
            {
                var shapeA = trigger.shapes[s];
                var box = shapeA.WorldBoundingBox;
                // One scratch list serves all the shapes, so it must be emptied before the two
                // grids add their candidates for this one.
                gridShapes.Clear();
                int collidesWith = Physics.CollisionMaskOf(trigger.gameObject.layer);
                var collect = new ShapeCollector(gridShapes);
                staticGrid.Gather(box.Min.ToV(), box.Max.ToV(), collidesWith, default, -1f, ref collect);
                movingGrid.Gather(box.Min.ToV(), box.Max.ToV(), collidesWith, default, -1f, ref collect);
                for (int k = 0; k < gridShapes.Count; k++)
                {
                    var proxy = gridShapes[k];
                    var other = OwnerOf(proxy);
                    if (other is null || ReferenceEquals(other, trigger) || !other.registered)
                    {
                        continue;
                    }

                    // Two triggers: the one with the lower id reports the pair.
                    if (other.isTrigger && other.id < trigger.id)
                    {
                        continue;
                    }

                    // Colliders of the same rigid body do not trigger one another. Two colliders
                    // without a rigid body are let through, since null is not taken for a shared
                    // body.
                    var otherBody = records[other.recordIndex].body;
                    if (otherBody is not null && ReferenceEquals(otherBody, triggerBody))
                    {
                        continue;
                    }

                    if (!Physics.LayersCollide(trigger.gameObject.layer, other.gameObject.layer))
                    {
                        continue;
                    }

                    long key = PairKey(trigger, other);
                    // The pair was already stamped this step, through another shape of either
                    // collider; going on would queue a second stay event. A changed epoch goes
                    // through all the same, so that Touch can end the old registration and begin
                    // the new one.
                    if (pairs.TryGetValue(key, out var known) && known.lastStep == stepIndex && known.epochA == EpochOf(known.a, trigger, other) && known.epochB == EpochOf(known.b, trigger, other))
                    {
                        continue;
                    }

                    var shapeB = proxy;
                    var bodyA = shapeA.RigidBody;
                    var bodyB = shapeB.RigidBody;
                    var oa = bodyA.Orientation;
                    var ob = bodyB.Orientation;
                    var pa = bodyA.Position;
                    var pb = bodyB.Position;
                    // The grids only offer candidates for the shape's bounding box; this test on
                    // the shapes themselves, at their bodies' present poses, decides whether they
                    // overlap.
                    if (NarrowPhase.Overlap(shapeA, shapeB, in oa, in ob, in pa, in pb))
                    {
                        Touch(key, trigger, other, trigger: true, default);
                    }
                }

                gridShapes.Clear();
            }
        }
    }

    private void DetectContacts()
    {
        // Gathered first and taken in the order of their pairs: the library's own order changes between runs, and
        // a contact of two listening bodies is met once from each of them.
        touchedContacts.Clear();
        // Must come before the loop, which visits only the bodies counted here: a body missing
        // from the table would have its contacts passed over unless the other body is listed.
        EnsureListenerBodies();
        foreach (var body in listenerBodies.Keys)
        {
            foreach (var arbiter in body.Contacts)
            {
                GatherContact(ref arbiter.Handle.Data);
            }
        }

        touchedContacts.Sort(TouchedContact.ByPair);
        for (int i = 0; i < touchedContacts.Count; i++)
        {
            var t = touchedContacts[i];

            // A pair can touch through several shapes: its first contact in pair order speaks for it.
            if (i > 0 && touchedContacts[i - 1].key == t.key)
            {
                continue;
            }

            Touch(t.key, t.a, t.b, trigger: false, t.info);
        }

        touchedContacts.Clear();
    }

    private void GatherContact(ref ContactData cd)
    {
        // With no bit set there is no point to report, and FirstPoint would fall through to
        // Contact3 and return a slot not in use.
        if (cd.UsageMask == 0)
        {
            return;
        }

        // Skips shapes that have no collider on record, and contacts between two shapes of one
        // collider.
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b) || ReferenceEquals(a, b))
        {
            return;
        }

        // A body is listed as soon as one of its colliders listens, so its contacts can still
        // belong to colliders nobody listens to.
        if (!WantsCollisionEvents(a) && !WantsCollisionEvents(b))
        {
            return;
        }

        long key = PairKey(a, b);
        // Already stamped for this step. Touch runs only after the gathering, so repeats within
        // one gathering get past this and are dropped after the sort.
        if (pairs.TryGetValue(key, out var known) && known.lastStep == stepIndex)
        {
            return;
        }

        ref var point = ref FirstPoint(ref cd);
        // The point is stored as an offset from the first body, so that body's position is added:
        // an offset of -0.5 on a body at height 5 gives 4.5. The velocity is the first body's
        // minus the second's: 3 against -1 gives 4.
        touchedContacts.Add(new TouchedContact
        {
            key = key,
            shapes = cd.Key,
            a = a,
            b = b,
            info = new ContactInfo
            {
                point = point.RelativePosition1.ToV() + cd.Body1.Data.Position.ToV(),
                normal = point.Normal.ToV(),
                relativeVelocity = cd.Body1.Data.Velocity.ToV() - cd.Body2.Data.Velocity.ToV(),
            },
        });
    }

    /// <summary>
    /// Counts anew, after a component joined or left an object, which bodies carry a collider with a collision
    /// listener: contacts are looked at only where someone listens, not all over a crowd that does not.
    /// </summary>
    private void EnsureListenerBodies()
    {
        if (listenersAtComponentChange == GameObject.ComponentChanges)
        {
            return;
        }

        listenersAtComponentChange = GameObject.ComponentChanges;
        listenerBodies.Clear();
        for (int i = 0; i < allColliders.Count; i++)
        {
            // The old link goes together with the old counts, or ListenerLeft would later take
            // away a count that no longer exists. The index into records here is the collider's
            // place in allColliders, so it must agree with its recordIndex.
            records[i].listenerBody = null;
            CountListener(allColliders[i]);
        }
    }

    /// <summary>A collider joins the world: its body is counted if it listens (a recount to come counts it anyway).</summary>
    private void ListenerJoined(Collider c)
    {
        if (listenersAtComponentChange == GameObject.ComponentChanges)
        {
            CountListener(c);
        }
    }

    /// <summary>A collider leaves the world: its body loses the listener it was counted for.</summary>
    private void ListenerLeft(Collider c)
    {
        ref var record = ref records[c.recordIndex];
        if (record.listenerBody is not { } body)
        {
            return;
        }

        record.listenerBody = null;
        // The lookup gives a null reference for a missing body, and counting that down would
        // throw. It relies on listenerBody being set only where CountListener also raised the
        // count.
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(listenerBodies, body);
        // At zero the body is dropped from the table, so DetectContacts no longer walks its
        // contacts.
        if (--count == 0)
        {
            listenerBodies.Remove(body);
        }
    }

    private void CountListener(Collider c)
    {
        ref var record = ref records[c.recordIndex];
        // The rigid body's solver body comes first; a collider without one is counted under its
        // own body.
        var body = record.body?.body ?? record.ownBody;
        if (body is null || !WantsCollisionEvents(c))
        {
            return;
        }

        record.listenerBody = body;
        // A body not yet listed starts at 0, so two listening colliders on one body bring it to 2,
        // and it stays listed until both have left.
        CollectionsMarshal.GetValueRefOrAddDefault(listenerBodies, body, out _)++;
    }

    /// <summary>
    /// The first point of the manifold in use (the slots fill in any order), or of those in use when the step began
    /// for a manifold that has just let go.
    /// </summary>
    private static ref ContactData.Contact FirstPoint(ref ContactData cd)
    {
        uint used = cd.UsageMask;
        // The low four bits mark the points in use now, the next four those in use when the step
        // began. A mask of 0x20 has no low bit set, so it is shifted to 0x02 and Contact1 is
        // chosen.
        if ((used & ContactData.MaskContactAll) == 0)
        {
            used >>= 4;
        }

        if ((used & ContactData.MaskContact0) != 0)
        {
            return ref cd.Contact0;
        }

        if ((used & ContactData.MaskContact1) != 0)
        {
            return ref cd.Contact1;
        }

        return ref (used & ContactData.MaskContact2) != 0 ? ref cd.Contact2 : ref cd.Contact3;
    }

    /// <summary>
    /// A listener counts on the collider's own object or on its rigid body's object, the same two
    /// objects Deliver calls.
    /// </summary>
    private bool WantsCollisionEvents(Collider c)
    {
        ref var record = ref records[c.recordIndex];
        var own = c.gameObject;
        var bodyObject = record.body?.gameObject;
        // The answer is kept with the number of components it was worked out for: 3 on the
        // collider's object and 2 on the body's make 5. When both are one object, its components
        // are counted once.
        int count = own.components.Count + (bodyObject is null || ReferenceEquals(bodyObject, own) ? 0 : bodyObject.components.Count);
        if (count != record.listenerCheckCount)
        {
            record.listenerCheckCount = count;
            record.wantsCollisionEvents = HasCollisionListener(own) || (bodyObject is not null && !ReferenceEquals(bodyObject, own) && HasCollisionListener(bodyObject));
        }

        return record.wantsCollisionEvents;
    }

    private static bool HasCollisionListener(GameObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            if ((list[i].moments & LifecycleMoments.Collisions) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Gives the same key whichever collider comes first: ids 3 and 7 make (3 &lt;&lt; 32) | 7, or
    /// 12884901895, both ways. The larger id must fit the lower 32 bits and not be negative, or it
    /// would spill into the upper half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        long x = a.Id;
        long y = b.Id;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    /// <summary>
    /// The stored pair may hold the two colliders in the opposite order to the caller's, so the
    /// epoch is picked by identity and not by position.
    /// </summary>
    private static int EpochOf(Collider stored, Collider first, Collider second) =>
        ReferenceEquals(stored, first) ? first.epoch : second.epoch;

    private void Touch(long key, Collider a, Collider b, bool trigger, ContactInfo contact)
    {
        // The state is a reference into the dictionary itself, so pairs must not gain or lose
        // entries until this method is done with it.
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (exists)
        {
            bool sameRegistration = state.epochA == state.a.epoch && state.epochB == state.b.epoch && state.trigger == trigger;
            if (sameRegistration)
            {
                state.lastStep = stepIndex;
                // Only triggers get stay events; for a collision pair the fresh stamp is enough to
                // keep it from being ended.
                if (trigger)
                {
                    events.Add(new PairEvent(PairEventKind.Stay, state.a, state.b, true, null, null));
                }

                return;
            }

            // The old registration ended (disabled and enabled again between steps): exit, then enter anew.
            events.Add(new PairEvent(PairEventKind.Exit, state.a, state.b, state.trigger, state.collisionForA, state.collisionForB));
        }

        // Overwrites whatever the entry held. After a changed registration the old contact objects
        // live on in the exit event queued above, and Dispatch puts them back among the spares.
        state = new PairState
        {
            a = a,
            b = b,
            epochA = a.epoch,
            epochB = b.epoch,
            lastStep = stepIndex,
            trigger = trigger,
        };
        if (!trigger)
        {
            // Each side gets an object naming the other collider, with normal and velocity turned
            // round for the second: a normal of (0, 1, 0) for a is (0, -1, 0) for b.
            state.collisionForA = TakeCollision(b, contact.point, contact.normal, contact.relativeVelocity);
            state.collisionForB = TakeCollision(a, contact.point, -contact.normal, -contact.relativeVelocity);
        }

        events.Add(new PairEvent(PairEventKind.Enter, a, b, trigger, state.collisionForA, state.collisionForB));
    }

    private static Stack<Collision> MadeAhead(int count)
    {
        // Has room for twice the count, because objects made when the spares run out are pushed
        // here too after their exit.
        var spares = new Stack<Collision>(2 * count);
        for (int i = 0; i < count; i++)
        {
            spares.Push(new Collision());
        }

        return spares;
    }

    private Collision TakeCollision(Collider other, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        if (!spareCollisions.TryPop(out var collision))
        {
            return new Collision(other) { contactPoint = point, contactNormal = normal, relativeVelocity = velocity };
        }

        collision.Reset(other, point, normal, velocity);
        return collision;
    }

    private void EndMissingPairs()
    {
        endedPairs.Clear();
        foreach (var pair in pairs)
        {
            var s = pair.Value;
            // A pair stamped 41 while the step is 42 did not touch this time. One stamped 42 still
            // ends if either collider's epoch has moved on since.
            bool alive = s.lastStep == stepIndex && s.epochA == s.a.epoch && s.epochB == s.b.epoch;
            if (!alive)
            {
                endedPairs.Add(pair.Key);
                events.Add(new PairEvent(PairEventKind.Exit, s.a, s.b, s.trigger, s.collisionForA, s.collisionForB));
            }
        }

        // Removal waits until the walk over the dictionary is finished. The exit events carry
        // their own copies of what they need, so they outlast the entries.
        for (int i = 0; i < endedPairs.Count; i++)
        {
            pairs.Remove(endedPairs[i]);
        }

        endedPairs.Clear();
    }

    private void Dispatch()
    {
        if (dispatching || events.Count == 0)
        {
            return;
        }

        dispatching = true;
        try
        {
            // The count is read anew each round, so events queued by a callback are delivered in
            // this same pass before the list is cleared.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Deliver(e.a, e.b, e, e.collisionForA);
                Deliver(e.b, e.a, e, e.collisionForB);
                // Only now, after both sides have had their exit callbacks, may the contact
                // objects be used again; returned earlier, they could be refilled while still
                // being read.
                if (e.kind == PairEventKind.Exit)
                {
                    // The pair is over: its contact objects serve the next one.
                    if (e.collisionForA is not null)
                    {
                        spareCollisions.Push(e.collisionForA);
                    }

                    if (e.collisionForB is not null)
                    {
                        spareCollisions.Push(e.collisionForB);
                    }
                }
            }
        }
        finally
        {
            // Runs even if delivery throws. A flag left set would make every later Dispatch return
            // at once, and events left in the list would be delivered twice.
            events.Clear();
            dispatching = false;
        }
    }

    private static void Deliver(Collider self, Collider other, PairEvent e, Collision? collision)
    {
        var own = self.gameObject;
        DeliverTo(own, other, e, collision);
        var bodyObject = self.registeredBody?.gameObject ?? e.BodyObjectOf(self);
        // When the collider sits on the rigid body's own object, a second delivery would call the
        // same components twice.
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own))
        {
            DeliverTo(bodyObject, other, e, collision);
        }
    }

    private static void DeliverTo(GameObject obj, Collider other, PairEvent e, Collision? collision)
    {
        if (obj.destroyed)
        {
            return;
        }

        var list = obj.components;
        var flag = e.trigger ? LifecycleMoments.Triggers : LifecycleMoments.Collisions;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Checked for each component just before its call, since an earlier callback in this
            // loop may have destroyed it.
            if ((c.moments & flag) == 0 || c.destroyed || !c.awoken)
            {
                continue;
            }

            // The guard is around a single component, so an exception in one listener is reported
            // and the others still get the event.
            try
            {
                if (e.trigger)
                {
                    switch (e.kind)
                    {
                        case PairEventKind.Enter:
                            c.OnTriggerEnter(other);
                            break;
                        case PairEventKind.Stay:
                            c.OnTriggerStay(other);
                            break;
                        default:
                            c.OnTriggerExit(other);
                            break;
                    }
                }
                else if (collision is not null)
                {
                    if (e.kind == PairEventKind.Enter)
                    {
                        c.OnCollisionEnter(collision);
                    }
                    else if (e.kind == PairEventKind.Exit)
                    {
                        c.OnCollisionExit(collision);
                    }
                }
            }
            catch (Exception ex)
            {
                Engine.ReportException(ex, c, e.trigger ? "OnTrigger" + e.kind : "OnCollision" + e.kind);
            }
        }
    }

    private struct ContactInfo
    {
        public Vector3 point;
        public Vector3 normal;
        public Vector3 relativeVelocity;
    }

    private struct TouchedContact
    {
        // A comparison, not a comparer: sorting through a comparer makes a delegate on every call.
        public static readonly Comparison<TouchedContact> ByPair = static (x, y) =>
        {
            // Contacts of one pair are ordered further by their shape keys, so the contact that
            // speaks for the pair does not depend on the order of gathering. One contact met from
            // both bodies compares equal, and either copy will do.
            int order = x.key.CompareTo(y.key);
            if (order == 0)
            {
                order = x.shapes.Key1.CompareTo(y.shapes.Key1);
            }

            return order != 0 ? order : x.shapes.Key2.CompareTo(y.shapes.Key2);
        };

        public long key;
        public ArbiterKey shapes;
        public Collider a;
        public Collider b;
        public ContactInfo info;
    }

    /// <summary>
    /// The colliders stay in the order of the first touch, and the epochs are those they had then;
    /// comparing them with the present ones shows whether either has registered anew.
    /// </summary>
    private struct PairState
    {
        public Collider a;
        public Collider b;
        public int epochA;
        public int epochB;
        public int lastStep;
        public bool trigger;
        public Collision? collisionForA;
        public Collision? collisionForB;
    }

    private enum PairEventKind
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// A snapshot, since by the time an exit is delivered EndMissingPairs may already have removed
    /// the pair's entry. The two contact objects are null for triggers.
    /// </summary>
    private readonly struct PairEvent
    {
        public readonly PairEventKind kind;
        public readonly Collider a;
        public readonly Collider b;
        public readonly bool trigger;
        public readonly Collision? collisionForA;
        public readonly Collision? collisionForB;

        public PairEvent(PairEventKind kind, Collider a, Collider b, bool trigger, Collision? collisionForA, Collision? collisionForB)
        {
            this.kind = kind;
            this.a = a;
            this.b = b;
            this.trigger = trigger;
            this.collisionForA = collisionForA;
            this.collisionForB = collisionForB;
        }

        /// <summary>An unregistered collider no longer knows its body: look it up for the exit.</summary>
        public GameObject? BodyObjectOf(Collider c) => c.destroyed ? null : FindRigidbody(c)?.gameObject;
    }
}
