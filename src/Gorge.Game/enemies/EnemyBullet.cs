using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Enemies;

/// <summary>
/// A soldier's bullet. The first time the segment it flew meets the creature (layer 6) it strikes: the shield
/// takes the hit (one charge) or the creature loses <see cref="BulletBehavior.hitNumber"/> blood and bleeds; the
/// bullet then goes back to the pool. It strikes at most once.
/// </summary>
public class EnemyBullet : BulletBehavior
{
    public PlayerBehavior? playerBehavior;
    public ShieldBehavior? shieldBehavior;

    /// <summary>This bullet has already struck.</summary>
    public bool attackBool;

    public EnemyBullet()
    {
        speed = 0.5f;
    }

    protected override void Start()
    {
        base.Start();
        playerBehavior = gameManager != null ? gameManager.playerBehavior : null;
        shieldBehavior = gameManager != null ? gameManager.shieldBehavior : null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        attackBool = false;
    }

    public override void GiveValue(int _hitNumber, System.Numerics.Vector3 direction)
    {
        base.GiveValue(_hitNumber, direction);
        GameStats.Current.CountFired(FireKind.enemyBullet);
    }

    protected override void Update()
    {
        var position = transform.position;
        ray = new Ray(oldPos, moveDrection);
        float flown = System.Numerics.Vector3.Distance(oldPos, position);
        if (flown > 0f && Physics.Raycast(ray, out hit, flown, GameLayerMasks.Player) && !attackBool)
        {
            attackBool = true;
            if (shieldBehavior != null ? shieldBehavior.TriggerShowGlassFragemnts(hitNumber, 1) : HitWithoutShield())
            {
                ShowBloodEffect();
            }

            CollectSelf();
        }

        oldPos = position;
        transform.position = position + (moveDrection * (speed * Time.deltaTime));
    }

    // A scene without the shield object: the hit goes straight to the creature.
    private bool HitWithoutShield()
    {
        if (playerBehavior == null)
        {
            return false;
        }

        GameStats.Current.CountHit(true);
        playerBehavior.HitPlayer(hitNumber);
        return true;
    }

    /// <summary>The creature's blood effect from the pool at the bullet's position.</summary>
    public override void ShowBloodEffect()
    {
        if (poolManager != null && bloodEffect is not null)
        {
            poolManager.CreatEffectObject(CreatEffectType.PlayerHitEffect, bloodEffect, transform.position);
        }
    }
}
