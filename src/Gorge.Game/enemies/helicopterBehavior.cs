using System.Collections;
using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Effects;
using Gorge.Platform.Navigation;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Enemies;

/// <summary>
/// The gunship. Flies to the creature at its cruising height, then its body (the first child) dives halfway
/// toward the creature while the launch points fire one missile each, 0.8 s apart, at the marked spot; it
/// climbs back, levels off and retreats to a roaming waypoint, from where it comes again. Swallowed only once
/// the creature's "Bigger" level is above its own; a blast brings it down.
/// </summary>
public class helicopterBehavior : EnemyBehavior, IVolleyLauncher
{
    /// <summary>How close the creature must be when a run begins to have its spot marked.</summary>
    public const float AttackRange = 23f;

    /// <summary>Seconds between two launches of one run.</summary>
    public const float LaunchInterval = 0.8f;

    /// <summary>Scale of the strike marker while the helicopter aims at it.</summary>
    public const float MarkScale = 2f;

    [NotCloned]
    public int helicopterLevel;

    public List<AbsorbedItem> absorbedItemContianer = new();
    public int playerBiggerLevel;
    public SkillManager? skillManager;
    public GameObject? missilPrefabs;
    public ParticleSystem? particleExplosion;
    public PoolManager? poolManager;
    public List<Transform> shootPosContainer = new();
    public Transform? pointOfMissile;
    public bool attackBool;
    public bool attckPath;
    public NavAgent? selfPathAgent;
    public List<Transform> randomPOs = new();
    public Transform? controllTr;
    public Vector3 tempPlayerPos;
    public Vector3 oldPos;

    // Rest pose of the body: a helicopter that left play mid-run comes back level, in its place.
    private Vector3 bodyRestPosition;
    private Quaternion bodyRestRotation = Quaternion.Identity;
    private Vector3 bodyRestScale = Vector3.One;

    // Swallowed or brought down in this time in play: further swallows and blasts are refused.
    private bool downed;
    private bool drawingIn;
    private bool markerRaised;

    private Action? onDiveDone;
    private Action? onClimbDone;
    private Action? onMarkerDone;
    private Action<int>? onBiggerLevel;
    private WaitForSeconds? launchWait;

    /// <inheritdoc />
    public override EnemyKind Kind => EnemyKind.helicopter;

    /// <summary>True once the helicopter was swallowed or brought down in this time in play.</summary>
    public bool IsDown => downed;

