/*
 * Checks the meteorite skill: how it picks a landing point, when it triggers, and whom the stone
 * strikes. Each test builds a WeaponsCity and finds the meteorite by name in the scene. Some call
 * TriggerAttack or GetEnemyPos directly to skip the countdown, while the timing test switches the
 * skill on and lets the host's clock drive it. Recorders stand in as enemies and keep the strikes
 * they receive.
 */
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;

namespace Gorge.Game.Tests.Weapons;

public sealed class MeteoriteTests
{
    private static MeteoriteBehavior Meteorite() => GameObject.Find("Meteorite")!.GetComponent<MeteoriteBehavior>()!;

    [Theory]
    [InlineData(1, 9f)]
    [InlineData(3, 13f)]
    [InlineData(6, 19f)]
    public void TheStrikeRadiusIsTwiceTheLevelPlusSeven(int level, float radius)
    {
        _ = new WeaponsCity();
        var meteorite = Meteorite();
        meteorite.Level = level;
        Assert.Equal(radius, meteorite.ridius);
    }

    [Fact]
    public void TheFirstStoneOfACityIsAimedAndSentFallingWithoutGarbage()
    {
        // Building the city allocates, so it sits in the set-up step, outside the measured call.
        // The set-up must also list an enemy, or the trigger would have nothing to aim at.
        long allocated = AllocationCount.Fewest(
            () =>
            {
                var city = new WeaponsCity();
                var meteorite = Meteorite();
                meteorite.Level = 1;
                city.Recorder(new Vector3(6f, 0.5f, 4f));
                city.Host.Step();
                return (city, meteorite);
            },
            drop => drop.meteorite.TriggerAttack());

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void NoStoneFallsWhileNoEnemyIsListedAndTheNextTryComesTenSecondsLater()
    {
        var city = new WeaponsCity();
        var meteorite = Meteorite();
        Assert.Contains(meteorite, SkillManager.Instance!.skillList);
        city.Enemies.enemyList.Clear();
        meteorite.ActiveSkill = true;
        city.Host.StepSeconds(10.1f);
        Assert.False(meteorite.stone!.gameObject.activeSelf);
        Assert.False(meteorite.sprite!.gameObject.activeSelf);
        Assert.Equal(0, GameStats.Current.FiredCount(FireKind.meteorite));
        // The trigger at 10 seconds was skipped but still restarted the countdown, which at 10.1
        // seconds stands near 9.9.
        Assert.InRange(meteorite.CountTimer, 9.8f, 10f);

        // Listed now: the stone falls at the next trigger, ten seconds after the skipped one.
        city.Recorder(new Vector3(0f, 0.5f, 30f));
        city.Host.StepSeconds(9.7f);
        // At 19.8 seconds nothing has fallen, at 20.2 one stone has: listing an enemy does not
        // bring the trigger forward.
        Assert.Equal(0, GameStats.Current.FiredCount(FireKind.meteorite));
        city.Host.StepSeconds(0.4f);
        Assert.Equal(1, GameStats.Current.FiredCount(FireKind.meteorite));
    }

    [Fact]
    public void AStoneFallsOnTheEnemyNearTheCreatureShakesMarksAndStrikesWithinTheRadius()
    {
        var city = new WeaponsCity();
        var meteorite = Meteorite();
        meteorite.Level = 1;
        var aimed = city.Recorder(new Vector3(6f, 0.5f, 4f));
        // At level 1 the radius is 2 * 1 + 7 = 9, so neighbours at 8.5 and 9.8 units lie on either
        // side of it.
        var inside = city.Recorder(new Vector3(6f + 8.5f, 0.5f, 4f));
        var outside = city.Recorder(new Vector3(6f, 0.5f, 4f + 9.8f));
        city.Host.Step();

        meteorite.TriggerAttack();
        Assert.Equal(6f, meteorite.transform.position.X, 3);
        Assert.Equal(4f, meteorite.transform.position.Z, 3);
        var stone = meteorite.stone!;
        Assert.Equal(30f, stone.localPosition.Z);
        // The stone's local Z points up in the world, so a local offset of 30 puts it high above
        // the mark.
        Assert.True(stone.position.Y > 20f);
        Assert.True(meteorite._particleSystem!.gameObject.activeSelf);

        // The fall takes about a second: no strike at 0.9, and the stone down with its strikes
        // dealt at 1.05.
        city.Host.StepSeconds(0.9f);
        Assert.Empty(aimed.strikes);
        city.Host.StepSeconds(0.15f);
        Assert.Equal(0.15f, stone.localPosition.Z, 3);
        Assert.Equal(1, EffectsSystem.Current.activeImpulseCount);
        var strike = Assert.Single(aimed.strikes);
        Assert.Equal(-1f, strike.Centre.Y);
        Assert.Same(stone, strike.Pos);
        Assert.Equal(9f, strike.Radius);
        Assert.Equal(20000f, strike.Power);
        Assert.Single(inside.strikes);
        Assert.Empty(outside.strikes);

        // The mark fades in, stays three seconds, fades out; then the stone shrinks away.
        var mark = meteorite.sprite!;
        city.Host.StepSeconds(0.3f);
        Assert.True(mark.gameObject.activeSelf);
        Assert.Equal(1f, mark.color.a, 3);
        city.Host.StepSeconds(3.2f);
        Assert.True(mark.color.a < 1f);
        city.Host.StepSeconds(1.1f);
        Assert.Equal(0f, mark.color.a, 3);
        Assert.Equal(0f, stone.localScale.X, 3);
        Assert.False(meteorite._particleSystem.gameObject.activeSelf);
    }

    [Fact]
    public void WithNoEnemyNearTheStoneLandsTenToFourteenAheadOfTheCreature()
    {
        var city = new WeaponsCity();
        var meteorite = Meteorite();
        // This enemy is listed but about 57 units away, so a stone may fall yet has no near
        // target. The landing point is then random, with a whole number for X and the meteorite's
        // own height.
        city.Recorder(new Vector3(40f, 0.5f, -40f));
        city.Host.Step();
        for (int i = 0; i < 40; i++)
        {
            var at = meteorite.GetEnemyPos();
            Assert.InRange(at.X, -5f, 4f);
            Assert.InRange(at.Z, 10f, 14f);
            Assert.Equal(at.X, MathF.Round(at.X));
            Assert.Equal(meteorite.transform.position.Y, at.Y);
        }
    }
}
