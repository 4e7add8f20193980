using System.Diagnostics.CodeAnalysis;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Timing;

namespace Gorge.Game.City;

/// <summary>
/// A car of the ambient traffic. It settles for three frames, then becomes a physics body. Whenever one of its
/// collisions begins or ends it looks for the creature or an enemy within five units: it stands while one is
/// there and drives on otherwise. A standing car keeps looking twice a second, so it does not wait for the next
/// bump once the street is clear.
/// </summary>
public sealed class CarBehaviourScript : Behaviour
{
    /// <summary>How near the creature or an enemy must be for the car to stop.</summary>
    public const float StopRadius = 5f;

    /// <summary>Top speed of a driving car.</summary>
    public const float DriveSpeed = 8f;

    private const float RecheckSeconds = 0.5f;

    public NavAgent? pathAgent;
    public DestinationSetter? destinationSetter;
    public CarManager? carManager;

    private float recheckTimer;

    /// <summary>True while the car stands for somebody near it.</summary>
    public bool IsStopped => pathAgent != null && pathAgent.maxSpeed <= 0f;

    protected override void Start()
    {
        pathAgent = GetComponent<NavAgent>();
        destinationSetter = GetComponent<DestinationSetter>();
        carManager = CarManager.Instance;
        Invoke("Delay", 3f * Time.deltaTime);
    }

    protected override void Update()
    {
        if (!IsStopped)
        {
            return;
        }

        recheckTimer -= Time.deltaTime;
        if (recheckTimer <= 0f)
        {
            CheckWay();
        }
    }

    protected override void OnCollisionEnter(Collision collision) => CheckWay();

    protected override void OnCollisionExit(Collision collision) => CheckWay();

    /// <summary>Sends the car to a fresh destination point at driving speed.</summary>
    public void DelayMove()
    {
        if (carManager != null && destinationSetter != null)
        {
            var point = carManager.CreatRandom();
            if (point is not null)
            {
                destinationSetter.target = point;
            }
        }

        if (pathAgent != null)
        {
            pathAgent.maxSpeed = DriveSpeed;
        }
    }

    /// <summary>
    /// Stops the car while the creature or an enemy is within <see cref="StopRadius"/>, else lets it drive. Only
    /// solid bodies count: a soldier's wide sensing volume must not halt a car down the street.
    /// </summary>
    public void CheckWay()
    {
        recheckTimer = RecheckSeconds;
        if (pathAgent == null)
        {
            return;
        }

        pathAgent.maxSpeed = Physics.CheckSphere(transform.position, StopRadius, GameLayerMasks.CarStop, QueryTriggerInteraction.Ignore) ? 0f : DriveSpeed;
    }

    [SuppressMessage("Style", "IDE0051", Justification = "Runs as the delayed call \"Delay\"")]
    private void Delay()
    {
        if (TryGetComponent<Rigidbody>(out var body))
        {
            body.isKinematic = false;
        }
    }
}
