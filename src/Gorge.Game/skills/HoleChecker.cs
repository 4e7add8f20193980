using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;

namespace Gorge.Game.Skills;

/// <summary>
/// On every enemy a black hole can swallow. Walking into a hole's trigger (tagged "Hole") moves the enemy to
/// layer 14 (out of reach of the player's bullets and blasts), slows it to a crawl and has it pay its way in;
/// walking out again puts it back on layer 7 at its running speed. An enemy the pool hands out again starts
/// outside every hole.
/// </summary>
public class HoleChecker : Behaviour
{
    /// <summary>Crawling speed inside a hole.</summary>
    public const float InsideSpeed = 1f;

    public EnemyBehavior? enemy;

    /// <summary>Running speed outside holes: the agent's own speed when the enemy first started (4 without an agent then).</summary>
    public float outsideSpeed = 4f;

    [NotCloned]
    private bool speedRead;

    // The hole the enemy is in: a second report of the same hole is not a second entry.
    [NotCloned]
    private Collider? insideHole;

    [NotCloned]
    private Collider? own;

    protected override void Start()
    {
        enemy = GetComponent<EnemyBehavior>();
        own = GetComponent<Collider>();
        ReadOutsideSpeed();
    }

    protected override void OnEnable()
    {
        insideHole = null;
        if (gameObject.layer == GameLayers.EnemyInHole)
        {
            gameObject.layer = GameLayers.Enemy;
        }

        if (speedRead)
        {
            var agent = Agent;
            if (agent != null)
            {
                agent.maxSpeed = outsideSpeed;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != HoleBehavior.HoleTag || enemy == null || ReferenceEquals(other, insideHole))
        {
            return;
        }

        insideHole = other;
        ReadOutsideSpeed();
        var agent = Agent;
        if (agent != null)
        {
            agent.maxSpeed = InsideSpeed;
        }

        gameObject.layer = GameLayers.EnemyInHole;
        enemy.EnterHole(other.transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag != HoleBehavior.HoleTag || !ReferenceEquals(other, insideHole) || StillInside(other))
        {
            return;
        }

        insideHole = null;
        gameObject.layer = GameLayers.Enemy;
        var agent = Agent;
        if (agent != null)
        {
            agent.maxSpeed = outsideSpeed;
        }
    }

    // The physics may lose a touching pair for a step when a collider changes layer: an exit reported while the
    // enemy still overlaps the hole is not a way out.
    private bool StillInside(Collider hole)
    {
        if (own == null || !own.enabled || !hole.enabled || !hole.gameObject.activeInHierarchy)
        {
            return false;
        }

        var mine = own.bounds;
        var theirs = hole.bounds;
        if (hole is SphereCollider sphere)
        {
            var scale = sphere.transform.lossyScale;
            float radius = sphere.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var closest = System.Numerics.Vector3.Clamp(theirs.center, mine.min, mine.max);
            return System.Numerics.Vector3.DistanceSquared(closest, theirs.center) <= radius * radius;
        }

        return mine.min.X <= theirs.max.X && mine.max.X >= theirs.min.X
            && mine.min.Y <= theirs.max.Y && mine.max.Y >= theirs.min.Y
            && mine.min.Z <= theirs.max.Z && mine.max.Z >= theirs.min.Z;
    }

    private NavAgent? Agent => enemy != null && enemy.pathAgent != null ? enemy.pathAgent : GetComponent<NavAgent>();

    private void ReadOutsideSpeed()
    {
        if (speedRead)
        {
            return;
        }

        var agent = Agent;
        if (agent != null)
        {
            outsideSpeed = agent.maxSpeed;
            speedRead = true;
        }
    }
}