    protected override void Awake()
    {
        base.Awake();
        controllTr ??= BodyChild();
        if (controllTr != null)
        {
            bodyRestPosition = controllTr.localPosition;
            bodyRestRotation = controllTr.localRotation;
            bodyRestScale = controllTr.localScale;
        }

        MakeCallbacks();
    }

    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        MakeCallbacks();
    }

    private void MakeCallbacks()
    {
        onDiveDone ??= DiveDone;
        onClimbDone ??= ClimbDone;
        onMarkerDone ??= HideMarker;
        onBiggerLevel ??= PlayerBiggerLevelWasChanged;
        launchWait ??= new WaitForSeconds(LaunchInterval);
    }

    protected override void Start()
    {
        selfPathAgent = GetComponent<NavAgent>();
        base.Start();
        skillManager = SkillManager.Instance;
        if (skillManager != null)
        {
            playerBiggerLevel = skillManager.levelBigger;
            ListenToBiggerLevel(skillManager, onBiggerLevel ??= PlayerBiggerLevelWasChanged);
        }

        helicopterLevel = (int)(giveValue * 0.1f);
        poolManager = PoolManager.Instance;
        pointOfMissile = gameManager?.pointOfMissile;
        if (pointOfMissile != null)
        {
            pointOfMissile.localScale = Vector3.Zero;
        }

        controllTr = BodyChild();
        if (enemyManager != null)
        {
            // The spawner's own list, only read from here on: a copy would cost garbage for every new flyer.
            randomPOs = enemyManager.randomPOs;
        }
    }

    public void PlayerBiggerLevelWasChanged(int n)
    {
        playerBiggerLevel = n;
    }

    // The body the helicopter tilts and brings back level: its template's first child.
    private Transform? BodyChild() =>
        transform.childCount > HelicopterTemplate.BodyIndex ? transform.GetChild(HelicopterTemplate.BodyIndex) : null;

    /// <summary>
    /// Collects the detachable parts found on the renderers' objects. A renderer without a part lends its material
    /// copies to the whole-body swallow effect instead.
    /// </summary>
    public override void GetMaterialAndOther()
    {
        for (int i = 0; i < rendererEnemy.Count; i++)
        {
            var renderer = rendererEnemy[i];
            if (renderer == null)
            {
                continue;
            }

            if (renderer.TryGetComponent(out AbsorbedItem item))
            {
                if (!absorbedItemContianer.Contains(item))
                {
                    absorbedItemContianer.Add(item);
                }

                continue;
            }

            var own = renderer.materials;
            for (int m = 0; m < own.Length; m++)
            {
                if (!materialEnemy.Contains(own[m]))
                {
                    materialEnemy.Add(own[m]);
                }
            }
        }
    }

    protected override void ResetForPlay()
    {
        base.ResetForPlay();
        attackBool = false;
        attckPath = true;
        downed = false;
        drawingIn = false;
        EnableAgent(selfPathAgent);

        transform.rotation = Quaternion.Identity;
        ShowRenderers();

        if (controllTr != null)
        {
            // A run cut short by leaving play comes back level, in its place.
            controllTr.localPosition = bodyRestPosition;
            controllTr.localRotation = bodyRestRotation;
            controllTr.localScale = bodyRestScale;
        }

        ClearSwallowRange();

        // Handed out again: back to flying at the creature, not to the waypoint of an earlier life.
        ChaseCreature();
    }

    protected override void Update()
    {
        if (drawingIn)
        {
            DrawInto(controllTr != null ? controllTr : transform);
        }

        var agent = selfPathAgent;
        if (agent == null || downed)
        {
            return;
        }

        if (agent.reachedEndOfPath && !attackBool && attckPath)
        {
            attackBool = true;
            GetAttackPath();
        }

        if (agent.reachedEndOfPath && !attckPath)
        {
            attckPath = true;
            ChaseCreature();
        }
    }

    /// <summary>The attack run: dive halfway toward the creature (2 s), climb back (3 s), level off (1 s), then retreat.</summary>
    public void GetAttackPath()
    {
        if (controllTr == null)
        {
            return;
        }

        oldPos = controllTr.position;
        attackBool = true;
        if (selfPathAgent != null)
        {
            selfPathAgent.enabled = false;
        }

        var dest = controllTr.position + GetAddValuePos();
        controllTr.DOLookAt(dest, 0.5f);
        controllTr.DOMove(dest, 2f).OnComplete(onDiveDone);
        StartAttack();
    }

    private void DiveDone()
    {
        if (controllTr == null)
        {
            return;
        }

        controllTr.DOLookAt(oldPos, 2f);
        controllTr.DOMove(oldPos, 3f).OnComplete(onClimbDone);
    }

    private void ClimbDone()
    {
        if (controllTr == null)
        {
            return;
        }

        controllTr.DOLocalRotate(Vector3.Zero, 1f);
        attackBool = false;
        attckPath = false;
        if (!HasWaypoints(randomPOs, "helicopterBehavior: no roaming waypoints; the helicopter turns straight back."))
        {
            // Nowhere to retreat to: come straight back at the creature.
            attckPath = true;
        }
        else if (target != null)
        {
            target.target = randomPOs[CreatRandomNumber()];
        }

        if (selfPathAgent != null)
        {
            selfPathAgent.enabled = true;
        }
    }

    /// <summary>Half of the way from the body to the creature.</summary>
    public Vector3 GetAddValuePos()
    {
        if (controllTr == null || playerBehavior == null)
        {
            return Vector3.Zero;
        }

        var toPlayer = playerBehavior.transform.position - controllTr.position;
        float distance = toPlayer.Length();
        return distance > 1e-5f ? toPlayer / distance * (distance * 0.5f) : Vector3.Zero;
    }

    /// <summary>Marks the creature's spot when it is within range, then fires the launch points in order.</summary>
    public void StartAttack()
    {
        if (StrikeMarker.MarkCreature(transform, AttackRange, playerBehavior, pointOfMissile, MarkScale, out var spot))
        {
            markerRaised = true;
            tempPlayerPos = spot;
        }

        StartCoroutine(ShootBullet());
    }

    public int CreatRandomNumber() => GameRandom.Range(0, randomPOs.Count);

    /// <summary>Grows (or shrinks) the shared strike marker over 0.5 s.</summary>
    public void SetPointScale(float _scale) => StrikeMarker.ScaleTo(pointOfMissile, _scale);

    /// <summary>One missile from each launch point, 0.8 s apart; the marker shrinks away 3 s after the last.</summary>
    public IEnumerator ShootBullet() => VolleyRoutine.Rent(this, waitBeforeShot: true);

    int IVolleyLauncher.VolleyShots => shootPosContainer.Count;

    WaitForSeconds? IVolleyLauncher.VolleyWait => launchWait;

    void IVolleyLauncher.FireVolleyShot(int index)
    {
        var launch = shootPosContainer[index];
        if (launch == null || missilPrefabs is null || poolManager == null)
        {
            return;
        }

        var missile = poolManager.CreatBullet<MissileBehavior>(CreatBullet.tankMissile, missilPrefabs, launch.position);
        missile?.ThrowGrenade(tempPlayerPos);
    }

    void IVolleyLauncher.VolleyEnded() => StartCoroutine(DelayEvent.DelayAction(StrikeMarker.TakeDownDelay, onMarkerDone));

    private void HideMarker()
    {
        markerRaised = false;
        SetPointScale(0f);
    }

    /// <summary>The helicopter is blown up: explosion, its parts thrown, and it leaves the flying enemies' list.</summary>
    public void ControlHelicopterItems(float _power, Vector3 expPos, float rid)
    {
        Log.Debug("11111");
        particleExplosion?.Play();
        for (int i = 0; i < absorbedItemContianer.Count; i++)
        {
            absorbedItemContianer[i].Attacked(_power * 100f, expPos, rid);
        }

        enemyManager?.enemyListTwo.Remove(transform);
        if (controllTr != null)
        {
            // What the blast did not tear loose spins down toward the street.
            var body = controllTr.position;
            controllTr.DOMove(new Vector3(body.X, 0.6f, body.Z), 1.6f).SetEase(Ease.InQuad);
            controllTr.DOLocalRotate(new Vector3(25f, 720f, 18f), 1.6f, RotateMode.FastBeyond360);
        }
    }

    /// <summary>Swallowed when the creature's "Bigger" level is above the helicopter's: drawn into the inhalation point.</summary>
    public override int BeEnten(Transform pos, int changeRange)
    {
        if (eaten || downed || skillManager == null || helicopterLevel >= skillManager.levelBigger)
        {
            return 0;
        }

        downed = true;
        StopRun();
        if (_collider != null)
        {
            _collider.enabled = false;
        }

        if (selfPathAgent != null)
        {
            selfPathAgent.enabled = false;
        }

        var inhalation = playerBehavior?.posInhalation;
        if (inhalation != null)
        {
            for (int i = 0; i < absorbedItemContianer.Count; i++)
            {
                absorbedItemContianer[i].ActiveAbsorb(inhalation.position, 3f, 3f);
            }

            if (materialEnemy.Count > 0 || absorbedItemContianer.Count == 0)
            {
                BeginDrawIn(inhalation);
            }
        }

        CountSwallow();
        GameAudio.Play(SoundCue.Swallow, transform.position);
        Invoke(nameof(HIdeThisOb), 4f);
        return giveValue;
    }

    /// <summary>A blast brings the helicopter down; it leaves play 4 s later.</summary>
    public override void StrikeOff(Vector3 _position, Transform pos, float R, float power)
    {
        if (downed)
        {
            return;
        }

        downed = true;
        StopRun();
        ActiveRagdoll(true);
        ControlHelicopterItems(power, _position, R);
        CountBlast();
        Invoke(nameof(HIdeThisOb), 4f);
    }

    /// <summary>True stops the helicopter's agent; false (a player bullet) leaves it flying.</summary>
    public override void ActiveRagdoll(bool _activeBool)
    {
        if (_activeBool && selfPathAgent != null)
        {
            selfPathAgent.enabled = false;
        }
    }

    public void HIdeThisOb()
    {
        gameObject.SetActive(false);
    }

    private void StopRun()
    {
        // The rotors stop turning, and loose rotor blades are left to the physics.
        ActiveAnimator = false;
        StopAllCoroutines();
        controllTr?.DOKill();
        if (markerRaised)
        {
            // The routine that would have shrunk the marker is stopped with the run.
            HideMarker();
        }
    }

    private void BeginDrawIn(Transform into)
    {
        eatenPos = into;
        SetEffect(0.9f);
        drawingIn = true;
        if (controllTr != null)
        {
            controllTr.DOScale(Vector3.Zero, 3f).SetEase(Ease.InQuad);
            controllTr.DOMove(into.position, 3f).SetEase(Ease.InQuad);
        }
    }
}
