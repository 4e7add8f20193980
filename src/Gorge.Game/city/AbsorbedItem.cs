using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.City;

/// <summary>
/// Something that can be pulled into a point: a detachable vehicle part here, a city prop in <see cref="AbsorbProp"/>.
/// <see cref="ActiveAbsorb"/> turns it into a physics body with one push toward the point and the swallow effect on its
/// own material instances; after a short ramp the effect's reach grows until the thing has gone in, then it hides.
/// A vehicle part rests kinematic with its collider off and comes back to its place when its vehicle is enabled again.
/// </summary>
public class AbsorbedItem : Behaviour
{
    /// <summary>Force of the single push toward the point (continuous-force mode, one step).</summary>
    public const float PushForce = 30f;

    /// <summary>Value the delay ramp counts up to, 0.1 a frame, before the reach starts growing.</summary>
    public const float RampEnd = 3f;

    /// <summary>Growth of the reach, units per second.</summary>
    public const float ReachGrowth = 5f;

    /// <summary>Effect strength while being swallowed.</summary>
    public const float SwallowStrength = 0.9f;

    /// <summary>This thing's own material instances, written by the swallow effect.</summary>
    [NotCloned]
    public List<Material> materialEnemy = new();

    public Rigidbody? rig;
    public Collider? _collider;

    /// <summary>True while the swallow effect runs.</summary>
    public bool beEatenBool;

    /// <summary>The point a part is drawn into.</summary>
    public Vector3 posAbsorb;

    /// <summary>Growing amount added to the reach.</summary>
    public float addValue;

    /// <summary>Horizontal push direction toward the point.</summary>
    public Vector3 direction;

    /// <summary>Delay ramp before the reach grows.</summary>
    public float forecePower;

    /// <summary>Local position at creation.</summary>
    public Vector3 posOriginal;

    /// <summary>World rotation at creation, Euler degrees.</summary>
    public Vector3 rotation;

    /// <summary>The thing's level, compared with the "Bigger" skill level.</summary>
    public int levelSelf;

    public SkillManager? skillManager;

    /// <summary>World height a loose part's pivot rests on: the street, which has no collider of its own.</summary>
    public float floorHeight;

    /// <summary>Local rotation at creation: a part rides on a vehicle that may come back from the pool turned.</summary>
    [SerializeField]
    protected Quaternion localRotationOriginal = Quaternion.Identity;


    /// <summary>The "Bigger" level that gates swallowing (0 without a skill manager).</summary>
    protected int BiggerLevel
    {
        get
        {
            if (skillManager == null && SkillManager.IsInitialized)
            {
                skillManager = SkillManager.Instance;
            }

            return skillManager != null ? skillManager.levelBigger : 0;
        }
    }

    protected override void Awake()
    {
        RememberPlacement();
        GetMaterials(transform);
    }

    /// <summary>A vehicle part made ahead takes its own material copies while the city loads, not at its first wake.</summary>
    protected override void OnMadeAhead() => GetMaterials(transform);

    /// <summary>Keeps the resting place and takes the rigid body (gravity on) and collider.</summary>
    protected void RememberPlacement()
    {
        posOriginal = transform.localPosition;
        rotation = Rotation.ToEuler(transform.rotation);
        localRotationOriginal = transform.localRotation;
        rig = GetComponent<Rigidbody>();
        if (rig != null)
        {
            rig.useGravity = true;
        }

        _collider = GetComponent<Collider>();
    }

    /// <summary>Appends the material instances of <paramref name="trans"/>'s renderer, if it has one.</summary>
    protected void GetMaterials(Transform trans)
    {
        var renderer = trans.GetComponent<Renderer>();
        if (renderer == null)
        {
            return;
        }

        var own = renderer.materials;
        for (int i = 0; i < own.Length; i++)
        {
            if (!materialEnemy.Contains(own[i]))
            {
                materialEnemy.Add(own[i]);
            }
        }
    }

    protected override void Start()
    {
        if (SkillManager.IsInitialized)
        {
            skillManager = SkillManager.Instance;
        }
    }

    protected override void OnEnable()
    {
        // A hide or ramp still pending from the vehicle's last time in play must not reach this one.
        CancelInvoke();
        transform.localPosition = posOriginal;
        transform.localRotation = localRotationOriginal;
        if (_collider != null)
        {
            _collider.enabled = false;
        }

        beEatenBool = false;
        if (rig != null)
        {
            rig.isKinematic = true;
        }

        addValue = 0f;
        forecePower = 0f;
        ResetEffect();
    }

