using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Weapons;

/// <summary>
/// A straight-flying pooled projectile. Each frame it tests the segment it flew during the previous frame, then
/// moves on; it returns itself to the pool (deactivates) <see cref="timerCollect"/> seconds after being handed out.
/// A subclass that replaces the enable step must zero the direction and schedule "CollectSelf" itself.
/// </summary>
public class BulletBehavior : Behaviour
{
    protected Vector3 moveDrection;

    /// <summary>Damage (or hit strength) the projectile carries.</summary>
    [NotCloned]
    public int hitNumber;

    /// <summary>Life time in seconds from the hand-out.</summary>
    [SerializeField]
    protected float timerCollect;

    /// <summary>Flight speed in units per second.</summary>
    [SerializeField]
    protected float speed = 0.5f;

    /// <summary>Effect played on a hit (used by subclasses).</summary>
    [SerializeField]
    protected GameObject? bloodEffect;

    protected RaycastHit hit;
    protected Vector3 oldPos;
    protected Ray ray;
    protected PoolManager? poolManager;
    protected GameManager? gameManager;

    /// <summary>Flight direction (unit length once launched).</summary>
    public Vector3 Direction => moveDrection;

    /// <summary>Flight speed in units per second.</summary>
    public float Speed => speed;

    /// <summary>Designer values of a template: life time in seconds and flight speed in units per second.</summary>
    public void SetLife(float life, float flightSpeed)
    {
        timerCollect = life;
        speed = flightSpeed;
    }

    /// <summary>Designer value of a template: the effect played where the projectile hits.</summary>
    public void SetBloodEffect(GameObject? effect)
    {
        bloodEffect = effect;
    }

    protected override void Start()
    {
        poolManager = PoolManager.IsInitialized ? PoolManager.Instance : null;
        gameManager = GameManager.IsInitialized ? GameManager.Instance : null;
    }

    protected override void OnEnable()
    {
        moveDrection = Vector3.Zero;
        Invoke(nameof(CollectSelf), timerCollect);
    }

    /// <summary>Launches the projectile the pool just placed toward the point <paramref name="direction"/>.</summary>
    public virtual void GiveValue(int _hitNumber, Vector3 direction)
    {
        oldPos = transform.position;
        hitNumber = _hitNumber;
        moveDrection = Heading(transform.position, direction);
    }

    protected override void Update()
    {
        var position = transform.position;
        ray = new Ray(oldPos, moveDrection);
        float flown = Vector3.Distance(oldPos, position);
        if (flown > 0f)
        {
            Physics.Raycast(ray, out hit, flown, GameLayerMasks.Player);
        }

        oldPos = position;
        transform.position = position + (moveDrection * (speed * Time.deltaTime));
    }

    /// <summary>The hit effect; nothing in the base.</summary>
    public virtual void ShowBloodEffect()
    {
    }

    /// <summary>Returns the projectile to the pool.</summary>
    protected void CollectSelf()
    {
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A projectile returned early must not return itself again later.
        CancelInvoke();
    }

    /// <summary>Unit vector from <paramref name="from"/> to <paramref name="to"/>, zero when they coincide.</summary>
    protected static Vector3 Heading(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }
}
