using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gorge.Platform.Physics;

/// <summary>
/// The physics engine module. Each fixed step (after every FixedUpdate) it pushes moved transforms into the
/// simulation, steps it in sub-steps of at most 1/60 s on the main thread, writes dynamic bodies back to their
/// transforms and then calls OnTriggerEnter/Stay/Exit and OnCollisionEnter/Exit. Reached through
/// <see cref="Physics"/>; created on first use and dropped with the engine.
/// </summary>
public sealed class PhysicsWorld : IEngineModule, IDisposable
{
    private const float MaxSubStep = 1f / 60f;
    private const float KinematicTeleportDistance = 10f;

    private static PhysicsWorld? current;

    private readonly World world;
    private readonly List<Collider> dirtyColliders = new(64);
    private readonly List<Rigidbody> dirtyBodies = new(32);
    private readonly List<Collider> allColliders = new(256);
    private readonly List<Collider> staticColliders = new(256);
    private readonly List<Collider> triggerColliders = new(64);
    private readonly List<Rigidbody> bodies = new(128);

    // Jitter bodies of disabled rigid bodies and colliders, parked static and empty for the next one.
    private readonly Stack<JRigidBody> spareBodies = new(64);
    private readonly Stack<Collision> spareCollisions = new(32);
    private readonly Dictionary<ulong, Collider> shapeOwners = new(512);
    private readonly Dictionary<long, PairState> pairs = new(256);
    private readonly List<long> endedPairs = new(32);
    private readonly List<PairEvent> events = new(64);
    private readonly List<TouchedContact> touchedContacts = new(64);
    private readonly List<IDynamicTreeProxy> candidates = new(128);
    private readonly List<RigidBodyShape> gridShapes = new(128);
    private readonly QueryGrid staticGrid = new();
    private readonly QueryGrid movingGrid = new();
    private bool staticGridDirty = true;
    private bool movingGridDirty = true;
    private readonly List<Collider> colliderScratch = new(16);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private const float GridRayReach = 16f;

    private int rayMask;
    private int seenLayerChanges = -1;
    private bool rayHitsTriggers;
    private int queryStamp;
    private int stepIndex;
    private float dampingStep = -1f;
    private bool disposed;
    private bool dispatching;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treePairFilter;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treePairFilterAgain;
    private int seenMatrixVersion;

    public PhysicsWorld()
    {
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,

            // The library keeps its touching pairs in a set hashed with the process's random seed, so their order
            // (and with it the order contacts are solved in) differs from one run to the next. This mode sorts
            // them before solving; a seed then plays the same game in every process.
            SolveMode = SolveMode.Deterministic,
        };
        world.BroadPhaseFilter = new LayerAndTriggerFilter();

        // The same rule again where the tree makes its pairs, so a pair that can make no contact (a soldier
        // walking through a crate on a layer it ignores, two kinematic bodies) never enters the pair set the
        // step walks. The per-step filter above still holds for pairs made before a change.
        var treeDefault = world.DynamicTree.Filter;
        treePairFilter = (a, b) => treeDefault(a, b) && LayerAndTriggerFilter.MayCollide(a, b);

