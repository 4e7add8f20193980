using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Effects;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Enemies;

/// <summary>
/// The foot soldier, and the enemy contract every kind keeps: swallowed (<see cref="BeEnten"/>), knocked away
/// by a blast (<see cref="StrikeOff"/>), drawn into a black hole (<see cref="EnterHole"/>), gone limp
/// (<see cref="ActiveRagdoll"/>). Pooled: it leaves play by deactivating itself, and each kind puts itself back
/// in <see cref="ResetForPlay"/> when it comes into play again.
/// The enemy's level is the value of <see cref="slefTytpe"/> and its experience value ten per level. A soldier pays
/// it when swallowed; a vehicle only returns it (a player bullet that knocked it down pays what is returned) and
/// pays it itself only when a black hole takes it.
/// </summary>
public class EnemyBehavior : Behaviour, IPooled
{
    public List<Renderer> rendererEnemy = new();
    [NotCloned]
    public List<Material> materialEnemy = new();
    public RagdollPuppet? ragdoll;
    public GameObject? pupOb;
    public Transform? enemyBody;
    public float distanceValue;
    public StartPanel? startPanel;
    public Transform? eatenPos;
    public Animator? animator;
    public StartPanelItems? panelItems;
    public bool active;
    public CreatTytpe slefTytpe;
    public int giveValue;
    public GameManager? gameManager;
    public DestinationSetter? target;
    public NavAgent? pathAgent;
    public EnemyManager? enemyManager;
    public PlayerBehavior? playerBehavior;
    public bool eaten;
    public Rigidbody? rig;
    public float addValue;
    protected BoxCollider? _collider;
    public ParticleSystem? bloodParticle;
    public bool canEnter;

    // Where the swallow that follows a blast draws the body in; cleared once it has.
    private Transform? strikeDrawIn;

    // A swallow and a hole entry each count the enemy in the run's statistics: count it once.
    private bool countedSwallow;

    // A black hole has taken the enemy and paid for it; it leaves play through the hole, and no later swallow,
    // blast or second hole may pay for it again.
    private bool takenByHole;

    // A tank may take several blasts in one time in play: count it once.
    private bool countedBlast;

    // The skill manager a vehicle listens to for the creature's "Bigger" level, and the listener it added.
    private SkillManager? biggerSource;
    private Action<int>? biggerListener;

    // A vehicle with nowhere to roam to says so once.
    private bool warnedNoWaypoint;

    /// <summary>True once a black hole has taken the enemy (and paid for it), until the pool hands it out again.</summary>
    public bool TakenByHole => takenByHole;

    /// <summary>The kind counted in the run's statistics.</summary>
    public virtual EnemyKind Kind => EnemyKind.soldier;

    /// <summary>Child number of the model that play turns (a limp body, an aim), put back at rest as a swallowed enemy leaves play.</summary>
    protected virtual int ModelIndex => SoldierTemplate.ModelIndex;

    /// <summary>The local rotation that model rests at.</summary>
    protected virtual Quaternion ModelRest => Quaternion.Identity;

    /// <summary>Switches the animation controller (and with it the animation-driven firing).</summary>
    public virtual bool ActiveAnimator
    {
        set
        {
            if (animator != null)
            {
                active = value;
                animator.enabled = value;
            }
        }
    }

    protected override void Awake()
    {
        target = GetComponent<DestinationSetter>();
        animator = GetComponentInChildren<Animator>(true);
        GetMaterialAndOther();
        bloodParticle = GetComponentInChildren<ParticleSystem>(true);
        _collider = GetComponent<BoxCollider>();
    }

