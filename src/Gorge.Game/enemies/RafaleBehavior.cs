using System.Collections;
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Enemies;

/// <summary>
/// The jet fighter. Sits on its model, a child of the path-finding root (<see cref="transPar"/>) that runs
/// along the streets below it. On reaching the creature it marks the spot, plays its attack manoeuvre and fires
/// its mounted missiles one after another at the spot; the manoeuvre's last frame ("CloseAnimtor") sets the root
/// down under where the jet ended up and sends it to a roaming waypoint, from where it comes again.
/// Blasts do not harm it; the creature swallows it once its "Bigger" level is above the jet's.
/// </summary>
public class RafaleBehavior : EnemyBehavior, IVolleyLauncher
{
    /// <summary>How close the creature must be when the attack begins to have its spot marked.</summary>
    public const float AttackRange = 23f;

    /// <summary>Seconds between two launches.</summary>
    public const float LaunchInterval = 0.8f;

    /// <summary>The jet marks a wider spot than the tank and the helicopter.</summary>
    public const float MarkScale = 3.5f;

    /// <summary>Animator state of the attack manoeuvre.</summary>
    public const string AttackState = "Attack";

    /// <summary>Animator state while cruising (moves nothing of the jet's placement).</summary>
    public const string CruiseState = "Cruise";

    [NotCloned]
    public int rafaleLevel;

    public int playerBiggerLevel;
    public SkillManager? skillManager;
    public List<Transform> missoleContainer = new();
    public Transform? pointOfMissile;
    public bool attackBool;
    public bool attckPath;
    public List<Transform> randomPOs = new();
    public PoolManager? poolManager;
    public Vector3 tempPlayerPos;
    public Transform? transPar;

    private Vector3 restLocalPosition;
    private Vector3 restLocalScale = Vector3.One;
    private bool downed;
    private bool drawingIn;
    private bool markerRaised;
    private Action? onMarkerDone;
    private Action<int>? onBiggerLevel;
    private WaitForSeconds? launchWait;

    /// <inheritdoc />
    public override EnemyKind Kind => EnemyKind.jet;

    /// <summary>True once the jet was swallowed in this time in play.</summary>
    public bool IsDown => downed;

    protected override void Awake()
    {
        target = transform.parent?.GetComponent<DestinationSetter>();
        GetMaterialAndOther();

        // Its own box, so that a swallowed jet is not found again by the creature's scan.
        _collider = GetComponent<BoxCollider>();
        restLocalPosition = transform.localPosition;
        restLocalScale = transform.localScale;
        MakeCallbacks();
        ReservePylonMissiles();
    }

    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        MakeCallbacks();
        ReservePylonMissiles();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();

