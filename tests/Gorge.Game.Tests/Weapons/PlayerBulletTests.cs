/*
 * Checks the creature's own bullet: whom it strikes, how a strike leads to the swallow, and when
 * the bullet goes back to the pool. Fire takes a bullet from the pool and launches it towards a
 * point; the tests then step the host until attackedBool shows a strike. Soldiers are used where
 * the enemy has to fall and be eaten. Recorders only count knock-downs, so a bullet that hit one
 * flies on until its life ends.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;

namespace Gorge.Game.Tests.Weapons;

public sealed class PlayerBulletTests
{
    private static PlayerBulletBehavior Fire(WeaponsCity city, Vector3 from, Vector3 at)
    {
        var bullet = (PlayerBulletBehavior)city.Projectile<BulletBehavior>(CreatBullet.playerBullet, ProjectileTemplates.PlayerBulletPath, from);
        // Called after every take from the pool, as it gives the bullet its new direction.
        bullet.GiveValue(0, at);
        return bullet;
    }

    [Fact]
    public void ABulletKnocksASoldierFifteenAwayDownWithinThreeQuartersOfASecondAndHasItSwallowedLater()
    {
        var city = new WeaponsCity();
        var soldier = city.Soldier(new Vector3(0f, 0.1f, 15f));
        // Raising the aim by 0.9 from the soldier's feet at 0.1 puts it level with the start at
        // height 1, so the bullet flies flat.
        var bullet = Fire(city, new Vector3(0f, 1f, 0f), soldier.transform.position + new Vector3(0f, 0.9f, 0f));
        Assert.Equal(1, GameStats.Current.FiredCount(FireKind.playerBullet));

        // At 20 units a second the 15 units take 0.75 seconds, or 45 frames; one more is allowed.
        Assert.True(city.Host.StepUntil(() => bullet.attackedBool, 46));
        Assert.Same(soldier, bullet.enemyTemp);
        Assert.DoesNotContain(soldier.transform, city.Enemies.enemyList);
        Assert.False(soldier.pathAgent!.enabled);
        Assert.True(soldier.bloodParticle!.isPlaying);
        Assert.Equal(0, city.Player.exp);

        // The swallow follows the strike after a delay between 0.75 and 0.85 seconds, and only
        // then is the bullet collected.
        city.Host.StepSeconds(0.75f);
        Assert.False(soldier.eaten);
        city.Host.StepSeconds(0.1f);
        Assert.True(soldier.eaten);
        Assert.False(bullet.gameObject.activeSelf);

        // The soldier pays itself, and the bullet hands the creature the value again.
        Assert.Equal(2 * soldier.giveValue, city.Player.exp);
    }

    [Theory]
    [InlineData(6.2f, 0.3f)] // both boxes on the first tested segment (20 units a second, one 0.3 s frame)
    [InlineData(12f, 1f / 60f)] // the farther box met on a later frame, after the strike
    public void OfTwoEnemiesInLineOnlyTheNearerIsStruck(float farZ, float frameSeconds)
    {
        var city = new WeaponsCity();
        var near = city.Recorder(new Vector3(0f, 1f, 5f));
        var far = city.Recorder(new Vector3(0f, 1f, farZ));
        city.Host.Step();

        city.Host.DeltaTime = frameSeconds;
        // With 0.3-second frames the first step runs from z = 3 to 9 and covers both boxes, so the
        // nearer has to be chosen. With short frames the bullet meets the second box only after it
        // has already struck.
        var bullet = Fire(city, new Vector3(0f, 1f, 3f), new Vector3(0f, 1f, 20f));
        Assert.True(city.Host.StepUntil(() => bullet.attackedBool, 30));
        city.Host.Step();
        city.Host.DeltaTime = 1f / 60f;
        Assert.Equal(1, near.knockDowns);
        Assert.Equal(0, far.knockDowns);
        Assert.Same(near, bullet.enemyTemp);

        // The recorder has no blood and no body, so the bullet flies on through the farther box.
        city.Host.Step(60);
        Assert.True(bullet.transform.position.Z > farZ + 1f, $"the bullet passed the farther box ({bullet.transform.position.Z})");
        Assert.Equal(1, near.knockDowns);
        Assert.Equal(0, far.knockDowns);
        Assert.Same(near, bullet.enemyTemp);
    }

    [Fact]
    public void ABulletTakenAgainFromThePoolSparesTheEnemyOfItsPreviousFlight()
    {
        var city = new WeaponsCity();
        var first = city.Recorder(new Vector3(0f, 1f, 4f));
        var second = city.Recorder(new Vector3(4f, 1f, 0f));
        city.Host.Step();

        var bullet = Fire(city, new Vector3(0f, 1f, 0f), first.transform.position);
        city.Host.Step(20);
        Assert.Equal(1, first.knockDowns);

        // The recorder has no blood and no body: the bullet lives out its 5 s.
        city.Host.StepSeconds(5f);
        Assert.False(bullet.gameObject.activeSelf);

        var again = Fire(city, new Vector3(0f, 1f, 0f), first.transform.position);
        Assert.Same(bullet, again);
        Assert.False(again.attackedBool);
        // Thirty frames carry the bullet 10 units, well past the enemy at 4, so the missing hit is
        // not a matter of time.
        city.Host.Step(30);
        Assert.Equal(1, first.knockDowns);
        Assert.False(again.attackedBool);

        city.Host.StepSeconds(5f);
        var third = Fire(city, new Vector3(0f, 1f, 0f), second.transform.position);
        Assert.Same(bullet, third);
        // Only the last enemy is spared: a different one is struck as usual and takes its place in
        // enemyTemp.
        city.Host.Step(20);
        Assert.Equal(1, second.knockDowns);
        Assert.Same(second, third.enemyTemp);
    }

    [Fact]
    public void ABulletThatMeetsNothingIsCollectedAfterFiveSeconds()
    {
        var city = new WeaponsCity();
        // The steep upward aim keeps the bullet clear of everything, so only its lifetime can end
        // it.
        var bullet = Fire(city, new Vector3(0f, 1f, 0f), new Vector3(0f, 30f, 1f));
        city.Host.StepSeconds(4.9f);
        Assert.True(bullet.gameObject.activeSelf);
        city.Host.StepSeconds(0.2f);
        Assert.False(bullet.gameObject.activeSelf);
    }

    [Fact]
    public void AStrikeLateInTheBulletsLifeStillEndsInTheSwallow()
    {
        var city = new WeaponsCity();
        var bullet = Fire(city, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 200f));
        city.Host.StepSeconds(4.6f);

        // A soldier steps into the path ahead of the bullet 0.4 s before its life ends.
        var ahead = bullet.transform.position + new Vector3(0f, -0.9f, 2f);
        var soldier = city.Soldier(ahead);
        Assert.True(city.Host.StepUntil(() => bullet.attackedBool, 20));
        // The strike comes about 0.1 seconds after the soldier appears, near 4.7 seconds, and the
        // swallow about 0.8 seconds later, past the bullet's 5-second life. Collecting the bullet
        // on time would cut the swallow off.
        city.Host.StepSeconds(0.9f);
        Assert.True(soldier.eaten);
        Assert.False(bullet.gameObject.activeSelf);
    }
}
