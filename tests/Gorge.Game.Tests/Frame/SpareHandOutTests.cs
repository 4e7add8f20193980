using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Tests.Frame;

/// <summary>The city's pools hand out the copies they made while loading, and take them back, without garbage.</summary>
public sealed class SpareHandOutTests
{
    public static TheoryData<string> PooledKinds()
    {
        var kinds = new TheoryData<string>();
        foreach (var (path, _) in PoolReserve.City)
        {
            kinds.Add(path);
        }

        return kinds;
    }

    [Theory]
    [MemberData(nameof(PooledKinds))]
    public void HandingOutTheSparesAndReusingOneAllocateNothing(string path)
    {
        // Each hand-out is the first of its spare, so it cannot be measured twice in one city: a fresh city is built
        // for another try when one allocated. Garbage made by the pool shows in every city; work the runtime did
        // once on this thread for a warm-up or another test running beside this one shows in one at most.
        AllocationCount.WaitForWarmUp();
        var fewest = (handOut: long.MaxValue, reuse: long.MaxValue);
        for (int city = 0; city < 3 && fewest != (0L, 0L); city++)
        {
            var (handOut, reuse) = HandOutEverySpareAndReuseOne(path);
            fewest = (Math.Min(fewest.handOut, handOut), Math.Min(fewest.reuse, reuse));
        }

        Assert.Equal((0L, 0L), fewest);
    }

    /// <summary>In a new city, the bytes handing out every spare of a kind allocated, and those of reusing one.</summary>
    private static (long HandOut, long Reuse) HandOutEverySpareAndReuseOne(string path)
    {
        var host = GameHost.InQuietCity();
        var pool = PoolManager.Instance!;
        var template = Resources.Load(path)!;

        // A city built in one frame makes its spares one a frame afterwards.
        Assert.True(host.StepUntil(() => pool.IsReserveFull, 200));
        Assert.True(pool.CountSpares(template) >= 2);

        // The first of a kind, out, back and out again, meets what the process has not met yet.
        var first = HandOut(pool, path, template, new Vector3(10f, 0f, 10f));
        host.Step();
        first.SetActive(false);
        Assert.Same(first, HandOut(pool, path, template, new Vector3(10f, 0f, 10f)));
        host.Step();

        // Then every other spare of the kind comes out at no cost, however full its category and parent grow.
        long handOut = 0;
        var second = first;
        for (int i = 0; pool.CountSpares(template) > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            second = HandOut(pool, path, template, new Vector3(-10f - (3f * i), 0f, 10f));
            handOut += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(second.activeInHierarchy);
        }

        Assert.NotSame(first, second);
        host.Step();

        long start = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(false);
        var again = HandOut(pool, path, template, new Vector3(-10f, 0f, 20f));
        long reuse = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Same(second, again);
        return (handOut, reuse);
    }

    [Theory]
    [InlineData(ProjectileTemplates.MissilePath)]
    [InlineData(ProjectileTemplates.EnemyMissilePath)]
    public void AMissileHandedOutAndThrownForItsFirstTimeAllocatesNothing(string path)
    {
        // A thrown missile draws its trail through its path and calls back when it lands: both must be ready in the
        // spare, since every missile's first throw is a spare's first.
        var target = new Vector3(20f, 0f, 20f);
        long fewest = FewestOverFreshCities(path, (host, pool, template) =>
        {
            // The first of the kind meets what the process has not met yet (the tween kind, the sound).
            HandOut(pool, path, template, new Vector3(10f, 0f, 10f)).GetComponent<MissileBehavior>()!.ThrowGrenade(target);
            host.Step();

            long before = GC.GetAllocatedBytesForCurrentThread();
            var missile = HandOut(pool, path, template, new Vector3(-10f, 0f, 10f)).GetComponent<MissileBehavior>()!;
            missile.ThrowGrenade(target);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(MissileBehavior.PathPoints, missile.lineRender!.positionCount);
            return allocated;
        });

        Assert.Equal(0L, fewest);
    }

