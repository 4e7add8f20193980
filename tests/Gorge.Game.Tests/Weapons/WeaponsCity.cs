using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Tests.Weapons;

/// <summary>The city with the creature at the origin and no waves; weapons, targets and soldiers placed by hand.</summary>
internal sealed class WeaponsCity
{
    public WeaponsCity()
    {
        Host = GameHost.InQuietCity();
        Enemies = EnemyManager.Instance!;
        Player = GameSession.Player!;

        // Nothing is swallowed unless a test asks for it.
        Player.overSphereRidus = 0.01f;
        Pool = PoolManager.Instance!;
        Shield = GameManager.Instance!.shieldBehavior!;
    }

    public HeadlessHost Host { get; }

    public EnemyManager Enemies { get; }

    public PlayerBehavior Player { get; }

    public PoolManager Pool { get; }

    public ShieldBehavior Shield { get; }

    /// <summary>Runs after every frame stepped by <see cref="StepUntil"/> and <see cref="StepFor"/> (tests record timelines with it).</summary>
    public Action? PerFrame { get; set; }

    /// <summary>Steps frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time; returns the game time then.</summary>
    public float StepUntil(Func<bool> done, float seconds)
    {
        float start = Gorge.Platform.Timing.Time.time;
        while (!done() && Gorge.Platform.Timing.Time.time - start < seconds)
        {
            Host.Step();
            PerFrame?.Invoke();
        }

        Assert.True(done(), "timed out");
        return Gorge.Platform.Timing.Time.time;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of game time.</summary>
    public void StepFor(float seconds)
    {
        float end = Gorge.Platform.Timing.Time.time + seconds;
        StepUntil(() => Gorge.Platform.Timing.Time.time >= end - 1e-4f, seconds + 1f);
    }

    /// <summary>A soldier from the pool, listed and standing still, its first start done.</summary>
    public EnemyBehavior Soldier(Vector3 at)
    {
        var template = Resources.Load(SoldierTemplate.ResourcePath)!;
        var ob = Pool.CreatItem(PoolCategories.Soldier, template, Enemies.enemyContainer, at);
        Enemies.enemyList.Add(ob.transform);
        ob.GetComponent<NavAgent>()!.maxSpeed = 0f;
        Host.Step();
        return ob.GetComponent<EnemyBehavior>()!;
    }

    /// <summary>An enemy on layer 7 that only records what strikes it.</summary>
    public RecordingEnemy Recorder(Vector3 at)
    {
        var ob = new GameObject("Recorder") { layer = GameLayers.Enemy };
        ob.transform.position = at;
        ob.AddComponent<BoxCollider>().size = Vector3.One;
        var enemy = ob.AddComponent<RecordingEnemy>();
        Enemies.enemyList.Add(ob.transform);
        return enemy;
    }

    /// <summary>A projectile of category <paramref name="kind"/> from the pool at <paramref name="at"/>, made from the template at <paramref name="path"/>.</summary>
    public T Projectile<T>(CreatBullet kind, string path, Vector3 at)
        where T : class => Pool.CreatBullet<T>(kind, Resources.Load(path)!, at)!;

    /// <summary>An enemy bullet from the pool at <paramref name="from"/>, flying at <paramref name="speed"/> toward <paramref name="toward"/>.</summary>
    public EnemyBullet EnemyBullet(Vector3 from, Vector3 toward, float speed = 30f, int power = 1)
    {
        var bullet = (EnemyBullet)Projectile<BulletBehavior>(CreatBullet.commonBullet, ProjectileTemplates.EnemyBulletPath, from);
        bullet.SetLife(2.5f, speed);
        bullet.GiveValue(power, toward);
        return bullet;
    }

    public List<GameObject> Pooled(CreatBullet kind) =>
        Pool.bulletContainer.TryGetValue(kind, out var list) ? list : new List<GameObject>();

    public List<GameObject> Effects(CreatEffectType kind) =>
        Pool.effectContainer.TryGetValue(kind, out var list) ? list : new List<GameObject>();

    /// <summary>Owns the shield at <paramref name="level"/> with the bubble raised at full strength.</summary>
    public void RaiseShield(int level)
    {
        Shield.Level = level;
        Shield.ActiveSkill = true;
        Shield.TriggerAttack();
    }

    /// <summary>Moves every collider to its object's place now (tests that place things mid-frame).</summary>
    public static void Sync() => Physics.SyncTransforms();
}
