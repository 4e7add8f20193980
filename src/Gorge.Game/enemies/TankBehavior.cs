using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Enemies;

/// <summary>
/// The tank: drives at the creature over the navigation grid and, whenever the creature is within 23 units and its
/// 15-second reload has run out, marks the creature's spot with the shared strike marker, swings its turret onto it
/// (0.8 s) and lobs one missile there 0.5 s later; the turret swings back 1.5 s after the shot. It is built of
/// detachable parts: swallowing it (only once the "Bigger" level is above the tank's level) sends its parts into the
/// creature's mouth, a blast knocks them loose; the tank leaves play 3 s (swallowed) or 4 s (blasted) later.
/// The reload countdown carries over when the pool hands the tank out again.
/// </summary>
public class TankBehavior : EnemyBehavior
{
    /// <summary>How near the creature must be for an attack.</summary>
    public const float AttackRange = 23f;

    /// <summary>Seconds the turret takes to aim.</summary>
    public const float AimTime = 0.8f;

    /// <summary>Seconds from the aim to the shot.</summary>
    public const float FireDelay = 0.5f;

    /// <summary>Seconds from the shot to the turret's return.</summary>
    public const float ReturnDelay = 1.5f;

    /// <summary>Seconds from an accepted swallow to the tank's return to the pool.</summary>
    public const float SwallowHideTime = 3f;

    /// <summary>Seconds from a blast to the tank's return to the pool.</summary>
    public const float StrikeHideTime = 4f;

    /// <summary>Share of a blast's force that reaches the parts.</summary>
    public const float StrikeShare = 0.3f;

    /// <summary>The turret's resting local rotation (Euler degrees).</summary>
    public static readonly Vector3 TurretRest = new(0f, 90f, 0f);

    private static readonly Collider[] RangeBuffer = new Collider[8];

    /// <summary>The tank's level: a tenth of its experience value.</summary>
    public int tankLevel;

    /// <summary>The detachable parts, found on the renderers' objects.</summary>
    [NotCloned]
    public List<AbsorbedItem> absorbedItemContianer = new();

    /// <summary>The "Bigger" level as last reported by the skill manager.</summary>
    public int playerBiggerLevel;

    public SkillManager? skillManager;

    /// <summary>The missile template (carries <see cref="MissileEnemy"/>).</summary>
    public GameObject? missilPrefabs;

    /// <summary>Played when the tank is blasted.</summary>
    public ParticleSystem? particleExplosion;

    public PoolManager? poolManager;

    /// <summary>Launch point of the missile.</summary>
    public Transform? shootPos;

    /// <summary>The strike marker shared by every vehicle.</summary>
    public Transform? pointOfMissile;

    /// <summary>Reload time.</summary>
    public float shootTime = 15f;

    /// <summary>Reload countdown.</summary>
    public float timer;

    public Transform? turretOb;

    /// <summary>Where the current attack lands: the creature's position when it began.</summary>
    public Vector3 tempPlayerPos;

    // Once swallowed or blasted the tank is only pieces: it starts no attack and fires no shot.
    [NotCloned]
    private bool wrecked;

    // The marker is up for this tank's attack (from the mark to the turret's return).
    [NotCloned]
    private bool marking;

    [NotCloned]
    private Action? aimed;

    [NotCloned]
    private Action? turretBack;

    [NotCloned]
    private Action<int>? onBiggerLevel;

    /// <inheritdoc/>
    public override EnemyKind Kind => EnemyKind.tank;

    /// <inheritdoc/>
    protected override int ModelIndex => TankTemplate.BodyIndex;

    /// <inheritdoc/>
    protected override Quaternion ModelRest => Rotation.Euler(TankTemplate.BodyTurn);