    /// <summary>Normal look: strength 0 and no reach on every material.</summary>
    protected void ResetEffect()
    {
        SetEffect(0f);
        for (int i = 0; i < materialEnemy.Count; i++)
        {
            materialEnemy[i].SetFloat(ComStringStatic.rangeName, 0f);
        }
    }

    /// <summary>
    /// Pulls the part toward <paramref name="endPos"/>: a physics body with one push and the effect at 0.9; the reach
    /// starts to grow <paramref name="activeTime"/> seconds later and the part hides after <paramref name="hideTimer"/>.
    /// No level check: the vehicle decides. A repeated call pushes again.
    /// </summary>
    public virtual void ActiveAbsorb(Vector3 endPos, float activeTime, float hideTimer)
    {
        if (rig != null)
        {
            rig.isKinematic = false;
        }

        SetHolePos(endPos);
        posAbsorb = endPos;
        direction = FlatDirection(endPos - transform.position);
        SetEffect(SwallowStrength);
        rig?.AddForce(direction * PushForce, ForceMode.Force);
        Invoke(nameof(ControllBool), activeTime);
        Invoke(nameof(HideSelf), hideTimer);
    }

    /// <summary>Blown loose by a blast, but only once the "Bigger" level has reached the part's level; then drawn into the blast centre.</summary>
    public void Attacked(float _power, Vector3 expPos, float ridius)
    {
        if (BiggerLevel < levelSelf)
        {
            return;
        }

        if (_collider != null)
        {
            _collider.enabled = true;
        }

        if (rig != null)
        {
            rig.isKinematic = false;
        }

        ActiveAbsorb(expPos, 1f, 2.5f);
        rig?.AddExplosionForce(_power, expPos, ridius);
    }

    /// <summary>Starts the effect's per-frame refresh.</summary>
    public void ControllBool()
    {
        beEatenBool = true;
    }

    /// <summary>Writes the effect strength on every material.</summary>
    public void SetEffect(float _n)
    {
        for (int i = 0; i < materialEnemy.Count; i++)
        {
            materialEnemy[i].SetFloat(ComStringStatic.effectName, _n);
        }
    }

    protected void SetHolePos(Vector3 point)
    {
        var hole = new Vector4(point, 0f);
        for (int i = 0; i < materialEnemy.Count; i++)
        {
            materialEnemy[i].SetVector(ComStringStatic.HolePosName, hole);
        }
    }

    /// <summary>The unit vector along <paramref name="toward"/> with its vertical part then dropped (zero when there is no way).</summary>
    protected static Vector3 FlatDirection(Vector3 toward)
    {
        float length = toward.Length();
        if (length < 1e-5f)
        {
            return Vector3.Zero;
        }

        var unit = toward / length;
        return new Vector3(unit.X, 0f, unit.Z);
    }

    protected override void Update()
    {
        if (beEatenBool)
        {
            Ramp(posAbsorb);
        }
    }

    /// <summary>The effect's frame: 31 frames of waiting, then the reach grows and is written with the draw-in point.</summary>
    protected void Ramp(Vector3 point)
    {
        if (forecePower < RampEnd)
        {
            forecePower += 0.1f;
            return;
        }

        addValue += Time.deltaTime * ReachGrowth;
        ToolsContainer.BeEaten(point, transform, materialEnemy, addValue);
    }

    /// <summary>Hides the thing.</summary>
    public virtual void HideSelf()
    {
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        StopBody();
        transform.localPosition = posOriginal;
    }

    protected void StopBody()
    {
        if (rig != null)
        {
            if (!rig.isKinematic)
            {
                rig.velocity = Vector3.Zero;
            }

            rig.rotation = Quaternion.Identity;
        }
    }

    // The streets have no collider: a loose part lands on them instead of sinking out of the city.
    protected override void FixedUpdate()
    {
        if (rig == null || rig.isKinematic)
        {
            return;
        }

        // The transform, not the body: a script may just have put the thing back where it belongs.
        var p = transform.position;
        if (p.Y < floorHeight)
        {
            rig.position = new Vector3(p.X, floorHeight, p.Z);
            var v = rig.velocity;
            rig.velocity = new Vector3(v.X * 0.8f, MathF.Max(v.Y, 0f), v.Z * 0.8f);
        }
    }
}
