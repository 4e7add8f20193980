/*
 * Checks the missile's arc, its blast, and the whole flight of the player's and the enemy's
 * missile. The path and force formulas are tested as plain static calls; the flights go through
 * ThrowGrenade and the host's clock. The two kinds end differently: the player's missile strikes
 * enemies, leaves a mark for a while and then returns to the pool, while the enemy's hits the
 * creature or its shield and leaves play at once.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Weapons;
using Gorge.Platform.Effects;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.Weapons;

public sealed class MissileTests
{
    [Fact]
    public void AFlightOfTenUnitsAtHeightFiveHasItsFiveWayPointsOnTheArc()
    {
        var path = new Vector3[MissileBehavior.PathPoints];
        // The arc is a quadratic Bezier curve whose control point lies 5 above the middle, at (5,
        // 5, 0). The points are taken at t = 0.2 to 1, leaving out the start: at t = 0.2, x = 2
        // and y = 2 * 0.2 * 0.8 * 5 = 1.6.
        MissileBehavior.FillPath(Vector3.Zero, new Vector3(10f, 0f, 0f), 5f, path);
        Vector3[] expected = [new(2f, 1.6f, 0f), new(4f, 2.4f, 0f), new(6f, 2.4f, 0f), new(8f, 1.6f, 0f), new(10f, 0f, 0f)];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], path[i]) < 1e-4f, $"way point {i}: {path[i]}");
        }

        // A curve of this kind rises to only half its control height, hence 2.5 at the middle for
        // a height of 5.
        Assert.Equal(new Vector3(5f, 2.5f, 0f), MissileBehavior.GetBezierPoint(0.5f, Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(5f, 5f, 0f)));
    }

    private static MissileBehavior PlayerMissile(WeaponsCity city, Vector3 at) =>
        city.Projectile<MissileBehavior>(CreatBullet.Missile, ProjectileTemplates.MissilePath, at);

    [Fact]
    public void TheBlastStrikesEveryEnemyInItsRadiusHarderNearerTheCentre()
    {
        var city = new WeaponsCity();
        var centre = new Vector3(10f, 0f, 10f);
        var missile = PlayerMissile(city, centre);
        float r = missile.radius;
        var atCentre = city.Recorder(centre);
        var atHalf = city.Recorder(centre + new Vector3(r / 2f, 0f, 0f));
        var outside = city.Recorder(centre + new Vector3(0f, 0f, r + 1f));
        city.Host.Step();
        WeaponsCity.Sync();

        missile.GetEnemy();
        Assert.Equal(20000f, Assert.Single(atCentre.strikes).Power, 1);
        var half = Assert.Single(atHalf.strikes);
        // The force falls evenly from 20000 at the centre to 15000 at the edge, so half the radius
        // gives 20000 - 5000 / 2 = 17500.
        Assert.Equal(17500f, half.Power, 1);
        Assert.Equal(centre, half.Centre);
        Assert.Same(missile.transform, half.Pos);
        Assert.Equal(r, half.Radius);
        Assert.Empty(outside.strikes);
        Assert.Equal(15000f, MissileBehavior.BlastForce(r, r), 1);
    }

    [Fact]
    public void AMissileArcsToItsTargetInOneSecondExplodesShowsItsMarkAndReturnsVisible()
    {
        var city = new WeaponsCity();
        var start = new Vector3(0f, 1f, 0f);
        var end = new Vector3(8f, 0f, 6f);
        var missile = PlayerMissile(city, start);
        var enemy = city.Recorder(end);
        city.Host.Step();
        missile.ThrowGrenade(end);
        Assert.True(missile.lineRender!.enabled);
        Assert.Equal(MissileBehavior.PathPoints, missile.lineRender.positionCount);
        // Index 4 is the last of the five way points, so the drawn line must end on the target
        // itself.
        Assert.Equal(end, missile.lineRender.GetPosition(4));
        Assert.Equal(1, GameStats.Current.FiredCount(FireKind.missile));

        city.Host.StepSeconds(0.25f);
        Assert.True(missile.transform.position.Y > 2.5f, missile.transform.position.ToString());
        Assert.Empty(enemy.strikes);

        city.Host.StepSeconds(0.8f);
        Assert.True(Vector3.Distance(end, missile.transform.position) < 0.01f);
        Assert.False(missile.lineRender.enabled);
        var explosion = Assert.Single(city.Effects(CreatEffectType.ExplosionEffect));
        Assert.True(explosion.activeSelf);
        Assert.True(explosion.GetComponent<ParticleSystem>()!.isPlaying);
        city.Host.Step(2);
        Assert.Single(enemy.strikes);
        // The missile hides its body and trail after the blast but stays active, because the mark
        // it shows is its own child and needs it in play.
        Assert.False(missile._renderer!.enabled);
        Assert.False(missile.missileTrail!.activeSelf);
        Assert.True(missile.hole!.localScale.X > 0.5f);

        // The explosion switches itself off so the pool can hand it out again.
        city.Host.StepSeconds(1.5f);
        Assert.False(explosion.activeSelf);

        city.Host.StepSeconds(1.6f);
        Assert.False(missile.gameObject.activeSelf);
        // Whatever the blast hid must be visible again when the missile returns, since the pool
        // hands out this same object for the next throw.
        Assert.True(missile._renderer.enabled);
        Assert.True(missile.missileTrail.activeSelf);

        var again = PlayerMissile(city, start);
        Assert.Same(missile, again);
        again.ThrowGrenade(end + Vector3.UnitX);
        city.Host.StepSeconds(0.3f);
        Assert.True(again._renderer!.enabled);
        Assert.True(again.missileTrail!.activeSelf);
        // The mark must also be back at zero size, or it would be seen on the missile during its
        // next flight.
        Assert.Equal(Vector3.Zero, again.hole!.localScale);
    }

    /// <summary>
    /// The projectile is requested by its base type, so the cast also checks that the enemy
    /// template carries a MissileEnemy.
    /// </summary>
    private static MissileEnemy EnemyMissile(WeaponsCity city, Vector3 at) =>
        (MissileEnemy)city.Projectile<MissileBehavior>(CreatBullet.tankMissile, ProjectileTemplates.EnemyMissilePath, at);

    [Theory]
    [InlineData(false, 1f, 95)]
    [InlineData(true, 1f, 100)]
    [InlineData(false, 6f, 100)]
    public void AnEnemyMissileHitsTheCreatureInsideItsRadiusThroughTheShield(bool shieldUp, float landingDistance, int bloodAfter)
    {
        var city = new WeaponsCity();
        if (shieldUp)
        {
            city.RaiseShield(1);
        }

        var missile = EnemyMissile(city, new Vector3(12f, 6f, 12f));
        Assert.Equal(5, missile.hitNumber);
        Assert.Same(city.Shield, missile.shieldBehavior);
        city.Host.Step();
        // The creature stands at the origin, so the distance along X decides the hit: 1 is inside
        // the radius, 6 is outside.
        missile.ThrowGrenade(new Vector3(landingDistance, 0f, 0f));
        Assert.NotNull(Camera.main!.GetComponent<ImpulseListener>());
        city.Host.StepSeconds(1.05f);
        city.Host.Step(2);

        Assert.False(missile.gameObject.activeSelf);
        Assert.Equal(bloodAfter, city.Player.blood);
        // The missile takes its hitNumber of 5 from the shield's charges, where a bullet takes
        // one. That leaves 3, against 7 after a single bullet on the same level 1 shield.
        Assert.Equal(shieldUp ? 3 : 0, city.Shield.n);
        Assert.Equal(1, GameStats.Current.FiredCount(FireKind.enemyMissile));

        // The camera shakes whether or not the creature was hit.
        Assert.Equal(1, EffectsSystem.Current.activeImpulseCount);
    }
}
