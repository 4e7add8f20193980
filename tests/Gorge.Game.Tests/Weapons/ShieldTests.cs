/*
 * Drives the shield through WeaponsCity and reads back its strength n, the bubble and fragment
 * objects, the player's blood and the hit counters. Most tests raise the shield, then call
 * TriggerShowGlassFragemnts, whose first argument is the blood at stake and whose second is the
 * strength the hit costs; it returns true when the hit gets through to the blood. Timed behaviour
 * is reached by stepping the host, so the step lengths are chosen to fall on either side of a
 * deadline. The last test exercises ShielfPunch alone, on a trigger of its own.
 */
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Skills;

namespace Gorge.Game.Tests.Weapons;

public sealed class ShieldTests
{
    [Fact]
    public void AtLevelOneEightBulletsAreAbsorbedAndTheEighthShattersTheBubble()
    {
        var city = new WeaponsCity();
        city.RaiseShield(1);
        var bubble = city.Shield.shieldOb!;
        var glass = city.Shield.glassFragmentsContainer!;
        // Full strength is 7 plus the level at the levels tested here: 8, 9, 10 and 11 for levels
        // 1 to 4.
        Assert.Equal(8, city.Shield.n);
        Assert.True(bubble.activeSelf);
        Assert.False(glass.gameObject.activeSelf);

        for (int hit = 1; hit <= 7; hit++)
        {
            Assert.False(city.Shield.TriggerShowGlassFragemnts(4, 1));
            Assert.True(city.Shield.tween.IsActive());
            Assert.True(bubble.activeSelf);
        }

        // The eighth hit costs exactly the 1 strength left, so it is still absorbed and returns
        // false although it breaks the bubble.
        Assert.False(city.Shield.TriggerShowGlassFragemnts(4, 1));
        Assert.False(bubble.activeSelf);
        Assert.True(glass.gameObject.activeSelf);
        Assert.Equal(city.Shield.transform.position, glass.position);
        Assert.Equal(100, city.Player.blood);

        // With the bubble down the hit takes its 4 blood, 100 to 96, and counts as taken, leaving
        // the absorbed count at 8.
        Assert.True(city.Shield.TriggerShowGlassFragemnts(4, 1));
        Assert.Equal(96, city.Player.blood);
        Assert.Equal(8, GameStats.Current.hitsAbsorbed);
        Assert.Equal(1, GameStats.Current.hitsTaken);
        Assert.Equal(1, GameStats.Current.FiredCount(FireKind.shieldBreak));
    }

    [Fact]
    public void AtLevelThreeTwoEnemyMissilesLeaveFiveThenShatterWithoutBlood()
    {
        var city = new WeaponsCity();
        city.RaiseShield(3);
        Assert.Equal(10, city.Shield.nMax);
        // Each missile costs 5 strength: 10 to 5, then 5 to 0. Reaching exactly 0 breaks the
        // shield without letting blood through.
        Assert.False(city.Shield.TriggerShowGlassFragemnts(5, 5));
        Assert.Equal(5, city.Shield.n);
        Assert.True(city.Shield.IsUp);
        Assert.False(city.Shield.TriggerShowGlassFragemnts(5, 5));
        Assert.False(city.Shield.IsUp);
        Assert.False(city.Shield.shieldOb!.activeSelf);
        Assert.Equal(100, city.Player.blood);
    }

    [Fact]
    public void ACostLargerThanTheStrengthLeftBreaksTheBubbleAndGetsThrough()
    {
        var city = new WeaponsCity();
        city.RaiseShield(1);
        for (int i = 0; i < 5; i++)
        {
            city.Shield.TriggerShowGlassFragemnts(1, 1);
        }

        // Five hits of 1 leave 8 - 5 = 3. A cost of 5 exceeds that, so the whole 5 blood is lost,
        // not just the 2 uncovered, and n stops at 0 rather than going negative.
        Assert.Equal(3, city.Shield.n);
        Assert.True(city.Shield.TriggerShowGlassFragemnts(5, 5));
        Assert.Equal(95, city.Player.blood);
        Assert.False(city.Shield.IsUp);
        Assert.Equal(0, city.Shield.n);
        Assert.False(city.Shield.shieldOb!.activeSelf);
        Assert.True(city.Shield.glassFragmentsContainer!.gameObject.activeSelf);

        // Down until the next raise: the following bullet costs blood.
        Assert.True(city.Shield.TriggerShowGlassFragemnts(1, 1));
        Assert.Equal(94, city.Player.blood);
    }

