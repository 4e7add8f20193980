using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Weapons;

/// <summary>
/// The player's missile: flies to its target along a raised arc in 1 s (the arc drawn as a line meanwhile),
/// explodes, knocks every enemy within <see cref="radius"/> away (20000 at the centre falling to 15000 at the
/// edge), shows its impact mark for 3 s and returns to the pool. Template children: the trail first, the impact
/// mark third. The vehicles fire the <see cref="MissileEnemy"/> form.
/// </summary>
public class MissileBehavior : Behaviour, IPooled
{
    /// <summary>Number of way points of a flight.</summary>
    public const int PathPoints = 5;

    /// <summary>Blast force at the very centre.</summary>
    public const float CentreForce = 20000f;

    /// <summary>Blast force at the edge of the radius.</summary>
    public const float EdgeForce = 15000f;

    /// <summary>Shared query buffer of the blasts (one blast runs at a time on the main thread).</summary>
    protected static readonly Collider[] Hits = new Collider[512];

    public Vector3 startPos;
    public Vector3 endPos;

    /// <summary>How far the arc's control point is raised above the midpoint.</summary>
    public float height = 5f;

    /// <summary>When false the missile turns to face its target before the flight.</summary>
    public bool isgrenade;

    /// <summary>The impact mark (third child), scale 0 except after an impact.</summary>
    public Transform? hole;

    public Renderer? _renderer;

    /// <summary>Blast radius.</summary>
    public float radius;

    /// <summary>Layers the blast acts on.</summary>
    public int layerMask;

    /// <summary>The trail (first child).</summary>
    public GameObject? missileTrail;

    /// <summary>Distance of the enemy being struck.</summary>
    public float dic;

    /// <summary>Force given to the enemy being struck.</summary>
    public float force;

    /// <summary>The explosion effect template.</summary>
    public GameObject? effectObject;

    [NotCloned]
    public Vector3[] _path = new Vector3[PathPoints];

    public LineRenderer? lineRender;
    public PoolManager? poolManager;

    [NotCloned]
    private Action? arrival;

    /// <summary>The kind counted in the run's statistics when this missile is thrown.</summary>
    protected virtual FireKind FiredKind => FireKind.missile;

    protected override void Awake()
    {
        poolManager = PoolManager.IsInitialized ? PoolManager.Instance : null;
        lineRender = ToolsContainer.AddOrGetComponent<LineRenderer>(gameObject, null);
        lineRender.enabled = false;
    }

    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        arrival = Arrive;
    }

    protected override void Start()
    {
        if (transform.childCount > MissileLayout.ImpactMarkIndex)
        {
            hole = transform.GetChild(MissileLayout.ImpactMarkIndex);
            hole.localScale = Vector3.Zero;
        }

        if (transform.childCount > MissileLayout.TrailIndex)
        {
            missileTrail = transform.GetChild(MissileLayout.TrailIndex).gameObject;
        }

        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null)
        {
            _renderer.enabled = true;
        }
    }

    /// <summary>Flies to <paramref name="end"/> in 1 s along a Catmull-Rom arc, facing along the path, then explodes.</summary>
    public virtual void ThrowGrenade(Vector3 end)
    {
        if (!isgrenade)
        {
            transform.LookAt(end);
        }

        startPos = transform.position;
        endPos = end;
        FillPath(startPos, endPos, height, _path);
        if (lineRender != null)
        {
            lineRender.positionCount = PathPoints;
            lineRender.SetPositions(_path);
            lineRender.enabled = true;
        }

        GameStats.Current.CountFired(FiredKind);
        GameAudio.Play(SoundCue.MissileLaunch, startPos);
        arrival ??= Arrive;
        transform.DOPath(_path, 1f, PathType.CatmullRom, PathMode.Full3D, 10).SetLookAt(0f).OnComplete(arrival);
    }

    /// <summary>The way points of a flight from <paramref name="start"/> to <paramref name="end"/>: the arc at 1/5 .. 5/5, the start itself left out.</summary>
    public static void FillPath(Vector3 start, Vector3 end, float height, Vector3[] path)
    {
        var control = ((start + end) / 2f) + (Vector3.UnitY * height);
        for (int k = 1; k <= path.Length; k++)
        {
            path[k - 1] = GetBezierPoint(k / (float)path.Length, start, end, control);
        }
    }

    /// <summary>The point at <paramref name="t"/> of the quadratic curve from <paramref name="startP"/> to <paramref name="endP"/> bent toward <paramref name="bezierP"/>.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3 startP, Vector3 endP, Vector3 bezierP)
    {
        float u = 1f - t;
        return (u * u * startP) + (2f * t * u * bezierP) + (t * t * endP);
    }

    /// <summary>The force of a blast of <paramref name="radius"/> on an enemy <paramref name="distance"/> from its centre.</summary>
    public static float BlastForce(float radius, float distance) =>
        ((radius - distance) / radius * (CentreForce - EdgeForce)) + EdgeForce;

    private void Arrive()
    {
        if (lineRender != null)
        {
            lineRender.enabled = false;
        }

        poolManager ??= PoolManager.IsInitialized ? PoolManager.Instance : null;
        if (poolManager != null && effectObject is not null)
        {
            var effect = poolManager.CreatEffectObject(CreatEffectType.ExplosionEffect, effectObject, transform.position);
            effect.GetComponent<ParticleSystem>()?.Play();
        }

        SetHoleScale(1f);
        GameAudio.Play(SoundCue.MissileExplosion, transform.position);

        // The blast runs on the next frame.
        Invoke(nameof(GetEnemy), Time.deltaTime);
    }

    /// <summary>Tweens the impact mark to <paramref name="_scale"/> in 0.5 s (out-back); nothing without a mark.</summary>
    public void SetHoleScale(float _scale)
    {
        if (hole is not null)
        {
            hole.DOScale(_scale, 0.5f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The blast: every enemy within the radius is struck away, harder nearer the centre.</summary>
    public virtual void GetEnemy()
    {
        int count = ToolsContainer.OverSphere(layerMask, radius, transform, Hits);
        var centre = transform.position;
        for (int i = 0; i < count; i++)
        {
            var struck = Hits[i].transform;
            Hits[i] = null!;
            if (!struck.TryGetComponent(out EnemyBehavior enemy))
            {
                continue;
            }

            dic = Vector3.Distance(centre, enemy.transform.position);
            force = BlastForce(radius, dic);
            enemy.StrikeOff(centre, transform, radius, force);
        }

        if (_renderer != null)
        {
            _renderer.enabled = false;
        }

        missileTrail?.SetActive(false);
        Invoke(nameof(Dleay), 3f);
    }

    /// <summary>
    /// Back to the pool: the mark's shrink is cancelled with the missile's other work, so the mark is put away at
    /// once, as the next flight expects to find it.
    /// </summary>
    public void ReturnedToPool()
    {
        if (hole is not null)
        {
            hole.localScale = Vector3.Zero;
        }
    }

    /// <summary>3 s after the blast: the mark shrinks, the body and trail come back, and the missile returns to the pool.</summary>
    public void Dleay()
    {
        SetHoleScale(0f);
        missileTrail?.SetActive(true);
        if (_renderer != null)
        {
            _renderer.enabled = true;
        }

        gameObject.SetActive(false);
    }
}
