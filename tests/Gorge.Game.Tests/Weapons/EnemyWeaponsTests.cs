/*
 * Follows enemy fire from the soldier's animation to the creature's blood. Each test builds its
 * own WeaponsCity, puts bullets or soldiers into it, steps the host by frames or seconds, and
 * reads the outcome from the bullet, the player, the shield and the counters in GameStats.Current.
 * The bullet tests launch from a fixed point close to the creature so that the frame of the strike
 * is known. The soldier tests let the animation decide when to shoot, so they compare shot counts
 * over stretches of time.
 */
using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Animation;

namespace Gorge.Game.Tests.Weapons;

public sealed class EnemyWeaponsTests
{
    // The creature's capsule: radius 0.8 around the origin's vertical axis, from the ground to 1.9.
    private static readonly Vector3 JustOutside = new(0f, 1f, -1.2f);
    /// <summary>
    /// Gives the direction only: the line from z = -1.2 to z = 5 at height 1 crosses the capsule's
    /// axis.
    /// </summary>
    private static readonly Vector3 Through = new(0f, 1f, 5f);

    [Fact]
    public void ABulletCannotStrikeBeforeItMovedAndThenStrikesOnce()
    {
        var city = new WeaponsCity();
        int blood = city.Player.blood;

        // 0.5 a frame: after the first frame the bullet already sits inside the creature, untested.
        var bullet = city.EnemyBullet(JustOutside, Through);
        // The first frame moves the bullet from z = -1.2 to -0.7, past the capsule's surface at
        // -0.8, yet no strike may be counted. The second frame must find the creature although the
        // bullet starts it already inside.
        city.Host.Step();
        Assert.True(bullet.gameObject.activeSelf);
        Assert.False(bullet.attackBool);
        Assert.Equal(blood, city.Player.blood);

        city.Host.Step();
        Assert.True(bullet.attackBool);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.Equal(blood - 1, city.Player.blood);
        Assert.Equal(1, GameStats.Current.hitsTaken);

        // Ten more frames would show a second loss of blood if the spent bullet went on testing
        // for hits.
        city.Host.Step(10);
        Assert.Equal(blood - 1, city.Player.blood);
        Assert.Equal(1, GameStats.Current.hitsTaken);
        Assert.Equal(1, GameStats.Current.FiredCount(FireKind.enemyBullet));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHitUsesAShieldChargeOrCostsBloodWithTheHitEffect(bool shieldUp)
    {
        var city = new WeaponsCity();
        if (shieldUp)
        {
            city.RaiseShield(1);
        }

        int blood = city.Player.blood;
        var bullet = city.EnemyBullet(JustOutside, Through, power: 3);
        city.Host.Step(2);
        Assert.False(bullet.gameObject.activeSelf);

        var effects = city.Effects(CreatEffectType.PlayerHitEffect);
        if (shieldUp)
        {
            // The shield takes the whole hit: no blood is lost although the bullet's power is 3,
            // and no splash is made.
            Assert.Equal(blood, city.Player.blood);
            Assert.Equal(7, city.Shield.n);
            Assert.Empty(effects);
            Assert.Equal(1, GameStats.Current.hitsAbsorbed);
        }
        else
        {
            Assert.Equal(blood - 3, city.Player.blood);
            var effect = Assert.Single(effects);
            Assert.True(effect.activeSelf);
            Assert.True(Vector3.Distance(effect.transform.position, JustOutside) < 0.8f);
            Assert.Equal(1, GameStats.Current.hitsTaken);

            // The splash switches itself off, so the next hit reuses it.
            city.Host.StepSeconds(1.2f);
            Assert.False(effect.activeSelf);
            city.EnemyBullet(JustOutside, Through, power: 3);
            city.Host.Step(2);
            Assert.Same(effect, Assert.Single(effects));
            Assert.True(effect.activeSelf);
        }
    }

    [Fact]
    public void ABulletThatMeetsNothingReturnsToThePoolAtTheEndOfItsLifeAndIsReused()
    {
        var city = new WeaponsCity();
        // The bullet starts 5 units to the side and flies further away, so only its lifetime can
        // end it. The checks at 2.4 and 2.6 seconds bracket that end.
        var bullet = city.EnemyBullet(new Vector3(5f, 1f, 5f), new Vector3(30f, 1f, 5f), speed: 5f);
        city.Host.StepSeconds(2.4f);
        Assert.True(bullet.gameObject.activeSelf);
        city.Host.StepSeconds(0.2f);
        Assert.False(bullet.gameObject.activeSelf);

        var again = city.EnemyBullet(JustOutside, Through);
        Assert.Same(bullet, again);
        // The flag must be cleared on reuse, or the strike two frames later would prove nothing.
        Assert.False(again.attackBool);
        city.Host.Step(2);
        Assert.True(again.attackBool);
    }

    [Fact]
    public void AimPointsScatterOverABoxStandingOnTheCreature()
    {
        var city = new WeaponsCity();
        var soldier = city.Soldier(new Vector3(8f, 0.1f, 0f));
        var gun = soldier.GetComponentInChildren<Gun>()!;
        var on = new Vector3(2f, 0.5f, -3f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // So many draws are needed because the ranges below also demand that the edges are nearly
        // reached: in x the lowest point must fall within 0.05 of 1.5. Around the point (2, 0.5,
        // -3) the box spans half a unit either way in x and z, and three units upwards from y =
        // 0.5.
        for (int i = 0; i < 2000; i++)
        {
            var p = gun.GetRandomPOs(on);
            // The gun also keeps the point it last drew in x, y and z, and these must match the
            // returned one.
            Assert.Equal(new Vector3(gun.x, gun.y, gun.z), p);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Assert.InRange(min.X, 1.5f, 1.55f);
        Assert.InRange(max.X, 1.95f + 0.5f, 2.5f);
        Assert.InRange(min.Y, 0.5f, 0.6f);
        Assert.InRange(max.Y, 3.4f, 3.5f);
        Assert.InRange(min.Z, -3.5f, -3.45f);
        Assert.InRange(max.Z, -2.55f, -2.5f);
    }

    [Fact]
    public void SoldiersFireOnTheShotFrameOfTheirAnimationOnlyWhileTheAttackRuns()
    {
        var city = new WeaponsCity();
        var soldier = city.Soldier(new Vector3(6f, 0.1f, 0f));
        var animator = soldier.GetComponentInChildren<Animator>()!;
        var model = animator.transform;
        Assert.Same(model.Find("Torso"), animator.lookAtBody);

        // Long enough for at least one shot, while the upper limit of three rules out firing on
        // every frame.
        city.Host.StepSeconds(5f);
        int fired = GameStats.Current.FiredCount(FireKind.enemyBullet);
        Assert.InRange(fired, 1, 3);

        // A wave does not fire as one: soldiers enter play at different points of their stride.
        var template = Gorge.Platform.Scenes.Resources.Load(Gorge.Game.Content.SoldierTemplate.ResourcePath)!;
        var wave = new List<Animator>();
        for (int i = 0; i < 6; i++)
        {
            var ob = city.Pool.CreatItem(PoolCategories.Soldier, template, city.Enemies.enemyContainer, new Vector3(-6f, 0.1f, 2f * i));
            city.Enemies.enemyList.Add(ob.transform);
            wave.Add(ob.GetComponentInChildren<Animator>()!);
        }

        // One frame gets the wave's animations going. The shot count is read again afterwards
        // because it is the baseline for the ceasefire below.
        city.Host.Step();
        fired = GameStats.Current.FiredCount(FireKind.enemyBullet);
        // Rounded to tenths of a cycle, the six soldiers must show at least four different phases.
        Assert.True(wave.Select(a => MathF.Round(a.GetCurrentStateInfo().normalizedTime, 1)).Distinct().Count() > 3);
        var bullets = city.Pooled(CreatBullet.commonBullet);
        Assert.NotEmpty(bullets);

        // The soldier turned to face the creature when it fired.
        var facing = soldier.transform.forward;
        // The soldier stands at x = 6 and the creature at the origin, so facing it means looking
        // along -X; 0.9 allows about 26 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(facing.X, 0f, facing.Z)), -Vector3.UnitX) > 0.9f);

        city.Enemies.ControllerAttack(false);
        // Six seconds is longer than the five in which one soldier had to fire, so an unchanged
        // count means the attack really stopped.
        city.Host.StepSeconds(6f);
        Assert.Equal(fired, GameStats.Current.FiredCount(FireKind.enemyBullet));

        city.Enemies.ControllerAttack(true);
        city.Host.StepSeconds(5f);
        Assert.True(GameStats.Current.FiredCount(FireKind.enemyBullet) > fired);
    }

    [Fact]
    public void ASoldiersBulletsReachTheCreature()
    {
        var city = new WeaponsCity();
        city.Soldier(new Vector3(0f, 0.1f, 6f));
        // StepUntil counts frames: 900 of them are fifteen seconds at sixty a second.
        Assert.True(city.Host.StepUntil(() => GameStats.Current.hitsTaken > 0, 60 * 15));
        Assert.True(city.Player.blood < 100);
    }

    [Theory]
    [InlineData("still fighting", 1)]
    [InlineData("knocked down", 0)]
    [InlineData("struck by a blast", 0)]
    [InlineData("swallowed", 0)]
    public void ASoldierOutOfTheFightHoldsItsFire(string how, int shots)
    {
        var city = new WeaponsCity();
        var soldier = city.Soldier(new Vector3(6f, 0.1f, 0f));

        // From the first stride: just before the first shot frame (three strides, then the rifle comes up).
        soldier.GetComponentInChildren<Animator>()!.Play("Run");
        // Starting "Run" afresh removes the varying phase soldiers enter with, so 1.6 seconds
        // always stops short of the first shot, and the 0.9 seconds after the switch cover exactly
        // one.
        city.Host.StepSeconds(1.6f);
        Assert.Equal(0, GameStats.Current.FiredCount(FireKind.enemyBullet));
        switch (how)
        {
            case "still fighting":
                break;
            case "knocked down":
                soldier.ActiveRagdoll(false);
                break;
            case "struck by a blast":
                soldier.StrikeOff(soldier.transform.position, city.Player.posInhalation!, 5f, 1f);
                break;
            default:
                soldier.BeEnten(city.Player.posInhalation!, 0);
                break;
        }

        city.Host.StepSeconds(0.9f);
        // The soldier must still be in play; a switched-off one would hold its fire for the wrong
        // reason.
        Assert.True(soldier.gameObject.activeSelf);
        Assert.Equal(shots, GameStats.Current.FiredCount(FireKind.enemyBullet));
    }
}
