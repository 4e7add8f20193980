using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Navigation;

/// <summary>
/// Owns the navigation grid of the active scene and steps every enabled <see cref="NavAgent"/> once per
/// frame, after Update and the delayed calls, on game time (<see cref="Time.deltaTime"/>; nothing moves at
/// time scale 0). Agents whose destination setters share a target with at least
/// <see cref="flowFieldThreshold"/> agents follow one shared flow field; the others plan their own A* paths.
/// Overlapping agents are then pushed apart (ground and flying agents separately), never into blocked cells.
/// A step allocates nothing once its buffers have grown to the crowd. The grid is dropped when another
/// scene replaces its scene; without a grid agents head straight for their destinations.
/// Main thread only.
/// </summary>
public sealed class NavigationSystem : IEngineModule
{
    /// <summary>How many different targets can share flow fields in one frame; further targets plan A* paths.</summary>
    public const int MaxSharedTargets = 8;

    private const float Gravity = 9.81f;

    // Once reached, the end stays reached until the agent is this much further than its stopping distance,
    // so a crowd jostling at the goal does not flicker the flag.
    private const float ReachedHysteresis = 0.1f;

    private readonly List<NavAgent> _agents = new(256);
    private readonly object?[] _keys = new object?[MaxSharedTargets];
    private readonly int[] _keyCounts = new int[MaxSharedTargets];
    private readonly FlowField?[] _keyFields = new FlowField?[MaxSharedTargets];
    private readonly bool[] _keyResolved = new bool[MaxSharedTargets];
    private int[] _agentKey = new int[64];
    private Vector3[] _next = new Vector3[64];
    private Vector3[] _sepPositions = new Vector3[64];
    private float[] _sepRadii = new float[64];
    private Vector3[] _sepPush = new Vector3[64];
    private int[] _sepAgent = new int[64];
    private int[] _sepSlot = new int[64];
    private int[] _sepGroup = new int[64];
    private float[] _sepRemaining = new float[64];
    private bool[] _sepSettled = new bool[64];
    private Vector2[] _sepAway = new Vector2[64];
    private int[] _sepContacts = new int[64];

    private NavGrid? _grid;
    private PathFinder? _finder;
    private FlowFieldCache? _flows;
    private CrowdSeparation? _separation;
    private Scene? _scene;
    private int _frame;

    /// <summary>The system of the running engine (created on first use).</summary>
    public static NavigationSystem Current => Engine.GetModule<NavigationSystem>();

    /// <inheritdoc />
    public int Order => 100;

    /// <summary>The grid agents walk on; null before <see cref="Build"/> or after a scene change.</summary>
    public NavGrid? grid => _grid;

    /// <summary>The path finder over <see cref="grid"/>, for one-off queries by game code.</summary>
    public PathFinder? pathFinder => _finder;

    /// <summary>The shared flow fields, one per chased target.</summary>
    public FlowFieldCache? flowFields => _flows;

    /// <summary>The enabled agents, in no particular order.</summary>
    public IReadOnlyList<NavAgent> agents => _agents;

    /// <summary>At least this many agents chasing one target make it share a flow field.</summary>
    public int flowFieldThreshold { get; set; } = 3;

    /// <summary>Share (0..1) of their overlap by which two agents are pushed apart each frame.</summary>
    public float separationStrength { get; set; } = 0.5f;

    /// <summary>
    /// Builds the grid of the scene being built (the active one outside a build): <paramref name="width"/> x <paramref name="height"/> cells of
    /// <paramref name="cellSize"/> from corner <paramref name="origin"/> (its y is the ground height), with the
    /// cells of <paramref name="obstacles"/> blocked and inflated by <paramref name="agentRadius"/>.
    /// Content code calls it while building a scene, with the footprints of the buildings.
    /// </summary>
    public static NavigationSystem Build(Vector3 origin, float cellSize, int width, int height, IReadOnlyList<ObstacleFootprint> obstacles, float agentRadius)
    {
        var system = Current;
        system.SetGrid(NavGrid.Build(origin, cellSize, width, height, obstacles, agentRadius));
        return system;
    }

    /// <summary>Makes <paramref name="navGrid"/> the active scene's grid; every agent plans afresh.</summary>
    public void SetGrid(NavGrid navGrid) => SetGrid(new PreparedNavGrid(navGrid));