    [Theory]
    [InlineData(HelicopterTemplate.ResourcePath)]
    [InlineData(JetTemplate.ResourcePath)]
    public void AFlyerHandedOutStartsWithoutGarbage(string path)
    {
        // The frame in which a spare flyer first starts: it takes the spawner's waypoints and listens to the Bigger level.
        long fewest = FewestOverFreshCities(path, (host, pool, template) =>
        {
            HandOut(pool, path, template, new Vector3(10f, 0f, 10f));
            host.Step(2);

            var flyer = HandOut(pool, path, template, new Vector3(-10f, 0f, 10f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var helicopter = flyer.GetComponentInChildren<helicopterBehavior>();
            var waypoints = helicopter != null ? helicopter.randomPOs : flyer.GetComponentInChildren<RafaleBehavior>()!.randomPOs;
            Assert.Same(EnemyManager.Instance!.randomPOs, waypoints);
            return allocated;
        });

        Assert.Equal(0L, fewest);
    }

    [Theory]
    [InlineData(TankTemplate.ResourcePath)]
    [InlineData(HelicopterTemplate.ResourcePath)]
    [InlineData(JetTemplate.ResourcePath)]
    public void AVehiclesFirstAttackInACityMakesNoGarbage(string path)
    {
        // The tank's shot, the helicopter's run and the jet's pass: a missile, the strike marker and the routines that
        // pace them, all met for the first time in the city.
        long fewest = FewestOverFreshCities(path, (host, pool, template) =>
        {
            var vehicle = HandOut(pool, path, template, new Vector3(8f, 0f, 8f));
            host.Step(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            switch (path)
            {
                case TankTemplate.ResourcePath:
                    vehicle.GetComponentInChildren<TankBehavior>()!.ShootBullet();
                    break;
                case HelicopterTemplate.ResourcePath:
                    vehicle.GetComponentInChildren<helicopterBehavior>()!.StartAttack();
                    break;
                default:
                    vehicle.GetComponentInChildren<RafaleBehavior>()!.AnimationAttackEvent();
                    break;
            }

            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The tank and the jet fire at once; the helicopter first dives for the pause between its launches.
            Assert.Equal(path != HelicopterTemplate.ResourcePath, GameStats.Current.FiredCount(FireKind.enemyMissile) > 0);
            return allocated;
        });

        Assert.Equal(0L, fewest);
    }

    [Fact]
    public void AJetFiringWhileEveryVehicleMissileFliesSendsASpareOfItsPylonMissileWithoutGarbage()
    {
        // No vehicle missile is free, so the jet's missile is a copy of the one under its wing, as that one stands.
        var target = new Vector3(20f, 0f, 20f);
        long fewest = FewestOverFreshCities(JetTemplate.ResourcePath, (host, pool, template) =>
        {
            var jet = HandOut(pool, JetTemplate.ResourcePath, template, new Vector3(10f, 0f, 10f)).GetComponentInChildren<RafaleBehavior>()!;
            host.Step(2);
            var missileTemplate = Resources.Load(ProjectileTemplates.EnemyMissilePath)!;
            while (pool.CountSpares(missileTemplate) > 0)
            {
                HandOut(pool, ProjectileTemplates.EnemyMissilePath, missileTemplate, new Vector3(-10f, 0f, 10f)).GetComponent<MissileBehavior>()!.ThrowGrenade(target);
            }

            Assert.Equal(JetTemplate.Pylons, jet.missoleContainer.Count);
            var pylon = jet.missoleContainer[0];
            Assert.Equal(1, pool.CountSpares(pylon.gameObject));
            jet.tempPlayerPos = target;
            long before = GC.GetAllocatedBytesForCurrentThread();
            ((IVolleyLauncher)jet).FireVolleyShot(0);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The spare went, under the pool's projectiles, flying from where the pylon was; the pylon is empty.
            Assert.Equal(0, pool.CountSpares(pylon.gameObject));
            Assert.Equal(Vector3.Zero, pylon.localScale);
            var fired = pool.bulletTransform!.GetComponentsInChildren<MissileEnemy>().Single(m => m.name == pylon.name);
            Assert.Equal(Vector3.One, fired.transform.localScale);
            Assert.Equal(target, fired.endPos);
            Assert.Equal(MissileBehavior.PathPoints, fired.lineRender!.positionCount);
            host.Step();
            Assert.True(fired.gameObject.activeInHierarchy);
            return allocated;
        });

        Assert.Equal(0L, fewest);
    }

    [Fact]
    public void AJetsPylonSparesGoWithTheCitySoTheOldCityIsNotKept()
    {
        // The spares hang on to their original and, through it, to the whole city: they must go when the jet does,
        // also when the city goes under it and its missiles are torn down before it.
        var host = GameHost.InQuietCity();
        var pool = PoolManager.Instance!;
        Assert.True(host.StepUntil(() => pool.IsReserveFull, 200));
        var template = Resources.Load(JetTemplate.ResourcePath)!;
        var jet = HandOut(pool, JetTemplate.ResourcePath, template, new Vector3(10f, 0f, 10f)).GetComponentInChildren<RafaleBehavior>()!;
        host.Step(2);
        var pylons = jet.missoleContainer.ToArray();
        Assert.All(pylons, pylon => Assert.Equal(1, SpareCopies.Kept.Count(pylon.gameObject)));

        host.LoadScene(GameContent.MainSceneName);
        host.Step(2);

        Assert.All(pylons, pylon => Assert.Equal(0, SpareCopies.Kept.Count(pylon.gameObject)));
    }

    /// <summary>
    /// The fewest bytes <paramref name="measure"/> reports over up to three new cities whose reserve of
    /// <paramref name="path"/> is made: a first of its spare can be measured only once a city.
    /// </summary>
    private static long FewestOverFreshCities(string path, Func<HeadlessHost, PoolManager, GameObject, long> measure)
    {
        AllocationCount.WaitForWarmUp();
        long fewest = long.MaxValue;
        for (int city = 0; city < 3 && fewest > 0; city++)
        {
            var host = GameHost.InQuietCity();
            var pool = PoolManager.Instance!;
            var template = Resources.Load(path)!;
            Assert.True(host.StepUntil(() => pool.IsReserveFull, 200));
            Assert.True(pool.CountSpares(template) >= 2);
            fewest = Math.Min(fewest, measure(host, pool, template));
        }

        return fewest;
    }

    [Fact]
    public void ACityBuiltAgainKeepsTheSparesTheLastOneNeverHandedOut()
    {
        var host = GameHost.InQuietCity();
        var pool = PoolManager.Instance!;
        Assert.True(host.StepUntil(() => pool.IsReserveFull, 200));
        var soldier = Resources.Load(SoldierTemplate.ResourcePath)!;
        var tank = Resources.Load(TankTemplate.ResourcePath)!;
        int soldiers = pool.CountSpares(soldier);
        int tanks = pool.CountSpares(tank);
        var used = HandOut(pool, SoldierTemplate.ResourcePath, soldier, new Vector3(10f, 0f, 10f));

        host.LoadScene(GameContent.MainSceneName);
        host.Step();
        var rebuilt = PoolManager.Instance!;
        Assert.NotSame(pool, rebuilt);

        // The unused tanks are all there at once; the soldier handed out is made again in a later frame.
        Assert.Equal(tanks, rebuilt.CountSpares(tank));
        Assert.True(host.StepUntil(() => rebuilt.IsReserveFull, 200));
        Assert.Equal(soldiers, rebuilt.CountSpares(soldier));

        // Every spare comes out new, in no scene until it is handed out; none is the copy the last game used.
        var handedOut = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        while (rebuilt.CountSpares(soldier) > 0)
        {
            var copy = HandOut(rebuilt, SoldierTemplate.ResourcePath, soldier, new Vector3(-10f, 0f, 10f));
            Assert.True(copy.activeInHierarchy);
            Assert.True(handedOut.Add(copy));
        }

        Assert.DoesNotContain(used, handedOut);
    }

    /// <summary>Asks the pool for <paramref name="template"/> the way the game does for that kind.</summary>
    private static GameObject HandOut(PoolManager pool, string path, GameObject template, Vector3 at)
    {
        var items = EnemyManager.Instance!.enemyContainer;
        return path switch
        {
            SoldierTemplate.ResourcePath => pool.CreatItem(PoolCategories.Soldier, template, items, at),
            TankTemplate.ResourcePath => pool.CreatItem(PoolCategories.Tank, template, items, at),
            HelicopterTemplate.ResourcePath => pool.CreatItem(PoolCategories.Helicopter, template, items, at),
            JetTemplate.ResourcePath => pool.CreatItem(PoolCategories.Jet, template, items, at),
            ProjectileTemplates.EnemyBulletPath => pool.CreatBullet<BulletBehavior>(CreatBullet.commonBullet, template, at)!.gameObject,
            ProjectileTemplates.EnemyMissilePath => pool.CreatBullet<MissileEnemy>(CreatBullet.tankMissile, template, at)!.gameObject,
            ProjectileTemplates.PlayerBulletPath => pool.CreatBullet<BulletBehavior>(CreatBullet.playerBullet, template, at)!.gameObject,
            ProjectileTemplates.MissilePath => pool.CreatBullet<MissileBehavior>(CreatBullet.Missile, template, at)!.gameObject,
            ProjectileTemplates.HolePath => pool.CreatBullet<HoleBehavior>(CreatBullet.Hole, template, at)!.gameObject,
            EffectTemplates.ExplosionPath => pool.CreatEffectObject(CreatEffectType.ExplosionEffect, template, at),
            EffectTemplates.PlayerBloodPath => pool.CreatEffectObject(CreatEffectType.PlayerHitEffect, template, at),
            _ => throw new ArgumentException($"no hand-out known for {path}", nameof(path)),
        };
    }
}