    [Fact]
    public void TheFragmentsFlyApartShrinkHideAndAreBackInPlaceAfterOnePointEightSeconds()
    {
        var city = new WeaponsCity();
        var shield = city.Shield;
        city.RaiseShield(1);
        // ToArray keeps a separate copy of the rest positions to compare the moving fragments
        // against.
        var rest = shield.glassFragmentsPos.ToArray();
        Assert.Equal(shield.count, rest.Length);
        Assert.True(rest.Length >= 8);

        // A cost of 8 uses up the whole level 1 strength in one hit, which starts the fragments'
        // flight.
        shield.TriggerShowGlassFragemnts(1, 8);
        var container = shield.glassFragmentsContainer!;
        city.Host.StepSeconds(0.9f);
        Assert.True(container.gameObject.activeSelf);
        for (int i = 0; i < rest.Length; i++)
        {
            Assert.True(Vector3.Distance(shield.glassFragmentsList[i].localPosition, rest[i]) > 0.3f);
            Assert.Equal(Vector3.One, shield.glassFragmentsList[i].localScale);
        }

        // 1.6 seconds after the break the container is hidden; by 1.9 the fragments must be back
        // at rest, ready for the next break.
        city.Host.StepSeconds(0.7f);
        Assert.False(container.gameObject.activeSelf);
        city.Host.StepSeconds(0.3f);
        for (int i = 0; i < rest.Length; i++)
        {
            Assert.Equal(rest[i], shield.glassFragmentsList[i].localPosition);
            Assert.Equal(Vector3.One, shield.glassFragmentsList[i].localScale);
        }
    }

    [Fact]
    public void TheBubbleIsRaisedEveryTenSecondsWhileTheCreatureIsActiveAndRefilledWhenStanding()
    {
        var city = new WeaponsCity();
        var shield = city.Shield;
        Assert.False(shield.IsUp);

        // Owned at a level-up: the first raise comes on the first active frame.
        shield.Level = 2;
        shield.ActiveSkill = true;
        city.Host.Step(2);
        Assert.True(shield.IsUp);
        Assert.Equal(9, shield.n);
        Assert.Equal(1, GameStats.Current.FiredCount(FireKind.shieldRaise));

        // Seven hits take 9 down to 2, so a refill shows even though the bubble never broke.
        for (int i = 0; i < 7; i++)
        {
            shield.TriggerShowGlassFragemnts(1, 1);
        }

        Assert.Equal(2, shield.n);
        city.Host.StepSeconds(9.8f);
        Assert.Equal(2, shield.n);
        // 9.8 seconds was still too early; 10.1 is past the ten-second interval, and the raise
        // restores n to 9 instead of adding to it.
        city.Host.StepSeconds(0.3f);
        Assert.Equal(9, shield.n);

        // While the creature is inactive the countdown runs on, but nothing is raised.
        shield.TriggerShowGlassFragemnts(1, 9);
        shield.changePlayerState(false);
        city.Host.StepSeconds(10.5f);
        Assert.False(shield.IsUp);
        // The interval ran out during the 10.5 inactive seconds, so the raise comes within two
        // frames of reactivation, not ten seconds later.
        shield.changePlayerState(true);
        city.Host.Step(2);
        Assert.True(shield.IsUp);
    }

    [Fact]
    public void ALevelChangeRaisesTheFullStrengthAtOnceButTheStrengthOnlyAtTheNextRaise()
    {
        var city = new WeaponsCity();
        city.RaiseShield(1);
        city.Shield.Level = 4;
        Assert.Equal(11, city.Shield.nMax);
        Assert.Equal(8, city.Shield.n);
        city.Shield.TriggerAttack();
        Assert.Equal(11, city.Shield.n);
    }

    [Fact]
    public void APunchTriggerWobblesOnEveryEntryFinishingTheWobbleBefore()
    {
        var city = new WeaponsCity();
        var wobbler = new Gorge.Platform.Core.GameObject("Wobbler");
        wobbler.transform.position = new Vector3(20f, 1f, 20f);
        var trigger = wobbler.AddComponent<Gorge.Platform.Physics.SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        var punch = wobbler.AddComponent<ShielfPunch>();
        var visitor = city.Recorder(new Vector3(30f, 1f, 20f));
        // The visitor's unit box at x = 30 is well clear of the trigger, which spans x from 19 to
        // 21; at x = 20.5 it overlaps it.
        city.Host.Step(2);
        Assert.False(punch.tween.IsActive());

        visitor.transform.position = new Vector3(20.5f, 1f, 20f);
        city.Host.Step(2);
        var first = punch.tween;
        Assert.True(first.IsActive());
        city.Host.Step(5);
        Assert.NotEqual(Vector3.One, wobbler.transform.localScale);

        // Out and in again mid-wobble: the first wobble is finished, a new one starts from the rest size.
        visitor.transform.position = new Vector3(30f, 1f, 20f);
        city.Host.Step(2);
        visitor.transform.position = new Vector3(20.5f, 1f, 20f);
        city.Host.Step(2);
        // A different tween, with the first inactive, shows that re-entry replaces the running
        // wobble instead of stacking on it, which could leave the scale off 1.
        Assert.NotEqual(first, punch.tween);
        Assert.False(first.IsActive());
        city.Host.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, wobbler.transform.localScale);
    }
}
