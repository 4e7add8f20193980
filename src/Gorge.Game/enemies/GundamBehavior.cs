using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Physics;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Game.Enemies;

/// <summary>
/// The mech: the one heavy enemy of the late game, a scene object (not pooled) that the spawner brings in from
/// level 11. It walks at the creature like a soldier and, every <see cref="shootTime"/> seconds while the
/// creature is within <see cref="AttackRange"/>, marks the creature's spot, turns its turret there and fires one
/// missile from its two launchers in turn (the second first). It has <see cref="MaxBlood"/> hit points on a
/// health bar; every blast takes <see cref="BlastDamage"/>, and at zero it is swallowed whatever the "Bigger"
/// level. Otherwise the creature swallows it once the "Bigger" level reaches the mech's level.
/// </summary>
public class GundamBehavior : EnemyBehavior
{
    public const float MaxBlood = 1000f;

    public const float BlastDamage = 100f;

    /// <summary>How near the creature must be for an attack.</summary>
    public const float AttackRange = 23f;

    /// <summary>Scale of a strike marker while the attack is on.</summary>
    public const float MarkerScale = 1.5f;

    /// <summary>Seconds from a launch to the turret's turning back.</summary>
    public const float TurretReturnDelay = 1.5f;

    private static readonly Collider[] Nearby = new Collider[16];

    /// <summary>Reload countdown.</summary>
    public float timer;

    /// <summary>Reload time.</summary>
    public float shootTime = 5f;

    /// <summary>The mech's level for swallowing (the value of its <see cref="EnemyBehavior.slefTytpe"/>); 0 once defeated.</summary>
    public int gundamLevel;

    /// <summary>The launchers; the first two fire in turn.</summary>
    public List<Transform> luncher = new();

    /// <summary>The launcher that fired last (0 or 1).</summary>
    public int indexShoot;

    public Transform? turretOb;

    /// <summary>Hit points.</summary>
    public float blood;

    /// <summary>The creature's "Bigger" level, kept up to date by the skill manager's event.</summary>
    public int playerBiggerLevel;

    public SkillManager? skillManager;

    public GameObject? pointOfMissileProfabs;

    public PoolManager? poolManager;

    /// <summary>The health bar: its fill shows blood / 1000.</summary>
    public Image? barbloodImage;

    /// <summary>The spot under attack.</summary>
    public Vector3 tempPlayerPos;

    public GameObject? missilPrefabs;

    /// <summary>The marker of the current attack.</summary>
    public Transform? pointOfMissile;

    /// <summary>Parent of the markers (the spawner's enemy parent).</summary>
    public Transform? enemyContainer;

    /// <summary>The turret's resting local rotation, Euler degrees.</summary>
    public Vector3 oldTurretRotation;

    /// <summary>The health bar's frame on the screen canvas: placed over the mech, shown while it is in play.</summary>
    public RectTransform? barRoot;

    /// <summary>Where the health bar floats, above the mech's origin.</summary>
    public float barHeight = 5.9f;

    private Action? fire;
    private Action? turretBack;
    private Action? hideMarker;

    // The marker shrinking after an attack, handed back to the pool once it is gone.
    private Transform? shrinkingMarker;

    public override EnemyKind Kind => EnemyKind.mech;

    /// <inheritdoc/>
    protected override int ModelIndex => MechTemplate.ModelIndex;

    protected override void Start()
    {
        base.Start();
        if (turretOb != null)
        {
            oldTurretRotation = turretOb.localEulerAngles;
        }

        skillManager = SkillManager.IsInitialized ? SkillManager.Instance : null;
        if (skillManager != null)
        {
            playerBiggerLevel = skillManager.levelBigger;
            ListenToBiggerLevel(skillManager, PlayerBiggerLevelWasChanged);
        }

        poolManager = PoolManager.IsInitialized ? PoolManager.Instance : null;
        enemyContainer = enemyManager != null ? enemyManager.enemyContainer : null;
    }

    protected override void ResetForPlay()
    {
        base.ResetForPlay();
        blood = MaxBlood;
        if (barbloodImage != null)
        {
            barbloodImage.fillAmount = 1f;
        }

        barRoot?.gameObject.SetActive(true);

        // Taken from the level itself: the experience value is only worked out at the first start, which comes
        // after this step, and a level of 0 would let any creature swallow the mech on its first appearance.
        gundamLevel = (int)slefTytpe;
        EnableAgent(pathAgent);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        barRoot?.gameObject.SetActive(false);

        // Leaving play in the middle of an attack: its marker must not stay on the ground.
        if (pointOfMissile != null && pointOfMissile.gameObject.activeSelf)
        {
            pointOfMissile.DOKill();
            pointOfMissile.gameObject.SetActive(false);
        }

        // Its turret and cannons come back at rest: the routine that would have turned them back stops here.
        if (turretOb != null)
        {
            turretOb.DOKill();
            turretOb.localEulerAngles = oldTurretRotation;
        }

        for (int i = 0; i < luncher.Count; i++)
        {
            var slide = luncher[i] != null ? luncher[i].parent : null;
            slide?.DOComplete();
        }
    }

    protected override void Update()
    {
        base.Update();
        timer -= Time.deltaTime;
        if (timer >= 0f || eaten)
        {
            return;
        }

        if (ToolsContainer.OverSphere(GameLayerMasks.Player, AttackRange, transform, Nearby) > 0)
        {
            Array.Clear(Nearby);
            timer = shootTime;
            AttackPlayer();
        }
    }