    /// <summary>A copy made ahead gathers its own material copies and parts while the city loads, not at its first wake.</summary>
    protected override void OnMadeAhead() => GetMaterialAndOther();

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        panelItems = gameManager?.panelItems;
        playerBehavior = gameManager?.playerBehavior;
        enemyManager = EnemyManager.Instance;
        giveValue = 10 * (int)slefTytpe;
        ChaseCreature();
        pathAgent = GetComponent<NavAgent>();
    }

    protected override void OnDestroy()
    {
        if (biggerSource != null && biggerListener is not null)
        {
            biggerSource.BiggerLevelChange -= biggerListener;
        }
    }

    /// <summary>Tells <paramref name="onChange"/> of every change of the creature's "Bigger" level until the enemy is destroyed.</summary>
    protected void ListenToBiggerLevel(SkillManager skills, Action<int> onChange)
    {
        biggerSource = skills;
        biggerListener = onChange;
        skills.BiggerLevelChange += onChange;
    }

    /// <summary>Sends the enemy after the creature.</summary>
    protected void ChaseCreature()
    {
        if (target != null && playerBehavior != null)
        {
            target.target = playerBehavior.transform;
        }
    }

    /// <summary>
    /// True when <paramref name="waypoints"/> holds a place to roam to; false when it is empty, the first time with
    /// <paramref name="noWaypointWarning"/> in the log.
    /// </summary>
    protected bool HasWaypoints(List<Transform> waypoints, string noWaypointWarning)
    {
        if (waypoints.Count > 0)
        {
            return true;
        }

        if (!warnedNoWaypoint)
        {
            warnedNoWaypoint = true;
            Log.Warning(noWaypointWarning);
        }

        return false;
    }

    /// <summary>Switches the enemy's path-finding agent back on: <paramref name="known"/>, else the one on its object.</summary>
    protected void EnableAgent(NavAgent? known)
    {
        var agent = known ?? GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.enabled = true;
        }
    }

    /// <summary>Shows every renderer's object again, as the enemy comes back into play.</summary>
    protected void ShowRenderers()
    {
        for (int i = 0; i < rendererEnemy.Count; i++)
        {
            if (rendererEnemy[i] != null)
            {
                rendererEnemy[i].gameObject.SetActive(true);
            }
        }
    }

    /// <summary>Takes the swallow effect's range back to 0 on every material.</summary>
    protected void ClearSwallowRange()
    {
        for (int i = 0; i < materialEnemy.Count; i++)
        {
            materialEnemy[i].SetFloat(ComStringStatic.rangeName, 0f);
        }
    }

    /// <summary>One frame of being drawn into <see cref="eatenPos"/>: <paramref name="body"/> moves into it as the swallow effect grows.</summary>
    protected void DrawInto(Transform body)
    {
        if (eatenPos == null)
        {
            return;
        }

        addValue += Time.deltaTime * 5f;
        ToolsContainer.BeEaten(eatenPos.position, body, materialEnemy, addValue);
    }

    /// <summary>Collects this enemy's own material instances for the swallow effect.</summary>
    public virtual void GetMaterialAndOther()
    {
        for (int i = 0; i < rendererEnemy.Count; i++)
        {
            var renderer = rendererEnemy[i];
            if (renderer == null)
            {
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

    protected sealed override void OnEnable() => ResetForPlay();

    /// <summary>
    /// Puts the enemy back as it comes into play: at its first enable and each time the pool hands it out again.
    /// Each kind puts back its own state after calling this.
    /// </summary>
    protected virtual void ResetForPlay()
    {
        if (_collider != null)
        {
            _collider.enabled = true;
        }

        ActiveAnimator = true;
        addValue = 0f;
        distanceValue = 0f;
        eaten = false;
        takenByHole = false;
        ClearRunCounts();
        SetEffect(0f);
        if (Kind == EnemyKind.soldier)
        {
            ResetSoldierBody();
        }
    }

    /// <summary>
    /// The pool takes the enemy back and is about to cancel its pending work. A swallow whose popup and pulse were
    /// not yet due (the enemy left play early) has been paid for: the player still sees them, now.
    /// </summary>
    public virtual void ReturnedToPool()
    {
        if (!eaten && !takenByHole)
        {
            return;
        }

        if (IsInvoking(nameof(Delay)))
        {
            ShowSwallowPopup();
        }

        if (IsInvoking(nameof(DlayTrigger)))
        {
            DlayTrigger();
        }
    }

    // Only a foot soldier has a limp body and a puppet, and only it can be dropped onto a roof.
    private void ResetSoldierBody()
    {
        if (rig != null)
        {
            // Back from a blast: the body is carried by its agent again.
            rig.isKinematic = true;
            rig.useGravity = false;
        }

        canEnter = true;
        EnableAgent(pathAgent);

        if (ragdoll != null)
        {
            ragdoll.state = PuppetState.Alive;
            ragdoll.mode = PuppetMode.Disabled;
        }

        pupOb?.SetActive(true);
        Invoke(nameof(InitializePuppetInfo), 0.2f);
    }

    private void InitializePuppetInfo()
    {
        if (transform.position.Y > 2f)
        {
            // Dropped onto a roof: back to the pool without paying.
            gameObject.SetActive(false);
        }

        pupOb?.SetActive(false);
        if (ragdoll != null)
        {
            ragdoll.mode = PuppetMode.Active;
            ragdoll.enabled = false;
        }

        pupOb?.SetActive(false);
    }

    /// <summary>Sets the swallow effect's strength (and its draw-in point at the character) on every material.</summary>
    protected void SetEffect(float _n)
    {
        bool hasPlayer = playerBehavior != null;
        var playerPos = hasPlayer ? new Vector4(playerBehavior!.transform.position, 0f) : Vector4.Zero;
        for (int i = 0; i < materialEnemy.Count; i++)
        {
            if (hasPlayer)
            {
                materialEnemy[i].SetVector(ComStringStatic.HolePosName, playerPos);
            }

            materialEnemy[i].SetFloat(ComStringStatic.effectName, _n);
        }
    }

    /// <summary>
    /// Asks the enemy to be swallowed into <paramref name="pos"/>: pays and returns its experience once, else 0
    /// (also when a black hole has already taken it).
    /// </summary>
    public virtual int BeEnten(Transform pos, int changeRange)
    {
        if (eaten || !canEnter || takenByHole)
        {
            return 0;
        }

        if (_collider != null)
        {
            _collider.enabled = false;
        }

        canEnter = false;
        if (playerBehavior != null)
        {
            var hole = new Vector4(pos.position, 0f);
            for (int i = 0; i < materialEnemy.Count; i++)
            {
                materialEnemy[i].SetVector(ComStringStatic.HolePosName, hole);
            }
        }

        eatenPos = pos;
        SetEffect(0.9f);
        eaten = true;
        return Swallowed();
    }

    /// <summary>Swallow of a body a blast has already claimed.</summary>
    public int BeEnten2(Transform pos, int changeRange)
    {
        if (eaten || takenByHole)
        {
            return 0;
        }

        canEnter = false;
        if (_collider != null)
        {
            _collider.enabled = false;
        }

        SetEffect(0.9f);
        eaten = true;
        return Swallowed();
    }

    private int Swallowed()
    {
        enemyManager?.enemyList.Remove(transform);
        Invoke(nameof(DlayTrigger), 0.3f);
        Invoke(nameof(Delay), 0.2f);
        CountSwallow();
        GameAudio.Play(SoundCue.Swallow, transform.position);
        playerBehavior?.CountExpNumber(giveValue);
        return giveValue;
    }

    /// <summary>Counts this enemy in the run's swallow statistics, once per time in play.</summary>
    protected void CountSwallow()
    {
        if (!countedSwallow)
        {
            countedSwallow = true;
            GameStats.Current.CountSwallow(Kind);
        }
    }

    /// <summary>Counts this enemy among those a blast took out of the fight, once per time in play.</summary>
    protected void CountBlast()
    {
        if (!countedBlast)
        {
            countedBlast = true;
            GameStats.Current.CountBlast(Kind);
        }
    }

    /// <summary>Lets the next swallow and blast count again.</summary>
    private void ClearRunCounts()
    {
        countedSwallow = false;
        countedBlast = false;
    }

    protected override void Update()
    {
        if (eaten)
        {
            SetMaterialInfo();
        }
    }

    private void SetMaterialInfo()
    {
        if (eatenPos == null)
        {
            return;
        }

        var hole = eatenPos.position;
        var body = enemyBody != null ? enemyBody.position : transform.position;
        float dt = Time.deltaTime;
        var hole4 = new Vector4(hole, 0f);
        for (int i = 0; i < materialEnemy.Count; i++)
        {
            distanceValue = Vector3.Distance(hole, body);
            addValue += dt;
            materialEnemy[i].SetFloat(ComStringStatic.rangeName, addValue + distanceValue);
            materialEnemy[i].SetVector(ComStringStatic.HolePosName, hole4);
        }
    }

    private void DlayTrigger()
    {
        playerBehavior?.TriggerPunch();
    }

    /// <summary>0.2 s after a swallow: the reward popup, then back to the pool a second later.</summary>
    public virtual void Delay()
    {
        ShowSwallowPopup();
        if (gameObject.activeSelf)
        {
            Invoke(nameof(ReturnToPool), 1f);
        }
    }

    private void ShowSwallowPopup()
    {
        if (panelItems != null && eatenPos != null)
        {
            panelItems.ShowEffect(eatenPos.position, 1);
        }
    }

    private void ReturnToPool()
    {
        transform.rotation = Quaternion.Identity;
        if (transform.childCount > ModelIndex)
        {
            transform.GetChild(ModelIndex).localRotation = ModelRest;
        }

        gameObject.SetActive(false);
    }

    /// <summary>
    /// Drawn into a black hole: pays at once and leaves play 1.2 s later. An enemy already swallowed, or already
    /// taken by a hole, has been paid for and is on its way out: a hole it walks into now takes nothing.
    /// </summary>
    public void EnterHole(Transform pos)
    {
        if (eaten || takenByHole)
        {
            return;
        }

        takenByHole = true;
        eatenPos = pos;
        CountSwallow();
        playerBehavior?.CountExpNumber(giveValue);
        Invoke(nameof(Delay), 0.2f);
    }

    /// <summary>Knocked away by a blast at <paramref name="_position"/>, then swallowed into <paramref name="pos"/> a second later.</summary>
    public virtual void StrikeOff(Vector3 _position, Transform pos, float R, float power)
    {
        if (!eaten)
        {
            CountBlast();
        }

        canEnter = false;
        ActiveRagdoll(false);
        rig?.AddExplosionForce(power, _position, R);
        eatenPos = pos;
        if (playerBehavior != null)
        {
            var hole = new Vector4(pos.position, 0f);
            for (int i = 0; i < materialEnemy.Count; i++)
            {
                materialEnemy[i].SetVector(ComStringStatic.HolePosName, hole);
                materialEnemy[i].SetFloat(ComStringStatic.rangeName, 0f);
            }
        }

        strikeDrawIn = pos;
        Invoke(nameof(SwallowAfterStrike), 1f);
    }

    private void SwallowAfterStrike()
    {
        var drawIn = strikeDrawIn;
        if (drawIn == null)
        {
            return;
        }

        strikeDrawIn = null;
        BeEnten2(drawIn, 0);
    }

    /// <summary>Goes limp and stops chasing.</summary>
    public virtual void ActiveRagdoll(bool _activeBool)
    {
        pupOb?.SetActive(true);
        if (pathAgent != null)
        {
            pathAgent.enabled = false;
        }

        if (rig != null)
        {
            // A limp body slides where blasts and bullets throw it; the puppet lays its limbs on the ground.
            rig.isKinematic = false;
            rig.useGravity = false;
            rig.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            rig.drag = 2f;
        }

        if (ragdoll != null)
        {
            ragdoll.mode = PuppetMode.Active;
            ragdoll.enabled = true;
            ragdoll.state = PuppetState.Dead;
        }

        SetEffect(0.9f);
    }
}
