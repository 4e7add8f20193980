/*
 * Checks how EnemyManager times its waves: the interval per level, the position and size of
 * soldier waves, the pause, and a vehicle wave whose template is missing. The tests load the city,
 * switch the player off where it could interfere with the count, and step the host through game
 * time. Results are read from the manager's own timers and lists and from GameStats.Current, which
 * records waves and spawns by kind.
 */
using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Enemies;

public sealed class EnemyManagerTests
{
    /// <summary>
    /// The intervals fit 15 minus the level with a floor of 5: level 5 gives 10, level 10 gives 5,
    /// and level 15 stays at 5 where the subtraction would reach 0.
    /// </summary>
    [Theory]
    [InlineData(1, 14f)]
    [InlineData(2, 13f)]
    [InlineData(5, 10f)]
    [InlineData(10, 5f)]
    [InlineData(15, 5f)]
    public void WavesAreTenSoldiersAtAnIntervalThatTightensWithTheLevel(int level, float interval)
    {
        GameHost.InCity();
        var enemies = EnemyManager.Instance!;
        enemies.CountIntervalTime(level);
        Assert.Equal(10, enemies.nMax);
        Assert.Equal(interval, enemies.intervalTime);
        Assert.Equal(level, enemies.levelNumber);
    }

    [Fact]
    public void TheFirstWaveComesAfterOneSecondThenEveryFourteenAroundTheCreature()
    {
        var host = GameHost.InCity();
        var player = GameSession.Player!;
        player.IsActive = false;
        player.transform.position = new Vector3(0f, 0.5f, 0f);
        var enemies = EnemyManager.Instance!;
        var positions = new List<Vector3>();
        GameStats.Current.WaveSpawned += _ =>
        {
            // When the event is raised, the new wave is already the last ten entries of enemyList.
            // Reading them here catches the spawn positions before the soldiers walk off.
            for (int i = enemies.enemyList.Count - 10; i < enemies.enemyList.Count; i++)
            {
                positions.Add(enemies.enemyList[i].position);
            }
        };

        float start = GameStats.GameSeconds;
        host.StepSeconds(30f);
        var waves = GameStats.Current.Waves;
        Assert.Equal(3, waves.Count);
        // The first wave comes at 1 s and the others 14 s apart, so at 1, 15 and 29 s. A fourth
        // would be due at 43 s, beyond the 30 s stepped.
        Assert.Equal(1f, waves[0].gameTime - start, 1);
        Assert.Equal(15f, waves[1].gameTime - start, 1);
        Assert.Equal(29f, waves[2].gameTime - start, 1);
        Assert.All(waves, w => Assert.Equal(10, w.size));
        Assert.Equal(30, GameStats.Current.SpawnedCount(EnemyKind.soldier));
        Assert.Equal(30, positions.Count);
        Assert.All(positions, p =>
        {
            // The creature stands at x 0 and z 0, so this length is the distance from it on the
            // ground, at most 20 with a little slack for rounding.
            Assert.True(new Vector2(p.X, p.Z).Length() <= 20.001f);
            Assert.Equal(0.6f, p.Y, 3);
        });
    }

    [Fact]
    public void PausingFreezesBothCountdownsAndTheEnemiesAnimations()
    {
        var host = GameHost.InCity();
        GameSession.Player!.IsActive = false;
        var enemies = EnemyManager.Instance!;
        host.StepSeconds(1.5f);
        Assert.Single(GameStats.Current.Waves);
        // A bare transform without EnemyBehavior: pausing and resuming walk the list and must pass
        // over it without throwing.
        var stranger = new GameObject("Not an enemy").transform;
        enemies.enemyList.Add(stranger);

        enemies.ControllerAttack(false);
        float soldierTimer = enemies.countTimer;
        float tankTimer = enemies.countTimerTank;
        var soldier = enemies.enemyList[0].GetComponent<EnemyBehavior>()!;
        Assert.False(soldier.animator!.enabled);
        // Two more waves would fall into these 30 seconds if the countdown were still running.
        host.StepSeconds(30f);
        Assert.Single(GameStats.Current.Waves);
        Assert.Equal(soldierTimer, enemies.countTimer);
        Assert.Equal(tankTimer, enemies.countTimerTank);

        enemies.ControllerAttack(true);
        Assert.True(soldier.animator.enabled);
        // The countdown goes on from where it stopped, so the time left at the pause plus a small
        // margin brings exactly one more wave.
        host.StepSeconds(soldierTimer + 0.1f);
        Assert.Equal(2, GameStats.Current.Waves.Count);
    }

    [Fact]
    public void AMissingVehicleTemplateSkipsTheVehicleWaveWithOneWarning()
    {
        var store = new PersistentStore();
        // The save is filled before the host is created from it, so that the city already loads at
        // level 3. The keys must be spelled as the game reads them.
        store.SetInt("Levle", 3);
        store.SetInt("MaxExp", 320);
        using var log = new LogCapture();
        var host = GameHost.Create(store: store);
        host.LoadScene(Gorge.Game.Content.GameContent.MainSceneName);

        // The city has a tank: take it out before the first frame would bring it in.
        EnemyManager.Instance!.enemyPrefabsContainer[1] = null!;
        host.Step();
        GameSession.Player!.IsActive = false;
        host.StepSeconds(2f);
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
        Assert.Equal(0, GameStats.Current.SpawnedCount(EnemyKind.tank));
        // The timer has started again from 70 and lost about 2 s. A skipped wave therefore waits a
        // full round, which is why a single warning is logged and not one per frame.
        Assert.InRange(EnemyManager.Instance!.countTimerTank, 67.5f, 70f);
    }
}
