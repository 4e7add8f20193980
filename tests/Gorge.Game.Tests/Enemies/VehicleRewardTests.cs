using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Tests.Weapons;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Tests.Enemies;

/// <summary>What a tank or a helicopter leaves the creature: no experience, whichever way it goes, and one line in the run's counts.</summary>
public sealed class VehicleRewardTests
{
    [Theory]
    [InlineData(EnemyKind.tank, false)]
    [InlineData(EnemyKind.tank, true)]
    [InlineData(EnemyKind.helicopter, false)]
    [InlineData(EnemyKind.helicopter, true)]
    public void NeitherTheVehicleNorAnyOfItsPartsPaysWhenSwallowedOrBlasted(EnemyKind kind, bool blasted)
    {
        var city = new WeaponsCity();
        city.Player.IsActive = false;
        city.Player.maxExp = 100000;

        // "Bigger" above both vehicles' levels: every part comes loose and flies, nothing is held back by level.
        SkillManager.Instance!.levelBigger = 5;
        var vehicle = Spawn(city, kind);
        city.StepFor(1f);
        int exp = city.Player.exp;

        if (blasted)
        {
            vehicle.StrikeOff(vehicle.transform.position, city.Player.posInhalation!, 8f, 20000f);
        }
        else
        {
            Assert.True(vehicle.BeEnten(city.Player.posInhalation!, 0) > 0);
        }

        // Through the parts' whole flight and hiding, and the vehicle's return to the pool.
        int most = exp;
        city.PerFrame = () => most = Math.Max(most, city.Player.exp);
        city.StepFor(4.5f);
        Assert.False(vehicle.gameObject.activeSelf);
        Assert.Equal(exp, most);
        Assert.Equal(exp, city.Player.exp);
        Assert.Equal(blasted ? 0 : 1, GameStats.Current.SwallowedCount(kind));
        Assert.Equal(blasted ? 1 : 0, GameStats.Current.BlastedCount(kind));
    }

    private static EnemyBehavior Spawn(WeaponsCity city, EnemyKind kind)
    {
        if (kind == EnemyKind.tank)
        {
            var tank = city.Pool.CreatItem(PoolCategories.Tank, Resources.Load(TankTemplate.ResourcePath)!, city.Enemies.enemyContainer, new Vector3(0f, 0f, 12f));
            city.Enemies.enemyList.Add(tank.transform);
            city.Host.Step();
            return tank.GetComponent<TankBehavior>()!;
        }

        var heli = city.Pool.CreatItem(PoolCategories.Helicopter, Resources.Load(HelicopterTemplate.ResourcePath)!, city.Enemies.enemyContainer, new Vector3(-48f, 0f, 48f));
        city.Enemies.enemyListTwo.Add(heli.transform);
        city.Host.Step();
        return heli.GetComponent<helicopterBehavior>()!;
    }
}
