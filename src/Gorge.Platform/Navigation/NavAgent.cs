using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Navigation;

/// <summary>
/// Moves its object over the scene's navigation grid toward <see cref="destination"/> (set by code or
/// by a <see cref="DestinationSetter"/> on the same object). Agents are stepped by the
/// <see cref="NavigationSystem"/> once per frame after Update, on game time: nothing moves at time scale 0.
/// Ground agents walk at the grid's ground height (falling to it when above); flying agents follow the
/// same grid but climb or sink toward the destination's height. Disabling the agent (or deactivating its
/// object) stops it at once and clears <see cref="reachedEndOfPath"/>.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed in units per second; 0 holds the agent where it stands.</summary>
    public float maxSpeed = 4f;

    /// <summary>How fast the velocity changes, in units per second squared (0 or less: at once).</summary>
    public float acceleration = 20f;

    /// <summary>Turning speed toward the direction of travel, in degrees per second.</summary>
    public float rotationSpeed = 360f;

    /// <summary>The end of the path counts as reached within this distance (on the ground plane).</summary>
    public float stoppingDistance = 0.2f;

    /// <summary>The agent slows down over this last stretch before the end of its path.</summary>
    public float slowdownDistance = 0.6f;

    /// <summary>Body radius on the ground plane; neighbours closer than the sum of radii are pushed apart (0: no pushing).</summary>
    public float radius = 0.5f;

    /// <summary>Flying agents keep off the ground: they move toward the destination's height instead of walking at ground height.</summary>
    public bool isFlying;

    /// <summary>When true the agent turns its transform toward the direction it moves.</summary>
    public bool updateRotation = true;

    /// <summary>When true the agent slows while it is not yet facing where it goes (vehicles).</summary>
    public bool slowWhenNotFacingTarget;

    /// <summary>A lone agent plans a fresh path at least this often, in seconds of game time.</summary>
    public float repathInterval = 1f;

    internal DestinationSetter? setter;
    internal int systemIndex = -1;
    internal Vector3 velocityValue;
    internal bool reachedValue;
    internal float remainingValue;
    internal float verticalSpeed;
    internal bool followingFlow;
    internal int crowdContacts;
    internal Vector2 crowdAway;

    // Path state of a lone agent; the list is this agent's own and is reused for every plan.
    internal readonly List<Vector3> pathPoints = new(16);
    internal int pathIndex;
    internal bool pathComplete;
    internal int plannedCell = int.MinValue;
    internal int plannedVersion = -1;
    internal float repathTimer;
    internal Vector3 lastPosition;
    internal bool hasLastPosition;

    private Vector3 destinationValue;
    private bool hasDestinationValue;

    /// <summary>Where the agent goes. Setting it makes the agent plan toward it on its next step.</summary>
    public Vector3 destination
    {
        get => destinationValue;
        set
        {
            destinationValue = value;
            hasDestinationValue = true;
        }
    }

    /// <summary>False until a destination is set (an agent without one stands still).</summary>
    public bool hasDestination => hasDestinationValue;

    /// <summary>Current velocity (world units per second; y is the rate of climbing or falling).</summary>
    public Vector3 velocity => velocityValue;

    /// <summary>
    /// True while the agent stands within <see cref="stoppingDistance"/> of the end of its path (the destination,
    /// or the reachable point nearest to it when the destination cannot be reached), or queues right behind
    /// agents that did so for the same target, as close as the crowd lets it. Updated each step; false while
    /// disabled.
    /// </summary>
    public bool reachedEndOfPath => reachedValue;

    /// <summary>Distance on the ground plane to the end of the path as of the last step (straight-line estimate around corners).</summary>
    public float remainingDistance => remainingValue;

    /// <summary>True when the last step followed a shared flow field rather than the agent's own path.</summary>
    public bool isFollowingFlowField => followingFlow;

    /// <summary>The agent's own planned path (start first), empty while it follows a flow field.</summary>
    public IReadOnlyList<Vector3> path => pathPoints;

    /// <summary>Forgets the destination: the agent brakes and stands until a new one is set.</summary>
    public void ClearDestination()
    {
        hasDestinationValue = false;
        reachedValue = false;
        InvalidatePath();
    }

    /// <summary>Places the agent at <paramref name="position"/> at once, dropping its speed and its path.</summary>
    public void Teleport(Vector3 position)
    {
        transform.position = position;
        velocityValue = Vector3.Zero;
        verticalSpeed = 0f;
        InvalidatePath();
    }

    /// <summary>Makes the agent plan again on its next step (the destination or the grid changed by hand).</summary>
    public void InvalidatePath()
    {
        pathPoints.Clear();
        pathIndex = 0;
        plannedCell = int.MinValue;
        hasLastPosition = false;
    }

    protected internal override void Awake()
    {
        setter ??= GetComponent<DestinationSetter>();
    }

    protected internal override void OnEnable()
    {
        Engine.GetModule<NavigationSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        Engine.TryGetModule<NavigationSystem>()?.Remove(this);
        velocityValue = Vector3.Zero;
        verticalSpeed = 0f;
        reachedValue = false;
        followingFlow = false;
        crowdContacts = 0;
        InvalidatePath();
    }
}
