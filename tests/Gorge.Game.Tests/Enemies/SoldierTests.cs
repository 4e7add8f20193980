/*
 * Checks how a soldier is swallowed, blasted, drawn into a hole, dropped too high and reused by
 * the pool, and how soldiers find their way to the creature. City builds a quiet game and Spawn
 * draws one soldier from the pool. The tests then claim the soldier through BeEnten, StrikeOff,
 * EnterHole or ActiveRagdoll and step time past the delayed effects. The rule behind most of them
 * is that one life in play pays its 10 experience at most once, and that nothing pending from that
 * life reaches the next one.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Navigation;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Tests.Enemies;

public sealed class SoldierTests
{
    private static (HeadlessHost Host, PlayerBehavior Player, EnemyManager Enemies) City()
    {
        var host = GameHost.InQuietCity();
        var enemies = EnemyManager.Instance!;
        var player = GameSession.Player!;

        // Out of the creature's reach unless a test brings it close.
        player.overSphereRidus = 0.01f;
        return (host, player, enemies);
    }

    /// <summary>
    /// Draws a soldier from the pool and enters it in enemyList, which is done here because
    /// CreatItem is called directly. Zero speed keeps it where it was put, and one step lets its
    /// first update run before a test looks at it. After an earlier soldier has gone back, the same
    /// object may be returned.
    /// </summary>
    private static EnemyBehavior Spawn(HeadlessHost host, EnemyManager enemies, Vector3 at)
    {
        var template = Resources.Load(SoldierTemplate.ResourcePath)!;
        var ob = PoolManager.Instance!.CreatItem(PoolCategories.Soldier, template, enemies.enemyContainer, at);
        enemies.enemyList.Add(ob.transform);
        ob.GetComponent<NavAgent>()!.maxSpeed = 0f;
        host.Step();
        return ob.GetComponent<EnemyBehavior>()!;
    }

    [Fact]
    public void ASwallowedSoldierPaysOnceAndReturnsToThePoolAfterItsEffect()
    {
        var (host, player, enemies) = City();
        var soldier = Spawn(host, enemies, new Vector3(6f, 0f, 0f));
        Assert.Equal(10, soldier.giveValue);
        Assert.Equal(1, (int)soldier.slefTytpe);

        // The first call claims the soldier and returns its value. The second finds it already
        // eaten and returns 0, so the experience stays at 10.
        Assert.Equal(10, soldier.BeEnten(player.posInhalation!, 0));
        Assert.Equal(0, soldier.BeEnten(player.posInhalation!, 0));
        Assert.Equal(10, player.exp);
        Assert.DoesNotContain(soldier.transform, enemies.enemyList);
        Assert.False(soldier.GetComponent<Gorge.Platform.Physics.BoxCollider>()!.enabled);
        Assert.All(soldier.materialEnemy, m => Assert.Equal(0.9f, m.GetFloat(ComStringStatic.effectName)));
        Assert.Equal(3, soldier.materialEnemy.Count);
        Assert.Equal(1, GameStats.Current.SwallowedCount(EnemyKind.soldier));

        // The waits add up to 0.35 s, 1.1 s and 1.3 s after the swallow: the pulse is running at
        // the first, the soldier is still visible at the second and back in the pool at the third.
        host.StepSeconds(0.35f);
        Assert.True(player.tweenInhalation.IsActive());
        float range = soldier.materialEnemy[0].GetFloat(ComStringStatic.rangeName);
        Assert.True(range > 5f);
        host.StepSeconds(0.75f);
        Assert.True(soldier.gameObject.activeSelf);
        host.StepSeconds(0.2f);
        Assert.False(soldier.gameObject.activeSelf);
    }

    [Fact]
    public void AStruckSoldierRefusesASwallowThenIsSwallowedASecondLater()
    {
        var (host, player, enemies) = City();
        var soldier = Spawn(host, enemies, new Vector3(6f, 0f, 0f));
        // The blast's centre lies one unit toward positive X, so the soldier must fly toward
        // negative X, as checked below.
        soldier.StrikeOff(soldier.transform.position + new Vector3(1f, 0f, 0f), player.posInhalation!, 5f, 300f);
        Assert.False(soldier.GetComponent<NavAgent>()!.enabled);
        Assert.True(soldier.pupOb!.activeSelf);
        // While the blast is playing out a swallow is refused and pays nothing. The blast makes
        // its own swallow about a second later.
        Assert.Equal(0, soldier.BeEnten(player.posInhalation!, 0));
        Assert.Equal(0, player.exp);
        host.Step();
        Assert.True(soldier.ragdoll!.isLimp);
        var thrownFrom = soldier.transform.position;
        host.StepSeconds(0.5f);
        Assert.True(soldier.transform.position.X < thrownFrom.X - 0.2f, $"{thrownFrom} -> {soldier.transform.position}");
        // Guards against the thrown body sinking through the ground.
        Assert.True(soldier.transform.position.Y > -0.5f);

        // Brings the time since the blast to a little over 1.5 s, past the delayed swallow but
        // before the soldier has finished leaving.
        host.StepSeconds(1.05f);
        Assert.True(soldier.eaten);
        Assert.Equal(10, player.exp);
        host.StepSeconds(1.3f);
        Assert.False(soldier.gameObject.activeSelf);
    }

    [Fact]
    public void AStruckSoldierThatLeavesPlayIsNotSwallowedInItsNextLife()
    {
        var (host, player, enemies) = City();
        var soldier = Spawn(host, enemies, new Vector3(6f, 0f, 0f));
        soldier.StrikeOff(soldier.transform.position + new Vector3(1f, 0f, 0f), player.posInhalation!, 5f, 300f);
        host.StepSeconds(0.3f);

        // Back to the pool and out again before the blast's second is over.
        soldier.gameObject.SetActive(false);
        soldier.gameObject.SetActive(true);
        // Together with the 0.3 s before the switch this reaches 1.5 s after the blast, so a
        // delayed swallow left over from the first life would have shown itself by now.
        host.StepSeconds(1.2f);

        Assert.False(soldier.eaten);
        Assert.Equal(0, player.exp);
    }

    [Fact]
    public void ASoldierDrawnIntoAHolePaysAndLeavesWithoutBeingMarkedEaten()
    {
        var (host, player, enemies) = City();
        var soldier = Spawn(host, enemies, new Vector3(6f, 0f, 0f));
        // Unlike a swallow, a hole pays at once, sets TakenByHole instead of eaten, and leaves the
        // soldier in enemyList until it goes.
        soldier.EnterHole(player.transform);
        Assert.Equal(10, player.exp);
        Assert.False(soldier.eaten);
        Assert.True(soldier.TakenByHole);
        Assert.Contains(soldier.transform, enemies.enemyList);
        Assert.Equal(1, GameStats.Current.SwallowedCount(EnemyKind.soldier));
        host.StepSeconds(1.3f);
        Assert.False(soldier.gameObject.activeSelf);
    }

    // Each step claims the soldier in one of the ways the game can: the creature's swallow, a blast (swallowed a
    // second later), a player bullet's knock-down (swallowed when the bullet pays), a black hole.
    [Theory]
    [InlineData("hole swallow")]
    [InlineData("hole hole")]
    [InlineData("hole blast")]
    [InlineData("limp hole swallow")]
    [InlineData("blast hole")]
    [InlineData("swallow hole")]
    public void WhicheverTakesASoldierFirstItIsPaidForOnceWithOnePopup(string steps)
    {
        var (host, player, enemies) = City();
        var soldier = Spawn(host, enemies, new Vector3(6f, 0f, 0f));
        var hole = new GameObject("Hole").transform;
        hole.position = soldier.transform.position;
        int popups = 0;
        bool pulsed = false;
        // Holds the popups visible at the last look. One that hides is removed, so a pooled popup
        // shown a second time counts as a new one.
        var shown = new HashSet<ClaimBanknoteEffect>();
        // Looks after each single step, because a popup or pulse can start and end between two
        // checks. The popup pool may still be null before the first popup, hence the empty
        // fallback.
        void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += host.DeltaTime)
            {
                host.Step();
                pulsed |= player.tweenInhalation.IsActive();
                foreach (var popup in soldier.panelItems!._effectPool ?? [])
                {
                    if (!popup.gameObject.activeInHierarchy)
                    {
                        shown.Remove(popup);
                    }
                    else if (shown.Add(popup))
                    {
                        popups++;
                    }
                }
            }
        }

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "hole": soldier.EnterHole(hole); break;
                case "swallow": soldier.BeEnten(player.posInhalation!, 0); break;
                case "limp": soldier.ActiveRagdoll(false); break;
                case "blast": soldier.StrikeOff(soldier.transform.position + Vector3.UnitX, player.posInhalation!, 5f, 300f); break;
            }

            // A tenth of a second between claims makes the second arrive while the first is still
            // under way.
            Run(0.1f);
        }

        // Long enough for a delayed claim to come due. In "hole blast" the blast lands at about
        // 0.1 s, so its swallow would fall near 1.1 s, well inside the 1.8 s run in total.
        Run(1.6f);
        Assert.False(soldier.gameObject.activeSelf);
        Assert.Equal(10, player.exp);
        Assert.Equal(1, GameStats.Current.SwallowedCount(EnemyKind.soldier));
        Assert.Equal(1, popups);

        // The creature pulses only for a soldier it swallowed itself.
        Assert.Equal(steps.StartsWith("swallow", StringComparison.Ordinal), pulsed);
    }

    [Fact]
    public void ASoldierDroppedHighDisappearsWithoutPaying()
    {
        var (host, player, enemies) = City();
        // The height of 3 is what makes it vanish, in about the time of the steps below. No claim
        // was made, so no experience is paid.
        var soldier = Spawn(host, enemies, new Vector3(6f, 3f, 0f));
        host.StepSeconds(0.25f);
        Assert.False(soldier.gameObject.activeSelf);
        Assert.Equal(0, player.exp);
    }

    [Fact]
    public void ASoldierSwallowedJustBeforeItLeavesPlayShowsItsPopupAndPulseAsItGoesAndNothingOfItReachesItsNextLife()
    {
        var (host, player, enemies) = City();
        var soldier = Spawn(host, enemies, new Vector3(6f, 3f, 0f));
        Assert.Equal(10, soldier.BeEnten(player.posInhalation!, 0));

        // Dropped onto a roof, it leaves play 0.2 s after it came, before its popup and pulse were due.
        while (soldier.gameObject.activeSelf)
        {
            host.Step();
        }

        var popups = soldier.panelItems!._effectPool;
        Assert.NotNull(popups);
        Assert.Single(popups, p => p.gameObject.activeInHierarchy);
        Assert.True(player.tweenInhalation.IsActive());

        var again = Spawn(host, enemies, new Vector3(-6f, 0f, 0f));
        Assert.Same(soldier, again);
        // Longer than the 1.3 s a swallow needs to finish, so a popup, payment or hide left from
        // the first life would come due during this wait.
        host.StepSeconds(1.5f);
        Assert.True(again.gameObject.activeSelf);
        Assert.Single(popups);
        Assert.Equal(10, player.exp);
    }

    [Fact]
    public void APooledSoldierComesBackReset()
    {
        var (host, player, enemies) = City();
        var soldier = Spawn(host, enemies, new Vector3(6f, 0f, 0f));
        soldier.BeEnten(player.posInhalation!, 0);
        host.StepSeconds(1.5f);
        Assert.False(soldier.gameObject.activeSelf);

        // The pool hands back the same object, so each check below is about state the swallow had
        // changed or a blast could have changed. The last one shows that the new life pays again.
        var again = Spawn(host, enemies, new Vector3(-6f, 0f, 0f));
        Assert.Same(soldier, again);
        Assert.False(again.eaten);
        Assert.True(again.canEnter);
        Assert.Equal(0f, again.addValue);
        Assert.True(again.GetComponent<Gorge.Platform.Physics.BoxCollider>()!.enabled);
        Assert.All(again.materialEnemy, m => Assert.Equal(0f, m.GetFloat(ComStringStatic.effectName)));
        Assert.Equal(Gorge.Platform.Animation.PuppetState.Alive, again.ragdoll!.state);
        Assert.True(again.rig!.isKinematic);
        Assert.False(again.ragdoll.isLimp);
        Assert.Equal(10, again.BeEnten(player.posInhalation!, 0));
    }

    [Fact]
    public void SoldiersChaseTheCreatureOverTheStreets()
    {
        var host = GameHost.InCity();
        // The creature is switched off so that it stays put and the soldiers do all the
        // approaching.
        GameSession.Player!.IsActive = false;
        // Gives the running spawner time to put soldiers in the list before the first average is
        // taken.
        host.StepSeconds(1.2f);
        var enemies = EnemyManager.Instance!;
        float before = Average(enemies);
        host.StepSeconds(3f);
        Assert.True(Average(enemies) < before - 3f);
    }

    [Theory]
    [InlineData(12f, 0f, 12f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(-84f, 0f, -84f)]
    public void SoldiersDroppedOffTheStreetsStillFindTheCreature(float x, float y, float z)
    {
        var host = GameHost.InQuietCity();
        var player = GameSession.Player!;
        player.IsActive = false;
        var template = Resources.Load(SoldierTemplate.ResourcePath)!;
        var enemies = EnemyManager.Instance!;
        // Bypasses Spawn on purpose: that helper sets the speed to zero, and here the soldier has
        // to walk.
        var ob = PoolManager.Instance!.CreatItem(PoolCategories.Soldier, template, enemies.enemyContainer, new Vector3(x, y, z));
        float start = Vector3.Distance(ob.transform.position, player.transform.position);
        host.StepSeconds(12f);
        float end = Vector3.Distance(ob.transform.position, player.transform.position);
        Assert.True(end < start - 10f, $"{start} -> {end} at {ob.transform.position}");
    }

    /// <summary>
    /// Mean ground distance of the listed enemies from the world origin, not from the player's
    /// transform, with height ignored. An empty list gives 0 / 0, which is NaN, and the comparison
    /// in the test then fails.
    /// </summary>
    private static float Average(EnemyManager enemies)
    {
        float sum = 0f;
        foreach (var t in enemies.enemyList)
        {
            sum += new Vector2(t.position.X, t.position.Z).Length();
        }

        return sum / enemies.enemyList.Count;
    }
}