        // The missiles under the wings are torn down before the jet, so they already read as destroyed here; their
        // spares must still go, or they keep the missiles and through them the whole city.
        for (int i = 0; i < missoleContainer.Count; i++)
        {
            if (missoleContainer[i] is { } pylon)
            {
                PoolManager.ForgetCopiesOf(pylon.gameObject);
            }
        }
    }

    // A missile leaves its pylon as a copy of the pylon's own missile, made when none of the vehicles' missiles is free:
    // one made ahead for each pylon, brought to the pylon missile's state when it goes.
    private void ReservePylonMissiles()
    {
        for (int i = 0; i < missoleContainer.Count; i++)
        {
            if (missoleContainer[i] != null)
            {
                PoolManager.ReserveCopiesOf(missoleContainer[i].gameObject, 1);
            }
        }
    }

    private void MakeCallbacks()
    {
        onMarkerDone ??= HideMarker;
        onBiggerLevel ??= PlayerBiggerLevelWasChanged;
        launchWait ??= new WaitForSeconds(LaunchInterval);
    }

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        panelItems = gameManager?.panelItems;
        playerBehavior = gameManager?.playerBehavior;
        giveValue = 10 * (int)slefTytpe;
        ChaseCreature();
        enemyManager = EnemyManager.Instance;
        pathAgent = transform.parent?.GetComponentInChildren<NavAgent>(true);
        skillManager = SkillManager.Instance;
        if (skillManager != null)
        {
            playerBiggerLevel = skillManager.levelBigger;
            ListenToBiggerLevel(skillManager, onBiggerLevel ??= PlayerBiggerLevelWasChanged);
        }

        rafaleLevel = (int)(giveValue * 0.1f);
        pointOfMissile = gameManager?.pointOfMissile;
        if (pointOfMissile != null)
        {
            pointOfMissile.localScale = Vector3.Zero;
        }

        animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.enabled = false;
        }

        poolManager = PoolManager.Instance;
        transPar = transform.parent;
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

    protected override void ResetForPlay()
    {
        base.ResetForPlay();
        attackBool = false;
        attckPath = true;

        // A manoeuvre cut short by a swallow must not resume in the next time in play.
        animator?.Play(CruiseState);
        downed = false;
        drawingIn = false;
        markerRaised = false;
        if (pathAgent != null)
        {
            pathAgent.enabled = true;
        }

        // Level and in its cruising place above the root, however the last time in play ended.
        transform.localRotation = Quaternion.Identity;
        transform.localPosition = restLocalPosition;
        transform.localScale = restLocalScale;
        ShowRenderers();
        RearmPylons();
        ClearSwallowRange();
        ChaseCreature();
    }

    protected override void Update()
    {
        if (drawingIn)
        {
            DrawInto(transform);
        }

        var agent = pathAgent;
        if (agent == null || downed)
        {
            return;
        }

        if (agent.reachedEndOfPath && !attackBool && attckPath)
        {
            attackBool = true;
            if (animator != null)
            {
                animator.enabled = true;
                animator.Play(AttackState);
            }

            AnimationAttackEvent();
        }

        if (agent.reachedEndOfPath && !attckPath)
        {
            // Back from the waypoint, rearmed: in for another pass.
            attckPath = true;
            attackBool = false;
            RearmPylons();
            Log.Debug("22222");
            ChaseCreature();
        }
    }

    /// <summary>The attack: the root stops, the creature's spot is marked when it is in range, and the missiles go.</summary>
    public void AnimationAttackEvent()
    {
        attackBool = false;
        if (pathAgent != null)
        {
            pathAgent.enabled = false;
        }

        if (StrikeMarker.MarkCreature(transform, AttackRange, playerBehavior, pointOfMissile, MarkScale, out var spot))
        {
            markerRaised = true;
            tempPlayerPos = spot;
        }

        StartCoroutine(ShootBullet());
    }

    /// <summary>Each mounted missile in turn leaves its pylon for the marked spot, 0.8 s apart; the marker goes 3 s after.</summary>
    public IEnumerator ShootBullet() => VolleyRoutine.Rent(this, waitBeforeShot: false);

    int IVolleyLauncher.VolleyShots => missoleContainer.Count;

    WaitForSeconds? IVolleyLauncher.VolleyWait => launchWait;

    void IVolleyLauncher.FireVolleyShot(int index)
    {
        var mounted = missoleContainer[index];
        if (mounted != null && poolManager != null && mounted.localScale.X > 0f)
        {
            var missile = poolManager.CreatBullet<MissileBehavior>(CreatBullet.tankMissile, mounted.gameObject, mounted.position);
            missile?.ThrowGrenade(tempPlayerPos);

            // The pylon is empty until the jet's next time in play.
            mounted.localScale = Vector3.Zero;
        }
    }

    void IVolleyLauncher.VolleyEnded() => StartCoroutine(DelayEvent.DelayAction(StrikeMarker.TakeDownDelay, onMarkerDone));

    /// <summary>Grows (or shrinks) the shared strike marker over 0.5 s.</summary>
    public void SetPointScale(float _scale) => StrikeMarker.ScaleTo(pointOfMissile, _scale);

    private void HideMarker()
    {
        markerRaised = false;
        SetPointScale(0f);
    }

    /// <summary>
    /// End of the manoeuvre (an event on its last frame): the root is set down on the ground under the jet, the
    /// jet back under it where it is, and off to a roaming waypoint.
    /// </summary>
    public void CloseAnimtor()
    {
        if (transPar == null)
        {
            return;
        }

        var outer = transPar.parent;
        transform.SetParent(outer, true);
        var p = transform.position;
        transPar.position = new Vector3(p.X, 0f, p.Z);
        transform.SetParent(transPar, true);
        if (pathAgent != null)
        {
            pathAgent.enabled = true;
        }

        attackBool = true;
        attckPath = false;
        if (!HasWaypoints(randomPOs, "RafaleBehavior: no roaming waypoints; the jet turns straight back."))
        {
            attckPath = true;
            attackBool = false;
        }
        else if (target != null)
        {
            target.target = randomPOs[CreatRandomNumber()];
        }

        if (animator != null)
        {
            // Cruising again: the manoeuvre must not replay its last pose when the controller is switched on.
            animator.Play(CruiseState);
            animator.enabled = false;
        }
    }

    public int CreatRandomNumber() => GameRandom.Range(0, randomPOs.Count);

    /// <summary>Swallowed when the creature's "Bigger" level is above the jet's: it stops and is drawn in, gone 2 s later.</summary>
    public override int BeEnten(Transform pos, int changeRange)
    {
        if (eaten || downed || skillManager == null || rafaleLevel >= skillManager.levelBigger)
        {
            return 0;
        }

        downed = true;
        StopAllCoroutines();
        if (markerRaised)
        {
            HideMarker();
        }

        if (pathAgent != null)
        {
            pathAgent.enabled = false;
        }

        enemyManager?.enemyListTwo.Remove(transPar != null ? transPar : transform);
        if (_collider != null)
        {
            _collider.enabled = false;
        }

        if (animator != null)
        {
            animator.enabled = false;
        }

        var inhalation = playerBehavior?.posInhalation;
        if (inhalation != null)
        {
            eatenPos = inhalation;
            SetEffect(0.9f);
            drawingIn = true;
            transform.DOScale(Vector3.Zero, 1.8f).SetEase(Ease.InQuad);
            transform.DOMove(inhalation.position, 1.8f).SetEase(Ease.InQuad);
        }

        CountSwallow();
        GameAudio.Play(SoundCue.Swallow, transform.position);

        Invoke(nameof(HIdeThisOb), 2f);
        return giveValue;
    }

    /// <summary>Meteorites and missiles do not touch a jet.</summary>
    public override void StrikeOff(Vector3 _position, Transform pos, float R, float power)
    {
    }

    /// <summary>A jet has no ragdoll: a player bullet leaves it flying.</summary>
    public override void ActiveRagdoll(bool _activeBool)
    {
    }

    /// <summary>Leaves play: the whole jet, root and all, goes back to the pool.</summary>
    public void HIdeThisOb()
    {
        var pooled = transPar != null ? transPar.gameObject : gameObject;
        pooled.SetActive(false);
    }

    private void RearmPylons()
    {
        for (int i = 0; i < missoleContainer.Count; i++)
        {
            if (missoleContainer[i] != null)
            {
                missoleContainer[i].localScale = Vector3.One;
            }
        }
    }
}
