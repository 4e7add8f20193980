/*
 * Checks how PoolManager hands out, reuses and takes back items, bullets and effects. A test
 * builds either a bare scene with Setup, using small components that record what happens to them,
 * or a whole city when it needs real projectile or effect templates. A request is met first by an
 * inactive object of the same category, then by a spare made through Reserve, and last by a new
 * copy of the template. Switching an object off makes it free again, so the tests return objects
 * with SetActive(false) as well as through the pool's own methods.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Scenes;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Tests.Frame;

public sealed class PoolManagerTests
{
    /// <summary>
    /// Counts how often its object was enabled, which separates a waiting spare from one that was
    /// handed out.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int enables;

        protected override void OnEnable() => enables++;
    }

    /// <summary>
    /// Ring is reached by name through Invoke, so renaming it means changing the strings in the
    /// tests too.
    /// </summary>
    private sealed class Caller : Behaviour
    {
        public int calls;

        [SuppressMessage("Style", "IDE0051", Justification = "Runs as a delayed call by name")]
        private void Ring() => calls++;
    }

    private sealed class Part : Behaviour, IPooled
    {
        /// <summary>
        /// One entry for each return, holding whether the object was still active when told; the
        /// list thus shows both number and timing.
        /// </summary>
        public readonly List<bool> returns = new();

        public void ReturnedToPool() => returns.Add(gameObject.activeInHierarchy);
    }

    private static (HeadlessHost Host, PoolManager Pool, Transform Parent) Setup()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        PoolManager? pool = null;
        Transform? parent = null;
        host.BuildScene("Pool", _ =>
        {
            pool = new GameObject("Pool").AddComponent<PoolManager>();
            parent = new GameObject("Items").transform;
            // Bullets are parented under this transform, so it is set before a test asks for one.
            pool.bulletTransform = new GameObject("Bullets").transform;
        });
        host.Step();
        return (host, pool!, parent!);
    }

    private static GameObject Template(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<Marker>();
        return t;
    }

    [Fact]
    public void CopiesMadeAheadAreHandedOutBeforeTheTemplateIsCopiedAgain()
    {
        var (_, pool, parent) = Setup();
        var template = Template("Soldier");
        pool.Reserve(template, 2);
        // Spares are kept apart from the category lists; a category gets its list at the first
        // hand-out.
        Assert.False(pool.itemContainer.ContainsKey(CreatTytpe.LevelEnemy01));

        var a = pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, new Vector3(1, 0, 0));
        Assert.Equal(1, pool.CountSpares(template));
        Assert.Same(parent, a.transform.parent);
        Assert.Equal(new Vector3(1, 0, 0), a.transform.position);
        // The copy was made earlier but enabled only once, so it was not enabled while it waited
        // as a spare.
        Assert.Equal(1, a.GetComponent<Marker>()!.enables);

        // An idle pooled one still comes first; the spares only stand in for a new copy.
        a.SetActive(false);
        Assert.Same(a, pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, Vector3.Zero));
        Assert.Equal(1, pool.CountSpares(template));
        // The first object is busy again, so this call takes the last spare and the next one
        // copies the template, which makes three in the category.
        pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, Vector3.Zero);
        pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, Vector3.Zero);
        Assert.Equal(0, pool.CountSpares(template));
        Assert.Equal(3, pool.itemContainer[CreatTytpe.LevelEnemy01].Count);
    }

    [Fact]
    public void BusyObjectsAreNotHandedOutAgainAndIdleOnesAreReusedInPlace()
    {
        var (_, pool, parent) = Setup();
        var template = Template("Soldier");
        var a = pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, new Vector3(1, 0, 0));
        var b = pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, new Vector3(2, 0, 0));
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.itemContainer[CreatTytpe.LevelEnemy01].Count);
        Assert.Same(parent, a.transform.parent);

        a.SetActive(false);
        var c = pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, new Vector3(5, 0, 7));
        Assert.Same(a, c);
        Assert.True(c.activeSelf);
        Assert.Equal(new Vector3(5, 0, 7), c.transform.position);
        Assert.Equal(2, c.GetComponent<Marker>()!.enables);
        // The reused object keeps its entry; adding it again would make this 3.
        Assert.Equal(2, pool.itemContainer[CreatTytpe.LevelEnemy01].Count);
    }

    [Fact]
    public void ReuseLooksAtTheCategoryNotTheTemplate()
    {
        var (_, pool, parent) = Setup();
        var tank = Template("Tank");
        var jet = Template("Jet");
        var first = pool.CreatItem(CreatTytpe.LevelEnemy03, tank, parent, Vector3.Zero);
        first.SetActive(false);
        // The jet template is passed, but the idle tank of the same category wins. Callers that
        // need a certain kind must therefore give it a category of its own.
        var second = pool.CreatItem(CreatTytpe.LevelEnemy03, jet, parent, Vector3.One);
        Assert.Same(first, second);
        Assert.StartsWith("Tank", second.name);
    }

    [Fact]
    public void ABlackHoleAlwaysStartsSmallAndComesBackAsItsProjectile()
    {
        var host = GameHost.InCity();
        var pool = PoolManager.Instance!;
        var template = Resources.Load(ProjectileTemplates.HolePath)!;
        var hole = pool.CreatBullet<HoleBehavior>(CreatBullet.Hole, template, new Vector3(0, 0, 30));
        Assert.NotNull(hole);
        // The first hole is busy, so this places a second copy, which has no BulletBehavior to
        // return. That copy stays active and so cannot be the one reused below.
        Assert.Null(pool.CreatBullet<BulletBehavior>(CreatBullet.Hole, template, new Vector3(0, 0, 40)));
        // Grown to 3 before its return, so the 0.2 found later has to come from the pool's reset
        // at hand-out.
        hole!.transform.localScale = new Vector3(3f);
        hole.gameObject.SetActive(false);
        host.Step();
        var again = pool.CreatBullet<HoleBehavior>(CreatBullet.Hole, template, new Vector3(0, 0, 34));
        Assert.Same(hole, again);
        Assert.Equal(new Vector3(0.2f), again!.transform.localScale);
        Assert.Same(pool.bulletTransform, again.transform.parent);
    }

    [Fact]
    public void EffectsComeBackAsTheirParticleSystem()
    {
        GameHost.InCity();
        var pool = PoolManager.Instance!;
        var effect = pool.CreatEffect(CreatEffectType.ExplosionEffect, Resources.Load(EffectTemplates.ExplosionPath)!, new Vector3(1, 0, 1));
        Assert.NotNull(effect);
        Assert.Same(pool.effectTransform, effect!.transform.parent);
        Assert.Null(pool.CreatEffect(CreatEffectType.EnemyHitEffect, GameObject.CreateTemplate("Plain"), Vector3.Zero));
    }

    [Fact]
    public void ABulletWithoutTheAskedComponentIsPlacedButNotReturned()
    {
        var (_, pool, _) = Setup();
        var plain = GameObject.CreateTemplate("Plain");
        Assert.Null(pool.CreatBullet<Marker>(CreatBullet.commonBullet, plain, Vector3.Zero));
        // Null does not mean nothing was made: the object is active in its category's list, while
        // the caller got no reference to switch it off.
        Assert.True(pool.bulletContainer[CreatBullet.commonBullet][0].activeSelf);
    }

    [Fact]
    public void RemoveTakesAnObjectOutWithoutDestroyingItAndIgnoresStrangers()
    {
        var (host, pool, parent) = Setup();
        var template = Template("Soldier");
        var a = pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, Vector3.Zero);
        var stranger = new GameObject("Stranger");
        pool.Remove(stranger);
        Assert.True(stranger.activeSelf);

        pool.Remove(a);
        // Destruction would take effect in this step, so the checks after it show that Remove only
        // unlists the object and switches it off.
        host.Step();
        Assert.False(a.activeSelf);
        Assert.True(a != null);
        Assert.Empty(pool.itemContainer[CreatTytpe.LevelEnemy01]);
    }

    [Fact]
    public void EveryWayAHandedOutObjectGoesBackTellsItsPartsOnceWhileTheyAreStillActive()
    {
        var (_, pool, parent) = Setup();
        var template = Template("Tank");
        template.AddComponent<Part>();
        // A part on a child as well, since the notice has to reach the whole hierarchy and not
        // just the root.
        new GameObject("Turret", template.transform).AddComponent<Part>();

        var ob = pool.CreatItem(CreatTytpe.LevelEnemy03, template, parent, Vector3.Zero);
        var parts = ob.GetComponentsInChildren<Part>();
        Assert.Equal(2, parts.Length);

        ob.SetActive(false);
        // The object is already inactive, so this second call must not count as another return.
        ob.SetActive(false);
        Assert.All(parts, p => Assert.Equal([true], p.returns));

        Assert.Same(ob, pool.CreatItem(CreatTytpe.LevelEnemy03, template, parent, Vector3.Zero));
        pool.CollectObject(ob);
        Assert.Same(ob, pool.CreatItem(CreatTytpe.LevelEnemy03, template, parent, Vector3.Zero));
        pool.Remove(ob);
        // Three returns by three routes, SetActive, CollectObject and Remove, each adding one
        // true.
        Assert.All(parts, p => Assert.Equal([true, true, true], p.returns));

        // A part that is switched off on its own is not going back to the pool.
        var again = pool.CreatItem(CreatTytpe.LevelEnemy03, template, parent, Vector3.Zero);
        var turret = again.transform.GetChild(0).gameObject;
        turret.SetActive(false);
        // Remove unlisted the earlier tank, so this is a new copy with an empty record, and its
        // root is still active.
        Assert.Empty(turret.GetComponent<Part>()!.returns);
    }

    [Fact]
    public void GivingAnObjectBackEndsTheWorkItAndItsChildrenOwnAndHandingItOutEndsWorkStartedWhileIdle()
    {
        var (host, pool, parent) = Setup();
        var template = Template("Soldier");
        new GameObject("Body", template.transform).AddComponent<Caller>();
        var ob = pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, Vector3.Zero);
        var body = ob.GetComponentInChildren<Caller>()!;
        var rest = body.transform.localPosition;

        // The call is due after 0.01 s and the move lasts 0.5 s, so both would show within the one
        // second stepped below if the return had not ended them.
        body.Invoke("Ring", 0.01f);
        body.transform.DOLocalMove(new Vector3(9f, 0f, 0f), 0.5f);
        ob.SetActive(false);
        host.StepSeconds(1f);
        Assert.Equal(0, body.calls);
        Assert.Equal(rest, body.transform.localPosition);

        // Started while the object is idle and due after 5 s; the 6 s step would ring it unless
        // the hand-out cancels it.
        body.Invoke("Ring", 5f);
        Assert.Same(ob, pool.CreatItem(CreatTytpe.LevelEnemy01, template, parent, Vector3.Zero));
        host.StepSeconds(6f);
        Assert.Equal(0, body.calls);
    }
}
