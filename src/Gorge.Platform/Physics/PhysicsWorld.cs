using Gorge.Platform.Core;
using Gorge.Platform.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gorge.Platform.Physics;

/// <summary>
/// The physics engine module. Each fixed step (after every FixedUpdate) it pushes moved transforms into the
/// simulation, steps it in sub-steps of at most 1/60 s on the main thread, writes dynamic bodies back to their
/// transforms and then calls OnTriggerEnter/Stay/Exit and OnCollisionEnter/Exit. Reached through
/// <see cref="Physics"/>; created on first use and dropped with the engine.
/// </summary>
public sealed partial class PhysicsWorld : IEngineModule, IDisposable
{
    private static PhysicsWorld? current;

    private readonly World world;
    private readonly List<Collider> dirtyColliders = new(64);
    private readonly List<Rigidbody> dirtyBodies = new(32);
    private readonly List<Collider> allColliders = new(256);
    private readonly List<Collider> staticColliders = new(256);
    private readonly List<Collider> triggerColliders = new(64);
    private readonly List<Rigidbody> bodies = new(128);
    private readonly Dictionary<ulong, Collider> shapeOwners = new(512);

    // The record of each registered collider, at the collider's index in allColliders.
    private ColliderRecord[] records = new ColliderRecord[256];

    private int stepIndex;
    private bool disposed;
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
        LibraryCapacity.ReserveForWorld(world);
        // The library's per-thread parts are made here, on the thread that steps this world, rather than in play.
        PhysicsWarmUp.PrimeThisThread();

        // The pair rule lives where the tree makes its pairs, so a pair that can make no contact (a soldier
        // walking through a crate on a layer it ignores, two kinematic bodies) never enters the pair set the
        // step walks. The tree asks it again of every pair it hands the step, which holds it for pairs made
        // before a change; the world is given no filter of its own, which would only ask the same a third time.
        treePairFilter = static (a, b) => LayerAndTriggerFilter.MayCollide(a, b);

        // The same rule as another delegate: handing the tree a different one is what makes it sort its pairs again.
        treePairFilterAgain = static (a, b) => LayerAndTriggerFilter.MayCollide(a, b);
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

    /// <summary>The engine's physics world if it has one; never makes one.</summary>
    internal static PhysicsWorld? Existing => current is { disposed: false } w ? w : null;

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

    /// <summary>Time spent in the parts of the physics steps since the world was made (for benches).</summary>
    internal StepTimings Timings;

    /// <summary>Counts of the simulation (for benches).</summary>
    internal string DescribeWorld() => $"bodies={world.RawData.RigidBodies.Length} active={world.RawData.ActiveRigidBodies.Length} contacts={world.RawData.Contacts.Length} activeContacts={world.RawData.ActiveContacts.Length}";

    private void OnEngineReset() => Dispose();
}
