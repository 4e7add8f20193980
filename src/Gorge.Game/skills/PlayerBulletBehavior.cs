using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Skills;

/// <summary>
/// The player's bullet: flies straight at 20 units per second, knocks the first enemy it strikes limp and aside,
/// and 0.8 s later has it swallowed for experience. It never strikes the enemy of its previous flight.
/// </summary>
public class PlayerBulletBehavior : BulletBehavior
{
    public PlayerBehavior? playerBehavior;

    /// <summary>The character's inhalation point.</summary>
    public Transform? player;

    /// <summary>The enemy struck last; kept across reuses from the pool.</summary>
    [NotCloned]
    public EnemyBehavior? enemyTemp;

    public bool attackedBool;
    public EnemyManager? enemyManager;

    protected override void Start()
    {
        base.Start();
        playerBehavior = gameManager != null ? gameManager.playerBehavior : null;
        enemyManager = EnemyManager.IsInitialized ? EnemyManager.Instance : null;
        player = playerBehavior?.posInhalation;
        timerCollect = 5f;
        speed = 20f;
    }

    protected override void OnEnable()
    {
        attackedBool = false;
        moveDrection = Vector3.Zero;
        Invoke(nameof(CollectSelf), timerCollect);
    }

    public override void GiveValue(int _hitNumber, Vector3 direction)
    {
        oldPos = transform.position;
        moveDrection = Heading(transform.position, direction);
        GameStats.Current.CountFired(FireKind.playerBullet);
    }

    protected override void Update()
    {
        var position = transform.position;
        float flown = Vector3.Distance(oldPos, position);
        ray = new Ray(oldPos, moveDrection);
        if (flown > 0f && Physics.Raycast(ray, out hit, flown, GameLayerMasks.Enemy) && !attackedBool
            && hit.transform is { } struck && struck.TryGetComponent(out EnemyBehavior enemy) && !ReferenceEquals(enemy, enemyTemp))
        {
            Strike(enemy);
        }

        oldPos = position;
        transform.position = position + (moveDrection * (speed * Time.deltaTime));
    }

    private void Strike(EnemyBehavior enemy)
    {
        attackedBool = true;
        enemy.ActiveRagdoll(false);
        enemyTemp = enemy;
        var d = Heading(transform.position, enemy.transform.position);
        enemyManager?.enemyList.Remove(enemy.transform);
        if (enemy.bloodParticle != null && enemy.rig != null)
        {
            enemy.bloodParticle.Play();
            enemy.rig.AddForce(new Vector3(500f * d.X, 0f, 500f * d.Z), ForceMode.Impulse);

            // The swallow must come even when the strike falls in the bullet's last 0.8 s of life.
            CancelInvoke(nameof(CollectSelf));
            Invoke(nameof(GivePower), 0.8f);
        }
    }

    /// <summary>0.8 s after a strike: the struck enemy is swallowed and the bullet goes back to the pool.</summary>
    private void GivePower()
    {
        if (playerBehavior != null && enemyTemp != null && player is not null)
        {
            playerBehavior.CountExpNumber(enemyTemp.BeEnten(player, 0));
        }

        CollectSelf();
    }
}