        // The same rule as another delegate: handing the tree a different one is what makes it sort its pairs again.
        treePairFilterAgain = (a, b) => treeDefault(a, b) && LayerAndTriggerFilter.MayCollide(a, b);
        world.DynamicTree.Filter = treePairFilter;
        seenMatrixVersion = Physics.MatrixVersion;
        rayPre = RayPreFilter;
        rayPost = static result => result.Lambda > 0f;
        sweepPre = RayPreFilter;
        sweepPost = static result => result.Lambda > 0f;
        current = this;
        Engine.Resetting += OnEngineReset;
    }

    /// <summary>Physics runs before the other fixed-step modules.</summary>
    public int Order => -100;

    /// <summary>Number of physics steps taken.</summary>
    public int StepCount => stepIndex;

    /// <summary>Number of colliders in the world.</summary>
    public int ColliderCount => allColliders.Count;

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The engine's physics world (created on first use).</summary>
    internal static PhysicsWorld Current => current is { disposed: false } w ? w : Engine.GetModule<PhysicsWorld>();

    /// <summary>The length of one physics step in seconds.</summary>
    internal static float CurrentStep => Time.fixedDeltaTime > 0f ? Time.fixedDeltaTime : 0.02f;

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.FixedStep && !disposed)
        {
            Step(Time.fixedDeltaTime);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Engine.Resetting -= OnEngineReset;
        if (ReferenceEquals(current, this))
        {
            current = null;
        }

        world.Dispose();
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds with its callbacks.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        long t0 = Stopwatch.GetTimestamp();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        CheckTriggerFlags();
        if (seenMatrixVersion != Physics.MatrixVersion)
        {
            // Layers were set to collide or not: the tree sorts all its pairs again.
            seenMatrixVersion = Physics.MatrixVersion;
            world.DynamicTree.Filter = ReferenceEquals(world.DynamicTree.Filter, treePairFilter) ? treePairFilterAgain : treePairFilter;
        }

        Flush();
        PushTransforms(dt);
        ApplyPendingForces(dt);
        BeginStep();
        long t1 = Stopwatch.GetTimestamp();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();

        int subSteps = Math.Max(1, (int)MathF.Ceiling((dt / MaxSubStep) - 1e-4f));
        float h = dt / subSteps;

        if (h != dampingStep)
        {
            dampingStep = h;
            for (int i = 0; i < bodies.Count; i++)
            {
                ApplyDamping(bodies[i]);
            }
        }

        for (int i = 0; i < subSteps; i++)
        {
            GuardBodies();
            world.Step(h, false);
        }

        GuardBodies();

        long t2 = Stopwatch.GetTimestamp();
        long bytes2 = GC.GetAllocatedBytesForCurrentThread();
        WriteBack();
        movingGridDirty = true;
        stepIndex++;
        long t3 = Stopwatch.GetTimestamp();
        DetectTriggers();
        DetectContacts();
        EndMissingPairs();
        long t4 = Stopwatch.GetTimestamp();
        bool hadEvents = events.Count > 0;
        Dispatch();
        if (hadEvents)
        {
            // Callbacks may have moved objects between layers: the grids must see it.
            CheckTriggerFlags();
        }

        long t5 = Stopwatch.GetTimestamp();
        Timings.Add(t1 - t0, t2 - t1, t3 - t2, t4 - t3, t5 - t4);
        Timings.AddBytes(bytes1 - bytes0, bytes2 - bytes1, GC.GetAllocatedBytesForCurrentThread() - bytes2);
    }

    /// <summary>Time spent in the parts of the physics steps since the world was made (for benches).</summary>
    internal StepTimings Timings;

    /// <summary>Counts of the simulation (for benches).</summary>
    internal string DescribeWorld() => $"bodies={world.RawData.RigidBodies.Length} active={world.RawData.ActiveRigidBodies.Length} contacts={world.RawData.Contacts.Length} activeContacts={world.RawData.ActiveContacts.Length}";

    /// <summary>Brings the simulation up to date with enabled, disabled and edited colliders and bodies.</summary>
    internal void Flush()
    {
        if (disposed || (dirtyBodies.Count == 0 && dirtyColliders.Count == 0))
        {
            return;
        }

        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.dirty = false;
            if (rb.body is not null && !ReferenceEquals(rb.world, this))
            {
                // Left over from a world that was reset: start afresh.
                rb.body = null;
                rb.colliders.Clear();
                rb.bodyIndex = -1;
            }

            bool wanted = !rb.destroyed && rb.isActiveAndEnabled;
            if (rb.body is not null && !wanted)
            {
                RemoveBody(rb);
            }
            else if (rb.body is null && wanted)
            {
                CreateBody(rb);
            }
        }

        dirtyBodies.Clear();

        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;

            // A new size or placement is the same collider: its touching pairs go on.
            bool keepPairs = c.shapeOnly && c.registered;
            int epoch = c.epoch;

            // A collider that moves (the creature, growing and shrinking as it goes) stays in the moving grid.
            bool moving = keepPairs && c.movedSinceRegistration;
            c.shapeOnly = false;
            Unregister(c);
            if (!c.destroyed && c.isActiveAndEnabled)
            {
                Register(c, moving);
                if (keepPairs && c.registered)
                {
                    c.epoch = epoch;
                }
            }
        }

        dirtyColliders.Clear();
    }

    internal void MarkDirty(Collider c)
    {
        if (disposed)
        {
            return;
        }

        c.shapeOnly = false;
        if (!c.dirty)
        {
            c.dirty = true;
            dirtyColliders.Add(c);
        }
    }

    /// <summary>The collider keeps existing but its shape must be rebuilt (size, scale or placement changed).</summary>
    internal void MarkShapeDirty(Collider c)
    {
        if (disposed || c.dirty)
        {
            return;
        }

        c.shapeOnly = true;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (disposed || rb.dirty)
        {
            return;
        }

        rb.dirty = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>The nearest enabled rigid body on the collider's object or a parent.</summary>
    internal static Rigidbody? FindRigidbody(Collider c)
    {
        if (!c.CanJoinRigidbody)
        {
            return null;
        }

        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null)
            {
                return rb;
            }
        }

        return null;
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        MeshTriangleShape t => t.Owner,
        _ => null,
    };

    /// <summary>
    /// The axes the solver may move the body along. Frozen positions are not handed to the solver: a body that can
    /// neither turn nor move along a contact's direction gives that contact no mass to divide by, and the solver
    /// answers with NaN (a car held flat and squeezed between the creature and a soldier). They are held by
    /// <see cref="HoldFrozenPositions"/> between the sub-steps instead.
    /// </summary>
    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    /// <summary>Gravity as the solver sees it: a body held in height does not fall into the ground it rests on.</summary>
    internal static bool SolverGravity(Rigidbody rb) => rb.useGravity && (rb.constraints & RigidbodyConstraints.FreezePositionY) == 0;

    internal void UpdateMass(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null)
        {
            return;
        }

        try
        {
            b.SetMassInertia(rb.mass);
        }
        catch (ArgumentException)
        {
            // Shapes without volume: fall back to a solid unit sphere's spread of mass.
            var inertia = JSymmetricMatrix.Identity * (0.4f * rb.mass * 0.25f);
            b.SetMassInertia(inertia, rb.mass, false);
        }
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is null)
        {
            return;
        }

        float h = dampingStep > 0f ? dampingStep : MaxSubStep;
        float linear = rb.drag * h / (1f + (rb.drag * h));
        float angular = rb.angularDrag * h / (1f + (rb.angularDrag * h));
        rb.body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    internal void Wake(Rigidbody rb)
    {
        if (rb.body is { IsActive: false })
        {
            rb.body.SetActivationState(true);
        }
    }

    /// <summary>Moves the body to its transform now (a script set the rigid body's position or rotation).</summary>
    internal void PushPoseNow(Rigidbody rb)
    {
        if (rb.body is null)
        {
            return;
        }

        var at = rb.transform.position;
        var turn = rb.transform.rotation;
        if (Rigidbody.IsFinite(at) && Rigidbody.IsFinite(turn))
        {
            rb.body.Position = at.ToJ();
            rb.body.Orientation = turn.ToJ();
        }

        rb.transformVersion = rb.transform.version;
        rb.kinematicMoving = false;
        ForgetEntries(rb);
    }

    /// <summary>The body was moved by hand: its grid entries must be made again, asleep or not.</summary>
    private void ForgetEntries(Rigidbody rb)
    {
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].hasCachedEntry = false;
        }

        movingGridDirty = true;
    }

    // ---- queries -------------------------------------------------------------------------------

    internal int OverlapSphere(Vector3 centre, float radius, Collider[] results, int mask, bool hitTriggers)
    {
        Flush();
        if (radius < 0f || !float.IsFinite(radius) || !Rigidbody.IsFinite(centre))
        {
            return 0;
        }

        EnsureGrids();
        var reach = new Vector3(radius);
        float r2 = radius * radius;
        var visitor = new SphereVisitor(results, ++queryStamp, mask, hitTriggers, centre, r2);
        staticGrid.Gather(centre - reach, centre + reach, mask, centre, r2, ref visitor);
        movingGrid.Gather(centre - reach, centre + reach, mask, centre, r2, ref visitor);
        return visitor.count;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        Flush();
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = direction / length;
        if (!Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(dir))
        {
            return false;
        }

        if (maxDistance <= GridRayReach)
        {
            return GridRaycast(origin, dir, maxDistance, mask, hitTriggers, out hit);
        }

        rayMask = mask;
        rayHitsTriggers = hitTriggers;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, rayPre, rayPost, out var proxy, out var normal, out float lambda))
        {
            return false;
        }

        var owner = proxy is null ? null : OwnerOf(proxy);
        if (owner is null)
        {
            return false;
        }

        hit = new RaycastHit
        {
            collider = owner,
            distance = lambda,
            point = origin + (dir * lambda),
            normal = normal.ToV(),
        };
        return true;
    }

    /// <summary>
    /// A short ray through the query grids: only the cells and layers it crosses are looked at (a bullet's
    /// step against the creature's layer sees one or two shapes instead of walking the whole tree).
    /// </summary>
    private bool GridRaycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        EnsureGridsCurrent();
        var end = origin + (dir * maxDistance);
        var min = Vector3.Min(origin, end);
        var max = Vector3.Max(origin, end);
        var visitor = new RayVisitor(origin.ToJ(), dir.ToJ(), maxDistance, mask, hitTriggers);
        staticGrid.Gather(min, max, mask, default, -1f, ref visitor);
        movingGrid.Gather(min, max, mask, default, -1f, ref visitor);
        if (visitor.best is null)
        {
            return false;
        }

        hit = new RaycastHit
        {
            collider = visitor.best,
            distance = visitor.lambda,
            point = origin + (dir * visitor.lambda),
            normal = visitor.normal.ToV(),
        };
        return true;
    }

    /// <summary>The grids as the colliders are now, layer changes made since the last step included.</summary>
    private void EnsureGridsCurrent()
    {
        if (seenLayerChanges != GameObject.LayerChanges)
        {
            seenLayerChanges = GameObject.LayerChanges;
            for (int i = 0; i < allColliders.Count; i++)
            {
                var c = allColliders[i];
                int layer = c.gameObject.layer;
                if (layer != c.gridLayer)
                {
                    c.gridLayer = layer;
                    staticGridDirty = true;
                    movingGridDirty = true;
                }
            }
        }

        EnsureGrids();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        Flush();
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }

        var dir = direction / length;
        if (!Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(dir))
        {
            return false;
        }

        rayMask = mask;
        rayHitsTriggers = hitTriggers;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!world.DynamicTree.SweepCastSphere(radius, in o, in d, limit, sweepPre, sweepPost, out var proxy, out _, out var pointB, out _, out float lambda))
        {
            return false;
        }

        var owner = proxy is null ? null : OwnerOf(proxy);
        if (owner is null)
        {
            return false;
        }

        var point = pointB.ToV();
        var away = origin + (dir * lambda) - point;
        hit = new RaycastHit
        {
            collider = owner,
            distance = lambda,
            point = point,
            normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : -dir,
        };
        return true;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, RaycastHit[] results)
    {
        Flush();
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f))
        {
            return 0;
        }

        var dir = direction / length;
        if (!Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(dir))
        {
            return 0;
        }

        var o = origin.ToJ();
        var d = dir.ToJ();
        candidates.Clear();
        var sink = new ListSink(candidates);
        world.DynamicTree.Query(ref sink, in o, in d);
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            var c = OwnerOf(proxy);
            if (c is null || !c.registered || (mask & (1 << c.gameObject.layer)) == 0 || (c.isTrigger && !hitTriggers))
            {
                continue;
            }

            if (!((RigidBodyShape)proxy).RayCast(in o, in d, out var normal, out float lambda) || lambda <= 0f || lambda > maxDistance)
            {
                continue;
            }

            // A mesh answers per triangle: keep the nearest hit of each collider.
            int existing = -1;
            for (int k = 0; k < count; k++)
            {
                if (ReferenceEquals(results[k].collider, c))
                {
                    existing = k;
                    break;
                }
            }

            var found = new RaycastHit { collider = c, distance = lambda, point = origin + (dir * lambda), normal = normal.ToV() };
            if (existing >= 0)
            {
                if (lambda < results[existing].distance)
                {
                    results[existing] = found;
                }
            }
            else if (count < results.Length)
            {
                results[count++] = found;
            }
        }

        candidates.Clear();

        // Nearest first (insertion sort: hit lists are short).
        for (int i = 1; i < count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].distance > item.distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = item;
        }

        return count;
    }

    /// <summary>Pushes every moved transform into the simulation now (queries then see this frame's moves).</summary>
    internal void SyncTransforms()
    {
        Flush();
        PushTransforms(CurrentStep, syncOnly: true);
        movingGridDirty = true;
    }

    /// <summary>Rebuilds the query grids whose colliders changed or moved.</summary>
    private void EnsureGrids()
    {
        if (!staticGridDirty && !movingGridDirty)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        BuildGrids();
        Timings.GridBuilds += Stopwatch.GetTimestamp() - start;
    }

    private void BuildGrids()
    {
        if (staticGridDirty)
        {
            staticGridDirty = false;
            staticGrid.Clear();
            for (int i = 0; i < staticColliders.Count; i++)
            {
                var c = staticColliders[i];
                if (c.movedSinceRegistration)
                {
                    continue;
                }

                for (int k = 0; k < c.shapes.Count; k++)
                {
                    staticGrid.Add(c.shapes[k], c);
                }
            }

            staticGrid.Build();
        }

        if (movingGridDirty)
        {
            movingGridDirty = false;
            movingGrid.Clear();
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                bool resting = !rb.body!.IsActive;
                var list = rb.colliders;
                for (int j = 0; j < list.Count; j++)
                {
                    var c = list[j];
                    if (c.shapes.Count == 1)
                    {
                        // A sleeping body has not moved since the last build: its entry still holds.
                        if (!resting || !c.hasCachedEntry)
                        {
                            c.cachedEntry = GridEntry.Of(c.shapes[0], c);
                            c.hasCachedEntry = true;
                        }

                        c.cachedEntry.layer = c.gameObject.layer;
                        movingGrid.Add(in c.cachedEntry);
                        continue;
                    }

                    for (int k = 0; k < c.shapes.Count; k++)
                    {
                        movingGrid.Add(c.shapes[k], c);
                    }
                }
            }

            for (int i = 0; i < staticColliders.Count; i++)
            {
                var c = staticColliders[i];
                if (!c.movedSinceRegistration)
                {
                    continue;
                }

                for (int k = 0; k < c.shapes.Count; k++)
                {
                    movingGrid.Add(c.shapes[k], c);
                }
            }

            movingGrid.Build();
        }
    }

    private void GridsChanged(Collider c)
    {
        if (c.ownBody is not null && !c.movedSinceRegistration)
        {
            staticGridDirty = true;
        }
        else
        {
            movingGridDirty = true;
        }
    }

    // ---- registration --------------------------------------------------------------------------

    private void CreateBody(Rigidbody rb)
    {
        var b = TakeBody(forStatic: false);
        rb.world = this;
        rb.body = b;
        b.Tag = rb;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Position = rb.transform.position.ToJ();
        b.Orientation = rb.transform.rotation.ToJ();
        rb.safePosition = IsFinite(b.Position) ? b.Position : JVector.Zero;
        rb.safeOrientation = IsFinite(b.Orientation) ? b.Orientation : JQuaternion.Identity;
        b.AffectedByGravity = SolverGravity(rb);
        b.AllowedMotion = ToMotionAxes(rb.constraints);
        UpdateMass(rb);
        ApplyDamping(rb);
        if (!rb.isKinematic)
        {
            b.Velocity = rb.StoredVelocity.ToJ();
            b.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }

        rb.transformVersion = rb.transform.version;
        rb.kinematicMoving = false;
        rb.hasMoveTarget = rb.hasMovePosition = rb.hasMoveRotation = false;
        rb.bodyIndex = bodies.Count;
        bodies.Add(rb);

        // Colliders below now belong to this body (or to a nearer one).
        colliderScratch.Clear();
        rb.gameObject.GetComponentsInChildren(colliderScratch, false);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            MarkDirty(colliderScratch[i]);
        }

        colliderScratch.Clear();
    }

    private void RemoveBody(Rigidbody rb)
    {
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Unregister(c);
            MarkDirty(c);
        }

        var b = rb.body!;
        ParkBody(b);
        rb.body = null;
        rb.kinematicMoving = false;
        rb.ClearPending();
        RemoveAt(bodies, rb.bodyIndex, static (x, i) => x.bodyIndex = i);
        rb.bodyIndex = -1;
    }

    private void Register(Collider c, bool moving = false)
    {
        var rb = FindRigidbody(c);
        if (rb is not null && rb.body is null)
        {
            if (!rb.isActiveAndEnabled)
            {
                return;
            }

            CreateBody(rb);
            rb.dirty = false;
            dirtyBodies.Remove(rb);
        }

        var t = c.transform;
        var position = t.position;
        var rotation = t.rotation;
        var scale = t.lossyScale;
        c.shapes.Clear();
        bool built;
        if (rb is not null)
        {
            var bodyRotation = rb.transform.rotation;
            var inverse = Quaternion.Inverse(bodyRotation);
            c.relativePosition = ReferenceEquals(t, rb.transform) ? Vector3.Zero : Vector3.Transform(position - rb.transform.position, inverse);
            c.relativeRotation = ReferenceEquals(t, rb.transform) ? Quaternion.Identity : Quaternion.Normalize(inverse * rotation);
            built = BuildOrReuseShapes(c, c.relativePosition, c.relativeRotation, scale);
        }
        else
        {
            built = BuildOrReuseShapes(c, Vector3.Zero, Quaternion.Identity, scale);
        }

        if (!built)
        {
            c.shapes.Clear();
            return;
        }

        c.world = this;
        c.registered = true;
        c.movedSinceRegistration = moving;
        c.hasCachedEntry = false;
        c.gridLayer = c.gameObject.layer;
        c.registeredScale = scale;
        c.registeredAsTrigger = c.isTrigger;
        c.epoch++;
        _ = c.Id;
        c.listenerCheckCount = -1;
        if (rb is not null)
        {
            c.body = rb;
            rb.colliders.Add(c);
            var b = rb.body!;
            for (int i = 0; i < c.shapes.Count; i++)
            {
                b.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            }

            UpdateMass(rb);
            Wake(rb);
        }
        else
        {
            var b = TakeBody(forStatic: true);
            b.Tag = c;
            b.MotionType = MotionType.Static;
            b.Position = position.ToJ();
            b.Orientation = rotation.ToJ();
            for (int i = 0; i < c.shapes.Count; i++)
            {
                b.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            }

            c.ownBody = b;
            c.staticIndex = staticColliders.Count;
            staticColliders.Add(c);
        }

        c.transformVersion = t.version;
        GridsChanged(c);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            shapeOwners[c.shapes[i].ShapeId] = c;
        }

        c.allIndex = allColliders.Count;
        allColliders.Add(c);
        if (c.isTrigger)
        {
            c.triggerIndex = triggerColliders.Count;
            triggerColliders.Add(c);
        }
    }

    private void Unregister(Collider c)
    {
        if (!c.registered)
        {
            return;
        }

        if (!ReferenceEquals(c.world, this))
        {
            // Left over from a world that was reset: nothing of it lives here.
            c.shapes.Clear();
            c.spareShapes.Clear();
            c.spareVersion = -1;
            c.body = null;
            c.ownBody = null;
            c.allIndex = c.staticIndex = c.triggerIndex = -1;
            c.registered = false;
            return;
        }

        GridsChanged(c);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            shapeOwners.Remove(c.shapes[i].ShapeId);
        }

        if (c.body is { } rb)
        {
            var b = rb.body;
            if (b is not null)
            {
                for (int i = 0; i < c.shapes.Count; i++)
                {
                    b.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
                }

                UpdateMass(rb);
                Wake(rb);
            }

            rb.colliders.Remove(c);
            c.body = null;
        }

        if (c.ownBody is { } own)
        {
            ParkBody(own);
            c.ownBody = null;
            RemoveAt(staticColliders, c.staticIndex, static (x, i) => x.staticIndex = i);
            c.staticIndex = -1;
        }

        if (c.triggerIndex >= 0)
        {
            RemoveAt(triggerColliders, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }

        RemoveAt(allColliders, c.allIndex, static (x, i) => x.allIndex = i);
        c.allIndex = -1;
        KeepSpareShapes(c);
        c.registered = false;

        // Pairs of the old registration end at the next step, even if the collider comes back before it.
        c.epoch++;
    }

    /// <summary>A Jitter body from the parked ones, or a new one.</summary>
    private JRigidBody TakeBody(bool forStatic)
    {
        if (spareBodies.TryPop(out var b))
        {
            if (!forStatic)
            {
                b.MotionType = MotionType.Dynamic;
                b.SetActivationState(true);
            }

            return b;
        }

        return world.CreateRigidBody();
    }

    /// <summary>
    /// Parks an emptied Jitter body instead of removing it: making bodies is the costly part of switching a
    /// pooled object on again. A parked body has no shapes, is static and touches nothing.
    /// </summary>
    private void ParkBody(JRigidBody b)
    {
        // One by one: clearing them all at once makes garbage.
        for (int i = b.Shapes.Count - 1; i >= 0; i--)
        {
            b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
        }

        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Static;
        }

        b.Tag = null;
        spareBodies.Push(b);
    }

    /// <summary>Builds the collider's shapes, or takes back those of its last registration when nothing changed.</summary>
    private static bool BuildOrReuseShapes(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var spare = c.spareShapes;
        if (spare.Count > 0 && c.ReusesShapes && c.spareVersion == c.shapeVersion
            && NearlyEqual(offset, c.spareOffset) && NearlyEqual(scale, c.spareScale)
            && MathF.Abs(Quaternion.Dot(rotation, c.spareRotation)) >= 0.99999f)
        {
            for (int i = 0; i < spare.Count; i++)
            {
                c.shapes.Add(spare[i]);
            }

            spare.Clear();
            return true;
        }

        // Something changed: the primitive colliders reshape their kept shape where they can.
        c.spareVersion = c.shapeVersion;
        c.spareOffset = offset;
        c.spareRotation = rotation;
        c.spareScale = scale;
        bool built = c.BuildShapes(offset, rotation, scale);
        spare.Clear();
        return built;
    }

    /// <summary>Keeps the shapes of a registration that ends (what they were built from was noted when built).</summary>
    private static void KeepSpareShapes(Collider c)
    {
        var spare = c.spareShapes;
        spare.Clear();
        if (c.ReusesShapes)
        {
            for (int i = 0; i < c.shapes.Count; i++)
            {
                spare.Add(c.shapes[i]);
            }
        }

        c.shapes.Clear();
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last)
        {
            return;
        }

        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }

        list.RemoveAt(last);
    }

    private void CheckTriggerFlags()
    {
        for (int i = 0; i < allColliders.Count; i++)
        {
            var c = allColliders[i];
            if (c.isTrigger != c.registeredAsTrigger)
            {
                MarkDirty(c);
            }
            else if (c is MeshCollider m && m.MeshChanged)
            {
                MarkShapeDirty(c);
            }

            int layer = c.gameObject.layer;
            if (layer != c.gridLayer)
            {
                c.gridLayer = layer;
                staticGridDirty = true;
                movingGridDirty = true;
                RefreshPairs(c);
            }
        }
    }

    /// <summary>The collider's pairs are looked at again (a pair the tree refused may now make contacts).</summary>
    internal void RefreshPairs(Collider c)
    {
        if (!c.registered)
        {
            return;
        }

        for (int i = 0; i < c.shapes.Count; i++)
        {
            var shape = c.shapes[i];
            if (shape.RigidBody is not null)
            {
                world.DynamicTree.Update(shape);
            }
        }
    }

    // ---- stepping ------------------------------------------------------------------------------

    private void PushTransforms(float dt, bool syncOnly = false)
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.transform;
            if (t.version == c.transformVersion)
            {
                continue;
            }

            var scale = t.lossyScale;
            if (!NearlyEqual(scale, c.registeredScale))
            {
                MarkShapeDirty(c);
                continue;
            }

            var b = c.ownBody!;
            var at = t.position;
            c.transformVersion = t.version;
            var turn = t.rotation;
            if (!Rigidbody.IsFinite(at) || !Rigidbody.IsFinite(turn))
            {
                continue;
            }

            b.Position = at.ToJ();
            b.Orientation = turn.ToJ();

            // A collider that moves once is likely to move again: it leaves the resting grid for the moving one.
            if (!c.movedSinceRegistration)
            {
                c.movedSinceRegistration = true;
                staticGridDirty = true;
            }

            movingGridDirty = true;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                bool moved = t.version != rb.transformVersion || rb.hasMoveTarget;
                if (moved)
                {
                    var targetPos = rb.hasMovePosition ? rb.movePosition : t.position;
                    var targetRot = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
                    if (!Rigidbody.IsFinite(targetPos) || !Rigidbody.IsFinite(targetRot))
                    {
                        rb.hasMoveTarget = rb.hasMovePosition = rb.hasMoveRotation = false;
                        rb.transformVersion = t.version;
                        continue;
                    }

                    if (syncOnly || Vector3.DistanceSquared(targetPos, b.Position.ToV()) > KinematicTeleportDistance * KinematicTeleportDistance)
                    {
                        b.Position = targetPos.ToJ();
                        b.Orientation = targetRot.ToJ();
                        ForgetEntries(rb);
                        b.Velocity = JVector.Zero;
                        b.AngularVelocity = JVector.Zero;
                        rb.kinematicMoving = false;
                    }
                    else
                    {
                        b.Velocity = ((targetPos - b.Position.ToV()) / dt).ToJ();
                        b.AngularVelocity = AngularVelocityBetween(b.Orientation.ToQ(), targetRot, dt).ToJ();
                        rb.kinematicMoving = true;
                    }

                    if (!rb.hasMoveTarget)
                    {
                        rb.transformVersion = t.version;
                    }
                }
                else if (rb.kinematicMoving && !syncOnly)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                    rb.kinematicMoving = false;
                }
            }
            else if (t.version != rb.transformVersion)
            {
                // A script moved a dynamic body's transform: teleport the body, keep its velocity.
                var at = t.position;
                var turn = t.rotation;
                if (Rigidbody.IsFinite(at) && Rigidbody.IsFinite(turn))
                {
                    b.Position = at.ToJ();
                    b.Orientation = turn.ToJ();
                    ForgetEntries(rb);
                }

                rb.transformVersion = t.version;
            }

            CheckBodyColliders(rb);
        }

        if (dirtyColliders.Count > 0)
        {
            Flush();
        }
    }

    private void CheckBodyColliders(Rigidbody rb)
    {
        var list = rb.colliders;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            var ct = c.transform;
            if (ct.version == c.transformVersion)
            {
                continue;
            }

            bool changed = !NearlyEqual(ct.lossyScale, c.registeredScale);
            if (!changed && !ReferenceEquals(ct, rb.transform))
            {
                var inverse = Quaternion.Inverse(rb.transform.rotation);
                var relPos = Vector3.Transform(ct.position - rb.transform.position, inverse);
                var relRot = Quaternion.Normalize(inverse * ct.rotation);
                changed = !NearlyEqual(relPos, c.relativePosition) || MathF.Abs(Quaternion.Dot(relRot, c.relativeRotation)) < 0.99999f;
            }

            if (changed)
            {
                MarkShapeDirty(c);
            }
            else
            {
                c.transformVersion = ct.version;
            }
        }
    }

    private void ApplyPendingForces(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic)
            {
                rb.ClearPending();
                continue;
            }

            bool linear = rb.pendingForce != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero;
            bool angular = rb.pendingTorque != Vector3.Zero || rb.pendingAngularChange != Vector3.Zero;
            if (!linear && !angular)
            {
                continue;
            }

            var b = rb.body!;
            if (linear)
            {
                var dv = (rb.pendingForce * (dt / rb.mass)) + rb.pendingVelocityChange;
                b.Velocity = (b.Velocity.ToV() + dv).ToJ();
            }

            if (angular)
            {
                var impulse = (rb.pendingTorque * dt).ToJ();
                var dw = JVector.Transform(impulse, b.Data.InverseInertiaWorld).ToV() + rb.pendingAngularChange;
                b.AngularVelocity = (b.AngularVelocity.ToV() + dw).ToJ();
            }

            b.SetActivationState(true);
            rb.ClearPending();
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.isKinematic)
            {
                if (rb.hasMoveTarget)
                {
                    var t = rb.transform;
                    t.SetPositionAndRotation(rb.hasMovePosition ? rb.movePosition : t.position, rb.hasMoveRotation ? rb.moveRotation : t.rotation);
                    rb.hasMoveTarget = rb.hasMovePosition = rb.hasMoveRotation = false;
                    rb.transformVersion = t.version;
                }

                continue;
            }

            if (!b.IsActive)
            {
                continue;
            }

            ClampVelocities(rb, b);
            var tr = rb.transform;
            tr.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
            rb.transformVersion = tr.version;
            var list = rb.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                if (ReferenceEquals(list[k].transform, tr))
                {
                    list[k].transformVersion = tr.version;
                }
            }
        }
    }

    /// <summary>
    /// Runs before every sub-step and after the last one, so the solver is never handed a state that is not a
    /// number: a body whose pose or velocity went bad is put back at its last good pose, at rest, with one warning
    /// for the body's lifetime. A good state becomes the one to go back to. Bodies with frozen positions are held
    /// at the coordinates they had when the step began.
    /// </summary>
    private void GuardBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (!b.IsActive)
            {
                continue;
            }

            ref var data = ref b.Data;
            if (IsFinite(data.Position) && IsFinite(data.Velocity) && IsFinite(data.AngularVelocity) && IsFinite(data.Orientation))
            {
                if (rb.frozenPositions != 0 && !rb.isKinematic)
                {
                    HoldFrozenPositions(rb, b);
                }

                rb.safePosition = data.Position;
                rb.safeOrientation = data.Orientation;
                continue;
            }

            if (!rb.reportedNotFinite)
            {
                rb.reportedNotFinite = true;
                Log.Warning($"Physics: {rb.name} left the world (not a number); it is put back at rest where it last was.");
            }

            b.Position = rb.safePosition;
            b.Orientation = rb.safeOrientation;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Notes where each body starts the step: its good state, and the coordinates its frozen axes keep.</summary>
    private void BeginStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var at = b.Position;
            var turn = b.Orientation;
            if (!IsFinite(at) || !IsFinite(turn))
            {
                // Pushed from a transform that was itself bad: the transform's last good place is all there is.
                at = rb.safePosition;
                turn = rb.safeOrientation;
            }

            rb.safePosition = at;
            rb.safeOrientation = turn;
            rb.frozenAt = at;
        }
    }

    private static void HoldFrozenPositions(Rigidbody rb, JRigidBody b)
    {
        var frozen = rb.frozenPositions;
        var p = b.Position;
        var v = b.Velocity;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
        {
            p.X = rb.frozenAt.X;
            v.X = 0f;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0)
        {
            p.Y = rb.frozenAt.Y;
            v.Y = 0f;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            p.Z = rb.frozenAt.Z;
            v.Z = 0f;
        }

        if (p != b.Position)
        {
            b.Position = p;
        }

        b.Velocity = v;
    }

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static void ClampVelocities(Rigidbody rb, JRigidBody b)
    {
        var v = b.Velocity;
        float max = rb.maxLinearVelocity;
        if (max > 0f && v.LengthSquared() > max * max)
        {
            b.Velocity = v * (max / v.Length());
        }

        var w = b.AngularVelocity;
        float maxW = rb.maxAngularVelocity;
        if (maxW > 0f && w.LengthSquared() > maxW * maxW)
        {
            b.AngularVelocity = w * (maxW / w.Length());
        }
    }

    // ---- events --------------------------------------------------------------------------------

    private void DetectTriggers()
    {
        if (triggerColliders.Count > 0)
        {
            EnsureGrids();
        }

        for (int i = 0; i < triggerColliders.Count; i++)
        {
            var trigger = triggerColliders[i];
            for (int s = 0; s < trigger.shapes.Count; s++)
            {
                var shapeA = trigger.shapes[s];
                var box = shapeA.WorldBoundingBox;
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

                    if (other.body is not null && ReferenceEquals(other.body, trigger.body))
                    {
                        continue;
                    }

                    if (!Physics.LayersCollide(trigger.gameObject.layer, other.gameObject.layer))
                    {
                        continue;
                    }

                    long key = PairKey(trigger, other);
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
        // Gathered first and taken in the order of their pairs: the library's own order changes between runs.
        touchedContacts.Clear();
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (cd.UsageMask == 0)
            {
                continue;
            }

            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b) || ReferenceEquals(a, b))
            {
                continue;
            }

            if (!WantsCollisionEvents(a) && !WantsCollisionEvents(b))
            {
                continue;
            }

            long key = PairKey(a, b);
            if (pairs.TryGetValue(key, out var known) && known.lastStep == stepIndex)
            {
                continue;
            }

            ref var point = ref FirstPoint(ref cd);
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

    /// <summary>
    /// The first point of the manifold in use (the slots fill in any order), or of those in use when the step began
    /// for a manifold that has just let go.
    /// </summary>
    private static ref ContactData.Contact FirstPoint(ref ContactData cd)
    {
        uint used = cd.UsageMask;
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

    private bool WantsCollisionEvents(Collider c)
    {
        var own = c.gameObject;
        var bodyObject = c.body?.gameObject;
        int count = own.components.Count + (bodyObject is null || ReferenceEquals(bodyObject, own) ? 0 : bodyObject.components.Count);
        if (count != c.listenerCheckCount)
        {
            c.listenerCheckCount = count;
            c.wantsCollisionEvents = HasCollisionListener(own) || (bodyObject is not null && !ReferenceEquals(bodyObject, own) && HasCollisionListener(bodyObject));
        }

        return c.wantsCollisionEvents;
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

    private static long PairKey(Collider a, Collider b)
    {
        long x = a.Id;
        long y = b.Id;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    private static int EpochOf(Collider stored, Collider first, Collider second) =>
        ReferenceEquals(stored, first) ? first.epoch : second.epoch;

    private void Touch(long key, Collider a, Collider b, bool trigger, ContactInfo contact)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (exists)
        {
            bool sameRegistration = state.epochA == state.a.epoch && state.epochB == state.b.epoch && state.trigger == trigger;
            if (sameRegistration)
            {
                state.lastStep = stepIndex;
                if (trigger)
                {
                    events.Add(new PairEvent(PairEventKind.Stay, state.a, state.b, true, null, null));
                }

                return;
            }

            // The old registration ended (disabled and enabled again between steps): exit, then enter anew.
            events.Add(new PairEvent(PairEventKind.Exit, state.a, state.b, state.trigger, state.collisionForA, state.collisionForB));
        }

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
            state.collisionForA = TakeCollision(b, contact.point, contact.normal, contact.relativeVelocity);
            state.collisionForB = TakeCollision(a, contact.point, -contact.normal, -contact.relativeVelocity);
        }

        events.Add(new PairEvent(PairEventKind.Enter, a, b, trigger, state.collisionForA, state.collisionForB));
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
            bool alive = s.lastStep == stepIndex && s.epochA == s.a.epoch && s.epochB == s.b.epoch;
            if (!alive)
            {
                endedPairs.Add(pair.Key);
                events.Add(new PairEvent(PairEventKind.Exit, s.a, s.b, s.trigger, s.collisionForA, s.collisionForB));
            }
        }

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
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Deliver(e.a, e.b, e, e.collisionForA);
                Deliver(e.b, e.a, e, e.collisionForB);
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
            events.Clear();
            dispatching = false;
        }
    }

    private static void Deliver(Collider self, Collider other, PairEvent e, Collision? collision)
    {
        var own = self.gameObject;
        DeliverTo(own, other, e, collision);
        var bodyObject = self.body?.gameObject ?? e.BodyObjectOf(self);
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
            if ((c.moments & flag) == 0 || c.destroyed || !c.awoken)
            {
                continue;
            }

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

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        return c is not null && c.registered && (rayMask & (1 << c.gameObject.layer)) != 0 && (rayHitsTriggers || !c.isTrigger);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        float sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-6f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle / dt);
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private void OnEngineReset() => Dispose();

    private struct ListSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> list;

        public ListSink(List<IDynamicTreeProxy> list)
        {
            this.list = list;
        }

        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Takes the grid's sphere candidates through the collider checks and the exact test.</summary>
    private struct SphereVisitor : IGridVisitor
    {
        public int count;
        private readonly Collider[] results;
        private readonly int stamp;
        private readonly int mask;
        private readonly bool hitTriggers;
        private readonly Vector3 centre;
        private readonly float radiusSquared;

        public SphereVisitor(Collider[] results, int stamp, int mask, bool hitTriggers, Vector3 centre, float radiusSquared)
        {
            this.results = results;
            this.stamp = stamp;
            this.mask = mask;
            this.hitTriggers = hitTriggers;
            this.centre = centre;
            this.radiusSquared = radiusSquared;
            count = 0;
        }

        public void Visit(in GridEntry entry)
        {
            var c = entry.owner;
            if (count >= results.Length || c.queryStamp == stamp || !c.registered || (c.isTrigger && !hitTriggers) || (mask & (1 << c.gameObject.layer)) == 0)
            {
                return;
            }

            if (entry.TouchesSphere(centre, radiusSquared))
            {
                c.queryStamp = stamp;
                results[count++] = c;
            }
        }
    }

    /// <summary>Keeps the nearest shape a ray enters, with the checks the tree's ray filter makes.</summary>
    private struct RayVisitor : IGridVisitor
    {
        public Collider? best;
        public float lambda;
        public JVector normal;
        private readonly JVector origin;
        private readonly JVector direction;
        private readonly int mask;
        private readonly bool hitTriggers;

        public RayVisitor(JVector origin, JVector direction, float maxDistance, int mask, bool hitTriggers)
        {
            this.origin = origin;
            this.direction = direction;
            this.mask = mask;
            this.hitTriggers = hitTriggers;
            lambda = maxDistance;
            best = null;
            normal = default;
        }

        public void Visit(in GridEntry entry)
        {
            var c = entry.owner;
            if (!c.registered || (c.isTrigger && !hitTriggers) || (mask & (1 << c.gameObject.layer)) == 0)
            {
                return;
            }

            if (entry.shape.RayCast(in origin, in direction, out var n, out float at) && at > 0f && (at < lambda || (best is null && at <= lambda)))
            {
                lambda = at;
                normal = n;
                best = c;
            }
        }
    }

    private readonly struct ShapeCollector : IGridVisitor
    {
        private readonly List<RigidBodyShape> shapes;

        public ShapeCollector(List<RigidBodyShape> shapes)
        {
            this.shapes = shapes;
        }

        public void Visit(in GridEntry entry) => shapes.Add(entry.shape);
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

    private sealed class LayerAndTriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => MayCollide(proxyA, proxyB);

        public static bool MayCollide(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = OwnerOf(proxyA);
            var b = OwnerOf(proxyB);
            if (a is null || b is null)
            {
                return true;
            }

            // Triggers never make contacts; their overlaps are found after the step.
            if (a.isTrigger || b.isTrigger)
            {
                return false;
            }

            // Only a dynamic body is moved by a contact: kinematic and static pairs need no test.
            if (!IsDynamic(a) && !IsDynamic(b))
            {
                return false;
            }

            return Physics.LayersCollide(a.gameObject.layer, b.gameObject.layer);
        }

        private static bool IsDynamic(Collider c) => c.body is { isKinematic: false };
    }
}
