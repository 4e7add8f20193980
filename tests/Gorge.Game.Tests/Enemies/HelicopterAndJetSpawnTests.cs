/*
 * Checks when helicopters and jets join a vehicle wave and how the pool hands them back. The timed
 * test makes the tank wave due at once and steps to just before and just after each follow-up, at
 * 10 and 20 seconds. The pool test switches the manager off and calls its creation methods
 * directly. Both read enemyListTwo, where flying vehicles are appended in order of arrival.
 */
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Enemies;

public sealed class HelicopterAndJetSpawnTests
{
    /// <summary>
    /// Helicopters fit the level minus 4, capped at two; jets fit the level minus 6. Level 7 thus
    /// gives two helicopters and one jet, and level 4 gives neither.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(5, 1, 0)]
    [InlineData(6, 2, 0)]
    [InlineData(7, 2, 1)]
    [InlineData(8, 2, 2)]
    public void HelicoptersFollowTheTankAfterTenSecondsAndJetsAfterTwenty(int level, int helicopters, int jets)
    {
        var host = GameHost.InCity();
        GameSession.Player!.IsActive = false;
        var enemies = EnemyManager.Instance!;
        enemies.CountIntervalTime(level);
        // An expired countdown makes the vehicle wave start on the very next step, which becomes
        // time zero for the checks below.
        enemies.countTimerTank = 0f;
        host.Step();
        float tankStep = Time.time;

        // The waits add up to 9.9, 10.1, 19.9 and 20.1 s, so each arrival is pinned to within 0.2
        // s.
        host.StepSeconds(9.9f);
        Assert.Empty(enemies.enemyListTwo);
        host.StepSeconds(0.2f);
        Assert.Equal(helicopters, enemies.enemyListTwo.Count);
        Assert.Equal(helicopters, GameStats.Current.SpawnedCount(EnemyKind.helicopter));
        for (int i = 0; i < helicopters; i++)
        {
            var heli = enemies.enemyListTwo[i];
            Assert.NotNull(heli.GetComponent<helicopterBehavior>());
            Assert.Same(enemies.enemyContainer, heli.parent);
        }

        host.StepSeconds(9.8f);
        Assert.Equal(helicopters, enemies.enemyListTwo.Count);
        host.StepSeconds(0.2f);
        Assert.Equal(helicopters + jets, enemies.enemyListTwo.Count);
        Assert.Equal(jets, GameStats.Current.SpawnedCount(EnemyKind.jet));
        for (int i = 0; i < jets; i++)
        {
            // The helicopters came first and fill the front of the list. The entry is the jet's
            // root, while the behaviour sits below it and points back through transPar.
            var root = enemies.enemyListTwo[helicopters + i];
            var jet = root.GetComponentInChildren<RafaleBehavior>();
            Assert.NotNull(jet);
            Assert.Same(root, jet!.transPar);
        }

        Assert.True(Time.time - tankStep < 20.5f);
    }

    [Fact]
    public void EachVehicleKindComesBackFromItsOwnPool()
    {
        var host = GameHost.InCity();
        GameSession.Player!.IsActive = false;
        var enemies = EnemyManager.Instance!;
        // With the manager disabled, its countdowns cannot add waves of their own between the
        // direct calls.
        enemies.enabled = false;
        enemies.CountIntervalTime(7);
        enemies.CreatHelicaopter();
        // Drops the calls still scheduled on the manager, so that no delayed vehicle changes the
        // list or the pool counts.
        enemies.CancelInvoke();
        host.Step();
        var first = enemies.enemyListTwo[0];
        first.GetComponent<helicopterBehavior>()!.HIdeThisOb();
        host.Step();

        // A free helicopter is waiting in the pool at this point, so getting another object shows
        // that jets are not served from the helicopters' category.
        enemies.CreatRafale();
        var jetRoot = enemies.enemyListTwo[^1];
        Assert.NotSame(first, jetRoot);
        Assert.NotNull(jetRoot.GetComponentInChildren<RafaleBehavior>());

        enemies.CreatHelicaopter();
        enemies.CancelInvoke();
        // The second pair holds the recycled helicopter first and a new one last, hence the second
        // entry from the end.
        Assert.Same(first, enemies.enemyListTwo[^2]);
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(enemies.creatTankPos[0].position, first.position);

        // The second helicopter of the first pair is still flying: the second pair needs one new one.
        Assert.Equal(3, PoolManager.Instance!.CountItems(PoolCategories.Helicopter));
        Assert.Equal(1, PoolManager.Instance.CountItems(PoolCategories.Jet));
    }
}