    /// <summary>
    /// Makes the grid of <paramref name="prepared"/> the active scene's grid, with what was made for it; every agent plans
    /// afresh. A grid handed on from the scene before starts with no flow fields kept, as a new one does.
    /// </summary>
    public void SetGrid(PreparedNavGrid prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        prepared.Flows.Clear();
        _grid = prepared.Grid;
        _finder = prepared.Finder;
        _flows = prepared.Flows;
        _separation = prepared.Separation;
        _scene = Engine.CreationScene;
        InvalidateAllPaths();
    }

    /// <summary>Drops the grid and everything planned on it.</summary>
    public void ClearGrid()
    {
        _grid = null;
        _finder = null;
        _flows = null;
        _separation = null;
        _scene = null;
        InvalidateAllPaths();
    }

    /// <inheritdoc />
    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.AfterUpdate)
        {
            Step(Time.deltaTime);
        }
    }

    /// <summary>Moves every enabled agent by <paramref name="deltaTime"/> seconds; does nothing for 0 or less.</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        if (_grid is not null && _scene is { isUnloaded: true })
        {
            ClearGrid();
        }

        _frame++;
        int n = _agents.Count;
        EnsureCapacity(n);
        GatherDestinations(n);

        // What separation reads of an agent is taken while the agent is at hand from its move, and what it finds is
        // handed back as the agent is placed: a crowd's agents do not stay in the cache from one pass to the next.
        bool separate = _grid is not null && separationStrength > 0f;
        int ground = 0;
        int flying = 0;
        for (int i = 0; i < n; i++)
        {
            var agent = _agents[i];
            _next[i] = Move(agent, _agentKey[i], deltaTime);
            if (separate)
            {
                TakeForSeparation(agent, i, n, ref ground, ref flying);
            }
        }

        if (separate)
        {
            Separate(n, ground, flying);
        }

        for (int i = 0; i < n; i++)
        {
            var agent = _agents[i];
            int k = separate ? _sepSlot[i] : -1;
            if (k >= 0)
            {
                agent.crowdContacts = _sepContacts[k];
                agent.crowdAway = _sepAway[k];
            }

            Apply(agent, _next[i], deltaTime);
        }

        Array.Clear(_keys);
        Array.Clear(_keyFields);
        _flows?.DropStale(_frame);
    }

    internal void Add(NavAgent agent)
    {
        if (agent.systemIndex >= 0)
        {
            return;
        }

        agent.systemIndex = _agents.Count;
        _agents.Add(agent);
    }

    internal void Remove(NavAgent agent)
    {
        int index = agent.systemIndex;
        if (index < 0 || index >= _agents.Count || !ReferenceEquals(_agents[index], agent))
        {
            return;
        }

        int last = _agents.Count - 1;
        _agents[index] = _agents[last];
        _agents[index].systemIndex = index;
        _agents.RemoveAt(last);
        agent.systemIndex = -1;
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var delta = target - current;
        float length = delta.Length();
        return length <= maxDelta || length < 1e-6f ? target : current + (delta * (maxDelta / length));
    }

    /// <summary>The part of <paramref name="dir"/> that does not push into the blocker behind <paramref name="away"/>; head-on, a side picked by <paramref name="side"/>.</summary>
    private static Vector2 SlideDirection(Vector2 dir, Vector2 away, int side)
    {
        float length = away.Length();
        if (length < 1e-5f)
        {
            return dir;
        }

        var normal = away / length;
        float into = Vector2.Dot(dir, normal);
        if (into >= 0f)
        {
            return dir;
        }

        var tangent = dir - (into * normal);
        if (tangent.LengthSquared() < 1e-4f)
        {
            tangent = (side & 1) == 0 ? new Vector2(-normal.Y, normal.X) : new Vector2(normal.Y, -normal.X);
        }

        return Vector2.Normalize(tangent);
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        return angle <= maxDegrees || angle < 1e-3f ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    private void GatherDestinations(int n)
    {
        Array.Clear(_keyCounts);
        Array.Clear(_keyResolved);
        int keyCount = 0;
        for (int i = 0; i < n; i++)
        {
            var agent = _agents[i];
            var setter = agent.setter;
            int slot = -1;
            if (setter is not null && setter.IsDriving)
            {
                agent.destination = setter.TargetPosition;
                object key = setter.target!;
                for (int k = 0; k < keyCount; k++)
                {
                    if (ReferenceEquals(_keys[k], key))
                    {
                        slot = k;
                        break;
                    }
                }

                if (slot < 0 && keyCount < MaxSharedTargets)
                {
                    slot = keyCount++;
                    _keys[slot] = key;
                }

                if (slot >= 0)
                {
                    _keyCounts[slot]++;
                }
            }

            _agentKey[i] = slot;
        }
    }

    private FlowField? SharedField(int slot, Vector3 targetPosition)
    {
        if (slot < 0 || _flows is null || _keyCounts[slot] < flowFieldThreshold)
        {
            return null;
        }

        if (!_keyResolved[slot])
        {
            _keyResolved[slot] = true;
            _keyFields[slot] = _flows.Get(_keys[slot]!, targetPosition, _frame);
        }

        return _keyFields[slot];
    }

    /// <summary>Steers one agent and returns where it would stand after this step (before separation).</summary>
    private Vector3 Move(NavAgent agent, int slot, float dt)
    {
        var pos = agent.transform.position;
        if (_grid is not null && agent.hasLastPosition)
        {
            float jump = (2f * _grid.cellSize) + (MathF.Max(agent.maxSpeed, 0f) * dt);
            if (FlatDistanceSquared(pos, agent.lastPosition) > jump * jump)
            {
                // Something else moved the agent (a spawn, a teleport): its old plan no longer fits.
                ClearPlan(agent);
            }
        }

        Vector3 steer;
        Vector3 end;
        bool steerIsEnd;
        bool hasPlan = true;
        if (!agent.hasDestination)
        {
            steer = end = pos;
            steerIsEnd = true;
            hasPlan = false;
            agent.followingFlow = false;
        }
        else if (_grid is null)
        {
            steer = end = agent.destination;
            steerIsEnd = true;
            agent.followingFlow = false;
        }
        else
        {
            var field = SharedField(slot, agent.destination);
            bool onField = false;
            steer = end = pos;
            steerIsEnd = true;
            if (field is not null)
            {
                end = field.EndPoint(agent.destination);

                // A settled agent needs no steering, which spares most of a waiting crowd the look-ahead.
                onField = Settles(agent, slot, MathF.Sqrt(FlatDistanceSquared(end, pos)), out _)
                    || field.TrySteer(pos, agent.destination, out steer, out steerIsEnd);
            }

            if (onField)
            {
                if (!agent.followingFlow)
                {
                    ClearPlan(agent);
                    agent.followingFlow = true;
                }
            }
            else
            {
                agent.followingFlow = false;
                hasPlan = FollowPath(agent, pos, dt, out steer, out end, out steerIsEnd);
            }
        }

        float remaining = MathF.Sqrt(FlatDistanceSquared(end, pos));
        bool slideAround = false;
        bool reached = hasPlan && Settles(agent, slot, remaining, out slideAround);

        var desired = Vector2.Zero;
        if (hasPlan && !reached && agent.maxSpeed > 0f)
        {
            var toSteer = new Vector2(steer.X - pos.X, steer.Z - pos.Z);
            float length = toSteer.Length();
            if (length > 1e-5f)
            {
                var dir = toSteer / length;
                float speed = agent.maxSpeed;
                if (slideAround)
                {
                    dir = SlideDirection(dir, agent.crowdAway, agent.systemIndex);
                    speed *= 0.5f;
                }
                else if (steerIsEnd)
                {
                    if (agent.slowdownDistance > 0f)
                    {
                        speed *= MathF.Min(1f, remaining / agent.slowdownDistance);
                    }

                    // Never step past the end within one frame.
                    speed = MathF.Min(speed, length / dt);
                }

                if (agent.slowWhenNotFacingTarget)
                {
                    var f = agent.transform.forward;
                    var facing = new Vector2(f.X, f.Z);
                    if (facing.LengthSquared() > 1e-6f)
                    {
                        speed *= Math.Clamp(Vector2.Dot(Vector2.Normalize(facing), dir), 0.1f, 1f);
                    }
                }

                desired = dir * speed;
            }
        }

        var v = new Vector2(agent.velocityValue.X, agent.velocityValue.Z);
        v = agent.acceleration > 0f ? MoveTowards(v, desired, agent.acceleration * dt) : desired;
        var next = Constrain(pos, new Vector3(pos.X + (v.X * dt), pos.Y, pos.Z + (v.Y * dt)), ref v);

        float y = pos.Y;
        float newY;
        if (agent.isFlying)
        {
            newY = agent.hasDestination ? Mathf.MoveTowards(y, agent.destination.Y, MathF.Max(agent.maxSpeed, 0f) * dt) : y;
            agent.verticalSpeed = 0f;
        }
        else if (_grid is not null)
        {
            float ground = _grid.origin.Y;
            if (y > ground)
            {
                agent.verticalSpeed -= Gravity * dt;
                newY = MathF.Max(ground, y + (agent.verticalSpeed * dt));
            }
            else
            {
                newY = ground;
            }

            if (newY <= ground)
            {
                agent.verticalSpeed = 0f;
            }
        }
        else
        {
            newY = y;
        }

        agent.velocityValue = new Vector3(v.X, (newY - y) / dt, v.Y);
        agent.reachedValue = reached;
        agent.remainingValue = hasPlan ? remaining : 0f;
        return new Vector3(next.X, newY, next.Z);
    }

    /// <summary>
    /// Whether the agent counts as arrived <paramref name="remaining"/> away from the end of its path. In a
    /// crowd sharing a target, touching the target with its body counts, and an agent queuing behind ones
    /// that arrived settles next to the goal, in a pocket between two of them, or anywhere once within the
    /// disc the whole group would fill; otherwise it should slip round the one in front
    /// (<paramref name="slideAround"/>).
    /// </summary>
    private bool Settles(NavAgent agent, int slot, float remaining, out bool slideAround)
    {
        slideAround = false;
        float stopAt = agent.stoppingDistance + (agent.reachedValue ? ReachedHysteresis : 0f);
        bool shared = slot >= 0 && _keyCounts[slot] > 1;
        if (!shared)
        {
            return remaining <= stopAt;
        }

        if (remaining <= stopAt + agent.radius)
        {
            return true;
        }

        if (agent.crowdContacts == 0)
        {
            return false;
        }

        float crowdReach = agent.stoppingDistance + (2.2f * agent.radius * MathF.Sqrt(_keyCounts[slot]));
        if (remaining <= agent.stoppingDistance + (3f * agent.radius) || (remaining <= crowdReach && agent.crowdContacts >= 2))
        {
            return true;
        }

        slideAround = remaining <= crowdReach;
        return false;
    }

    /// <summary>Plans or follows the agent's own path; false when it has none (no walkable cell anywhere near).</summary>
    private bool FollowPath(NavAgent agent, Vector3 pos, float dt, out Vector3 steer, out Vector3 end, out bool steerIsEnd)
    {
        var navGrid = _grid!;
        var points = agent.pathPoints;
        int destinationKey = navGrid.CellKey(agent.destination);
        agent.repathTimer -= dt;
        if (points.Count == 0 || agent.plannedVersion != navGrid.version || agent.plannedCell != destinationKey || agent.repathTimer <= 0f)
        {
            agent.pathComplete = _finder!.FindPath(pos, agent.destination, points);
            agent.pathIndex = 1;
            agent.plannedCell = destinationKey;
            agent.plannedVersion = navGrid.version;
            agent.repathTimer = agent.repathInterval;
        }

        if (points.Count == 0)
        {
            steer = end = pos;
            steerIsEnd = true;
            return false;
        }

        int last = points.Count - 1;
        var d = agent.destination;
        end = agent.pathComplete && navGrid.IsWalkable(d) ? new Vector3(d.X, navGrid.origin.Y, d.Z) : points[last];
        if (agent.pathIndex > last)
        {
            agent.pathIndex = last;
        }

        float reach = MathF.Max(agent.radius, 0.25f * navGrid.cellSize);
        while (agent.pathIndex < last && FlatDistanceSquared(pos, points[agent.pathIndex]) <= reach * reach)
        {
            agent.pathIndex++;
        }

        // Cut the corner early once the point after the next is in plain sight (after a push, or a detour).
        if (agent.pathIndex < last && navGrid.LineOfSight(pos, agent.pathIndex + 1 == last ? end : points[agent.pathIndex + 1]))
        {
            agent.pathIndex++;
        }

        steerIsEnd = agent.pathIndex == last;
        steer = steerIsEnd ? end : points[agent.pathIndex];
        return true;
    }

    /// <summary>Keeps a move on walkable cells, sliding along a blocked edge; an agent already off the walkable cells may move freely to get back.</summary>
    private Vector3 Constrain(Vector3 from, Vector3 to, ref Vector2 velocity)
    {
        var navGrid = _grid;
        if (navGrid is null || !navGrid.IsWalkable(from) || navGrid.LineOfSight(from, to))
        {
            return to;
        }

        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (navGrid.LineOfSight(from, alongX))
        {
            velocity.Y = 0f;
            return alongX;
        }

        var alongZ = new Vector3(from.X, from.Y, to.Z);
        if (navGrid.LineOfSight(from, alongZ))
        {
            velocity.X = 0f;
            return alongZ;
        }

        velocity = Vector2.Zero;
        return from;
    }

    /// <summary>Puts agent <paramref name="i"/> into the separation buffers: ground agents fill them from the front, flying ones from the back.</summary>
    private void TakeForSeparation(NavAgent agent, int i, int n, ref int ground, ref int flying)
    {
        if (agent.radius <= 0f)
        {
            agent.crowdContacts = 0;
            _sepSlot[i] = -1;
            return;
        }

        int k = agent.isFlying ? n - 1 - flying++ : ground++;
        _sepSlot[i] = k;
        _sepPositions[k] = _next[i];
        _sepRadii[k] = agent.radius;
        _sepAgent[k] = i;
        _sepGroup[k] = _agentKey[i];
        _sepRemaining[k] = agent.remainingValue;
        _sepSettled[k] = agent.reachedValue;
    }

    private void Separate(int n, int ground, int flying)
    {
        var separation = _separation!;
        float strength = Math.Clamp(separationStrength, 0f, 1f);
        separation.ResolveAndFindBlockers(_sepPositions.AsSpan(0, ground), _sepRadii.AsSpan(0, ground), _sepPush.AsSpan(0, ground), strength, _sepGroup.AsSpan(0, ground), _sepRemaining.AsSpan(0, ground), _sepSettled.AsSpan(0, ground), _sepAway.AsSpan(0, ground), _sepContacts.AsSpan(0, ground));
        separation.ResolveAndFindBlockers(_sepPositions.AsSpan(n - flying, flying), _sepRadii.AsSpan(n - flying, flying), _sepPush.AsSpan(n - flying, flying), strength, _sepGroup.AsSpan(n - flying, flying), _sepRemaining.AsSpan(n - flying, flying), _sepSettled.AsSpan(n - flying, flying), _sepAway.AsSpan(n - flying, flying), _sepContacts.AsSpan(n - flying, flying));
        for (int k = 0; k < n; k++)
        {
            if (k >= ground && k < n - flying)
            {
                continue;
            }

            int i = _sepAgent[k];
            var push = _sepPush[k];
            if (push.X == 0f && push.Z == 0f)
            {
                continue;
            }

            var from = _next[i];
            var unused = Vector2.Zero;
            _next[i] = Constrain(from, from + push, ref unused);
        }
    }

    private void Apply(NavAgent agent, Vector3 position, float dt)
    {
        var t = agent.transform;
        var v = agent.velocityValue;
        if (agent.updateRotation && agent.rotationSpeed > 0f && ((v.X * v.X) + (v.Z * v.Z)) > 1e-4f)
        {
            var facing = Rotation.LookRotation(new Vector3(v.X, 0f, v.Z));
            t.SetPositionAndRotation(position, RotateTowards(t.rotation, facing, agent.rotationSpeed * dt));
        }
        else if (t.position != position)
        {
            t.position = position;
        }

        agent.lastPosition = position;
        agent.hasLastPosition = true;
    }

    private void ClearPlan(NavAgent agent)
    {
        agent.pathPoints.Clear();
        agent.pathIndex = 0;
        agent.plannedCell = int.MinValue;
    }

    private void InvalidateAllPaths()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].InvalidatePath();
        }
    }

    private void EnsureCapacity(int n)
    {
        if (_next.Length >= n)
        {
            return;
        }

        int size = Math.Max(n, _next.Length * 2);
        _agentKey = new int[size];
        _next = new Vector3[size];
        _sepPositions = new Vector3[size];
        _sepRadii = new float[size];
        _sepPush = new Vector3[size];
        _sepAgent = new int[size];
        _sepSlot = new int[size];
        _sepGroup = new int[size];
        _sepRemaining = new float[size];
        _sepSettled = new bool[size];
        _sepAway = new Vector2[size];
        _sepContacts = new int[size];
    }
}