    /// <summary>True from the moment the tank is swallowed or blasted until the pool hands it out again.</summary>
    public bool IsWrecked => wrecked;

    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        onBiggerLevel = PlayerBiggerLevelWasChanged;
        aimed = Aimed;
        turretBack = TurretBack;
    }

    /// <summary>The parts: every renderer's object that carries an <see cref="AbsorbedItem"/>. The tank keeps no materials.</summary>
    public override void GetMaterialAndOther()
    {
        for (int i = 0; i < rendererEnemy.Count; i++)
        {
            var renderer = rendererEnemy[i];
            if (renderer != null && renderer.TryGetComponent(out AbsorbedItem item) && !absorbedItemContianer.Contains(item))
            {
                absorbedItemContianer.Add(item);
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        skillManager = SkillManager.IsInitialized ? SkillManager.Instance : null;
        if (skillManager != null)
        {
            playerBiggerLevel = skillManager.levelBigger;
            ListenToBiggerLevel(skillManager, onBiggerLevel ??= PlayerBiggerLevelWasChanged);
        }

        timer = shootTime;
        tankLevel = (int)(giveValue * 0.1f);
        poolManager = PoolManager.IsInitialized ? PoolManager.Instance : null;
        pointOfMissile = GameManager.Instance?.pointOfMissile;
        if (pointOfMissile != null)
        {
            pointOfMissile.localScale = Vector3.Zero;
        }
    }

    protected override void ResetForPlay()
    {
        base.ResetForPlay();
        EnableAgent(pathAgent);

        transform.rotation = Quaternion.Identity;
        ShowRenderers();

        if (turretOb is not null)
        {
            turretOb.localRotation = Rotation.Euler(TurretRest);
        }

        wrecked = false;
        marking = false;
    }

    /// <summary>Keeps <see cref="playerBiggerLevel"/> current.</summary>
    public void PlayerBiggerLevelWasChanged(int n)
    {
        playerBiggerLevel = n;
    }

    protected override void Update()
    {
        if (wrecked)
        {
            return;
        }

        timer -= Time.deltaTime;
        if (timer >= 0f)
        {
            return;
        }

        if (ToolsContainer.OverSphere(GameLayerMasks.Player, AttackRange, transform, RangeBuffer) == 0)
        {
            return;
        }

        Array.Clear(RangeBuffer);
        timer = shootTime;
        SetPointScale(2f);
        var player = playerBehavior != null ? playerBehavior.transform : null;
        if (player is not null)
        {
            tempPlayerPos = player.position;
        }

        if (pointOfMissile is not null)
        {
            pointOfMissile.position = new Vector3(tempPlayerPos.X, 0.1f, tempPlayerPos.Z);
        }

        marking = true;
        aimed ??= Aimed;
        if (turretOb is not null)
        {
            turretOb.DOKill();
            turretOb.DOLookAt(tempPlayerPos, AimTime, AxisConstraint.Y).OnComplete(aimed);
        }
        else
        {
            Invoke(nameof(ShootBullet), AimTime + FireDelay);
        }
    }

    private void Aimed()
    {
        Invoke(nameof(ShootBullet), FireDelay);
    }

    /// <summary>Tweens the shared strike marker's scale to <paramref name="_scale"/> over 0.5 s (out-back).</summary>
    public void SetPointScale(float _scale)
    {
        if (pointOfMissile is null)
        {
            return;
        }

        pointOfMissile.DOKill();
        pointOfMissile.DOScale(new Vector3(_scale), 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>Lobs a missile from <see cref="shootPos"/> at <see cref="tempPlayerPos"/>; the turret swings back 1.5 s later.</summary>
    public void ShootBullet()
    {
        if (wrecked)
        {
            return;
        }

        poolManager ??= PoolManager.IsInitialized ? PoolManager.Instance : null;
        if (poolManager != null && missilPrefabs is not null)
        {
            var from = shootPos is not null ? shootPos.position : transform.position;
            var missile = poolManager.CreatBullet<MissileEnemy>(CreatBullet.tankMissile, missilPrefabs, from);
            missile?.ThrowGrenade(tempPlayerPos);
        }

        if (gameObject.activeSelf)
        {
            turretBack ??= TurretBack;
            StartCoroutine(DelayEvent.DelayAction(ReturnDelay, turretBack));
        }
    }

    private void TurretBack()
    {
        if (turretOb is not null)
        {
            turretOb.DOLocalRotate(TurretRest, 1f);
        }

        marking = false;
        SetPointScale(0f);
    }

    /// <summary>Plays the explosion and knocks every part loose with <paramref name="_power"/> from <paramref name="expPos"/>.</summary>
    public void ControlTankItems(float _power, Vector3 expPos, float rid)
    {
        particleExplosion?.Play();
        for (int i = 0; i < absorbedItemContianer.Count; i++)
        {
            absorbedItemContianer[i].Attacked(_power, expPos, rid);
        }
    }

    /// <summary>
    /// Swallowed only when the "Bigger" level is above the tank's level: the parts fly to the creature's inhalation
    /// point and the tank leaves play 3 s later. Returns the experience value, or 0 when refused (also when a black
    /// hole has already taken and paid for it); neither the tank nor its parts pay it.
    /// </summary>
    public override int BeEnten(Transform pos, int changeRange)
    {
        int bigger = skillManager != null ? skillManager.levelBigger : playerBiggerLevel;
        if (eaten || TakenByHole || tankLevel >= bigger)
        {
            return 0;
        }

        if (_collider != null)
        {
            _collider.enabled = false;
        }

        if (pathAgent != null)
        {
            pathAgent.enabled = false;
        }

        Wreck();
        CountSwallow();
        var inhalation = playerBehavior != null && playerBehavior.posInhalation is not null ? playerBehavior.posInhalation.position : pos.position;
        for (int i = 0; i < absorbedItemContianer.Count; i++)
        {
            absorbedItemContianer[i].ActiveAbsorb(inhalation, 0f, 3f);
        }

        GameAudio.Play(SoundCue.Swallow, transform.position);
        Invoke(nameof(HIdeThisOb), SwallowHideTime);
        return giveValue;
    }

    /// <summary>Blasted: stops, the parts take 30 % of the force, and the tank leaves play 4 s later.</summary>
    public override void StrikeOff(Vector3 _position, Transform pos, float R, float power)
    {
        ActiveRagdoll(true);
        Wreck();
        CountBlast();
        ControlTankItems(power * StrikeShare, _position, R);
        Invoke(nameof(HIdeThisOb), StrikeHideTime);
    }

    /// <summary>Stops the tank when true; a player bullet (false) leaves it driving.</summary>
    public override void ActiveRagdoll(bool _activeBool)
    {
        if (_activeBool && pathAgent != null)
        {
            pathAgent.enabled = false;
        }
    }

    /// <summary>Taken back in the middle of an attack: its aim and shot are cancelled with it, so the mark comes down.</summary>
    public override void ReturnedToPool()
    {
        base.ReturnedToPool();
        TakeMarkDown();
    }

    /// <summary>Back to the pool.</summary>
    public void HIdeThisOb()
    {
        gameObject.SetActive(false);
    }

    private void Wreck()
    {
        wrecked = true;
        turretOb?.DOKill();
        TakeMarkDown();
    }

    // Nothing is coming from this tank any more.
    private void TakeMarkDown()
    {
        if (marking)
        {
            marking = false;
            SetPointScale(0f);
        }
    }
}