    protected override void LateUpdate()
    {
        if (barRoot != null)
        {
            barRoot.anchoredPosition = ToolsContainer.WorldToUGUI(transform.position + new Vector3(0f, barHeight * transform.lossyScale.Y, 0f));
        }
    }

    public void PlayerBiggerLevelWasChanged(int n)
    {
        playerBiggerLevel = n;
    }

    /// <summary>Marks the creature's spot, turns the turret there and fires from the next launcher.</summary>
    public void AttackPlayer()
    {
        var player = playerBehavior;
        if (player == null)
        {
            return;
        }

        tempPlayerPos = player.transform.position;
        poolManager ??= PoolManager.IsInitialized ? PoolManager.Instance : null;
        if (poolManager != null && pointOfMissileProfabs is not null)
        {
            pointOfMissile = poolManager.CreatItem(PoolCategories.MechMissileMarker, pointOfMissileProfabs, enemyContainer, tempPlayerPos).transform;
            pointOfMissile.DOKill();
            pointOfMissile.localScale = Vector3.Zero;
            SetPointScale(MarkerScale);
        }

        fire ??= Fire;
        if (turretOb != null)
        {
            turretOb.DOKill();
            turretOb.DOLookAt(tempPlayerPos, 0.5f, Platform.Tweening.AxisConstraint.Y).OnComplete(fire);
        }
        else
        {
            fire();
        }
    }

    private void Fire()
    {
        if (this == null || !gameObject.activeInHierarchy)
        {
            return;
        }

        indexShoot = indexShoot == 0 ? 1 : 0;
        if (indexShoot >= luncher.Count || luncher[indexShoot] == null)
        {
            Log.Error("GundamBehavior: no launcher " + indexShoot.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; that shot is lost");
            return;
        }

        var launcher = luncher[indexShoot];
        if (poolManager != null && missilPrefabs is not null)
        {
            var missile = poolManager.CreatBullet<MissileEnemy>(CreatBullet.tankMissile, missilPrefabs, launcher.position);
            missile?.ThrowGrenade(tempPlayerPos);
        }

        turretBack ??= TurretBack;
        StartCoroutine(DelayEvent.DelayAction(TurretReturnDelay, turretBack));

        // Recoil: the launcher's slide kicks back and returns.
        var slide = launcher.parent;
        if (slide != null)
        {
            slide.DOLocalMoveZ(-2f, 0.5f).SetLoops(2, LoopType.Yoyo);
        }
    }

    private void TurretBack()
    {
        turretOb?.DOLocalRotate(oldTurretRotation, 1f);
        SetPointScale(0f);
    }

    /// <summary>Tweens the current marker to <paramref name="_scale"/> in 0.5 s (out-back); shrunk to 0 it goes back to the pool.</summary>
    public void SetPointScale(float _scale)
    {
        if (pointOfMissile == null)
        {
            return;
        }

        var tween = pointOfMissile.DOScale(new Vector3(_scale), 0.5f).SetEase(Ease.OutBack);
        if (_scale <= 0f)
        {
            shrinkingMarker = pointOfMissile;
            hideMarker ??= HideMarker;
            tween.OnComplete(hideMarker);
        }
    }

    private void HideMarker()
    {
        // A marker already handed out again for a later attack is not taken away from it.
        if (shrinkingMarker != null && shrinkingMarker.localScale.X <= 1e-3f)
        {
            shrinkingMarker.gameObject.SetActive(false);
        }

        shrinkingMarker = null;
    }

    /// <summary>A blast's hit: the centre, transform, radius and force do not matter to the mech.</summary>
    public override void StrikeOff(Vector3 _position, Transform pos, float R, float power)
    {
        GitHitT();
    }

    /// <summary>One blast: 100 hit points; at none left the mech is swallowed whatever the "Bigger" level.</summary>
    public void GitHitT()
    {
        blood -= BlastDamage;
        Log.Info("Gundam blood: " + blood.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (barbloodImage != null)
        {
            barbloodImage.fillAmount = Math.Max(0f, blood / MaxBlood);
        }

        if (blood < 1f)
        {
            if (!eaten)
            {
                CountBlast();
            }

            gundamLevel = 0;
            var player = playerBehavior;
            if (player != null)
            {
                BeEnten(player.posInhalation != null ? player.posInhalation : player.transform, 0);
            }
        }
    }

    /// <summary>Swallowed into <paramref name="pos"/> once the creature's "Bigger" level reaches the mech's level; pays its experience.</summary>
    public override int BeEnten(Transform pos, int changeRange)
    {
        if (playerBiggerLevel < gundamLevel || eaten)
        {
            return 0;
        }

        if (_collider != null)
        {
            _collider.enabled = false;
        }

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
        enemyManager?.enemyListTwo.Remove(transform);
        Invoke("DlayTrigger", 0.3f);
        Invoke(nameof(Delay), 0.2f);
        CountSwallow();
        GameAudio.Play(SoundCue.Swallow, transform.position);
        playerBehavior?.CountExpNumber(giveValue);
        return giveValue;
    }

    /// <summary>The mech does not go limp.</summary>
    public override void ActiveRagdoll(bool _activeBool)
    {
    }
}
