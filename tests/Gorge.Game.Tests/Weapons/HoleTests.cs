/*
 * Checks the thrown hole and what it does to enemies inside it. Hole and RunningSoldier take their
 * objects from the city's pool, and the tests then call SetValue to open the hole and step the
 * host to let it act. Reuse matters throughout: size, layer and speed changed during one life must
 * be restored for the next.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Navigation;
using Gorge.Platform.Scenes;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Tests.Weapons;

public sealed class HoleTests
{
    private static HoleBehavior Hole(WeaponsCity city, Vector3 at) =>
        city.Projectile<HoleBehavior>(CreatBullet.Hole, ProjectileTemplates.HolePath, at);

    [Fact]
    public void AHoleFliesAtOneFifthGrowsOnLandingStaysAndShrinksBackIntoThePool()
    {
        var city = new WeaponsCity();
        var hole = Hole(city, new Vector3(0f, 1f, 0f));
        Assert.Equal(new Vector3(0.2f), hole.transform.localScale);
        Assert.True(hole.jumpBool);
        Assert.Equal(HoleBehavior.HoleTag, hole.gameObject.tag);

        var landing = new Vector3(2f, 0f, 4f);
        // SetValue runs only when the half-second jump completes, so the hole stays small in
        // flight. Counted from the landing, it is full size at 0.4 and still at 3.0 seconds,
        // smaller at 3.3, and gone by 3.8.
        hole.transform.DOJump(landing, 5f, 1, 0.5f).OnComplete(() => hole.SetValue(3f, 1.5f));
        city.Host.StepSeconds(0.25f);
        Assert.True(Vector3.Distance(hole.transform.position, hole.trail!.position) < 1e-4f);
        Assert.Equal(new Vector3(0.2f), hole.transform.localScale);

        city.Host.StepSeconds(0.3f);
        Assert.False(hole.jumpBool);
        Assert.Equal(3f, hole.holeTime);
        city.Host.StepSeconds(0.35f);
        Assert.Equal(1.5f, hole.transform.localScale.X, 3);
        Assert.Equal(1, GameStats.Current.FiredCount(FireKind.hole));

        city.Host.StepSeconds(2.6f);
        Assert.Equal(1.5f, hole.transform.localScale.X, 3);
        city.Host.StepSeconds(0.3f);
        Assert.True(hole.transform.localScale.X < 1.5f);
        Assert.True(hole.gameObject.activeSelf);
        city.Host.StepSeconds(0.5f);
        Assert.False(hole.gameObject.activeSelf);

        // Whatever size it left at, the next throw starts small again.
        var again = Hole(city, Vector3.Zero);
        Assert.Same(hole, again);
        Assert.Equal(new Vector3(0.2f), again.transform.localScale);
        Assert.True(again.jumpBool);
    }

    /// <summary>
    /// Lists the soldier as an enemy and steps one frame before handing it over, so callers can
    /// read its normal layer and running speed before a hole changes them.
    /// </summary>
    private static EnemyBehavior RunningSoldier(WeaponsCity city, Vector3 at)
    {
        var template = Resources.Load(SoldierTemplate.ResourcePath)!;
        var ob = city.Pool.CreatItem(PoolCategories.Soldier, template, city.Enemies.enemyContainer, at);
        city.Enemies.enemyList.Add(ob.transform);
        city.Host.Step();
        return ob.GetComponent<EnemyBehavior>()!;
    }

    [Fact]
    public void AnEnemyInsideAHoleCrawlsOnLayerFourteenPaysAtOnceAndRunsAgainWhenOut()
    {
        var city = new WeaponsCity();
        var soldier = RunningSoldier(city, new Vector3(10f, 0.1f, 10f));
        var agent = soldier.GetComponent<NavAgent>()!;
        float running = agent.maxSpeed;
        Assert.True(running > 1f);
        Assert.Equal(7, soldier.gameObject.layer);

        var hole = Hole(city, soldier.transform.position);
        hole.SetValue(5f, 1.5f);
        // Four frames are enough for the hole to notice the soldier. The experience is already
        // paid while the soldier is still in play.
        city.Host.Step(4);
        Assert.Equal(14, soldier.gameObject.layer);
        Assert.Equal(1f, agent.maxSpeed);
        Assert.Equal(soldier.giveValue, city.Player.exp);
        Assert.Equal(1, GameStats.Current.SwallowedCount(EnemyKind.soldier));

        // Out of the hole before it leaves play: back on its layer at its running speed.
        hole.transform.position = new Vector3(-20f, 0f, -20f);
        city.Host.Step(3);
        Assert.Equal(7, soldier.gameObject.layer);
        Assert.Equal(running, agent.maxSpeed);

        // Leaving the hole restores layer and speed but does not save the soldier: it has been
        // counted as swallowed and still leaves play.
        city.Host.StepSeconds(1.2f);
        Assert.False(soldier.gameObject.activeSelf);
    }

    [Fact]
    public void AnEnemyThatLeftPlayInsideAHoleComesBackFromThePoolOutsideIt()
    {
        var city = new WeaponsCity();
        var soldier = RunningSoldier(city, new Vector3(-10f, 0.1f, 10f));
        var agent = soldier.GetComponent<NavAgent>()!;
        float running = agent.maxSpeed;
        var hole = Hole(city, soldier.transform.position);
        hole.SetValue(8f, 1.5f);
        city.Host.Step(4);
        Assert.Equal(14, soldier.gameObject.layer);
        city.Host.StepSeconds(1.3f);
        Assert.False(soldier.gameObject.activeSelf);

        var template = Resources.Load(SoldierTemplate.ResourcePath)!;
        var again = city.Pool.CreatItem(PoolCategories.Soldier, template, city.Enemies.enemyContainer, new Vector3(12f, 0.1f, -12f));
        Assert.Same(soldier.gameObject, again);
        // No frame is stepped after the soldier is taken again, so the reset cannot depend on the
        // hole noticing that it left; the hole, opened for 8 seconds, still stands at the old
        // place.
        Assert.Equal(7, again.layer);
        Assert.Equal(running, agent.maxSpeed);
    }
}
