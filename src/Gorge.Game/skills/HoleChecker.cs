using Gorge.Game.Enemies;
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
    /// <summary>Tag of a black hole's trigger.</summary>
    public const string HoleTag = "Hole";

    /// <summary>Layer of the enemies.</summary>
    public const int EnemyLayer = 7;

    /// <summary>Layer of an enemy inside a black hole.</summary>
    public const int InsideHoleLayer = 14;

    /// <summary>Crawling speed inside a hole.</summary>
    public const float InsideSpeed = 1f;

    public EnemyBehavior? enemy;

    /// <summary>Running speed outside holes: the agent's own speed when the enemy first started (4 without an agent then).</summary>
    public float outsideSpeed = 4f;

    [NotCloned]
    private bool speedRead;

    protected override void Start()
    {
        enemy = GetComponent<EnemyBehavior>();
        ReadOutsideSpeed();
    }

    protected override void OnEnable()
    {
        if (gameObject.layer == InsideHoleLayer)
        {
            gameObject.layer = EnemyLayer;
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
        if (other.gameObject.tag != HoleTag || enemy == null)
        {
            return;
        }

        ReadOutsideSpeed();
        var agent = Agent;
        if (agent != null)
        {
            agent.maxSpeed = InsideSpeed;
        }

        gameObject.layer = InsideHoleLayer;
        enemy.EnterHole(other.transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag != HoleTag)
        {
            return;
        }

        gameObject.layer = EnemyLayer;
        var agent = Agent;
        if (agent != null)
        {
            agent.maxSpeed = outsideSpeed;
        }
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
