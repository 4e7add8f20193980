using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;

namespace Gorge.Game.Enemies;

/// <summary>
/// A soldier's rifle: takes a bullet from the pool at the muzzle and sends it at a point scattered over a box
/// 1 wide, 1 deep and 3 high standing on the creature.
/// </summary>
public class Gun : Behaviour
{
    /// <summary>Muzzle: where bullets start.</summary>
    public Transform? shootPos;

    /// <summary>Kept for designers; the gun always fires the common bullet.</summary>
    public CreatBullet bulletType;

    /// <summary>Blood each bullet costs the creature.</summary>
    public int power;

    public PoolManager? poolManager;

    /// <summary>The bullet template (carries <see cref="EnemyBullet"/>).</summary>
    public GameObject? bullletPrefabs;

    public Transform? player;

    /// <summary>The last aim point.</summary>
    public float x;
    public float y;
    public float z;

    protected override void Start()
    {
        poolManager = PoolManager.Instance;
        player = GameManager.Instance?.playerBehavior?.transform;
    }

    /// <summary>Fires one bullet at the creature.</summary>
    public void Shoot()
    {
        if (poolManager == null || bullletPrefabs is null || player is null)
        {
            return;
        }

        var muzzle = shootPos is not null ? shootPos.position : transform.position;
        var bullet = poolManager.CreatBullet<BulletBehavior>(CreatBullet.commonBullet, bullletPrefabs, muzzle);
        GameAudio.Play(SoundCue.SoldierGunfire, muzzle);
        bullet?.GiveValue(power, GetRandomPOs(player.position));
    }

    /// <summary>A point within 0.5 of <paramref name="pos"/> in x and z and 0 to 3 above it (ends included); kept in x, y, z.</summary>
    public Vector3 GetRandomPOs(Vector3 pos)
    {
        x = GameRandom.Range(pos.X - 0.5f, pos.X + 0.5f);
        y = GameRandom.Range(pos.Y, pos.Y + 3f);
        z = GameRandom.Range(pos.Z - 0.5f, pos.Z + 0.5f);
        return new Vector3(x, y, z);
    }
}
