/*
 * Follows a helicopter through its life in the city: approach, attack run, retreat, being
 * swallowed or blasted, and return from the pool. Spawn takes one from the pool, and WeaponsCity
 * steps the game for a given time or until a condition holds. During a run attackBool is set and
 * the NavAgent is off; attckPath tells whether the current leg leads to the creature or to a
 * random point. Kills are counted in GameStats.Current, separately for swallowed and blasted.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Tests.Weapons;
using Gorge.Platform.Navigation;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Enemies;

public sealed class HelicopterTests
{
    /// <summary>
    /// Enters the helicopter in enemyListTwo by hand, since the wave code is bypassed, then steps a
    /// frame so that it has started up. After an earlier one was hidden, the result can be that
    /// same object again.
    /// </summary>
    private static helicopterBehavior Spawn(WeaponsCity city, Vector3 at)
    {
        var template = Resources.Load(HelicopterTemplate.ResourcePath)!;
        var ob = city.Pool.CreatItem(PoolCategories.Helicopter, template, city.Enemies.enemyContainer, at);
        city.Enemies.enemyListTwo.Add(ob.transform);
        city.Host.Step();
        return ob.GetComponent<helicopterBehavior>()!;
    }

    [Fact]
    public void FliesInDivesFiresEachLaunchPointAtTheMarkedSpotThenRetreatsAndComesBack()
    {
        var city = new WeaponsCity();
        city.Player.IsActive = false;
        var heli = Spawn(city, new Vector3(-48f, 0f, 48f));
        var marker = GameManager.Instance!.pointOfMissile!;
        // A third launch point is added to the list, so the three launches below show that the run
        // follows the list and not a fixed number.
        var third = new Gorge.Platform.Core.GameObject("LaunchC", heli.controllTr!);
        heli.shootPosContainer.Add(third.transform);
        var launches = new List<float>();
        int fired = GameStats.Current.FiredCount(FireKind.enemyMissile);
        // Runs with each frame and stores one time per newly counted missile. Two launches in the
        // same frame would give two equal entries instead of one lost.
        city.PerFrame = () =>
        {
            int now = GameStats.Current.FiredCount(FireKind.enemyMissile);
            for (; fired < now; fired++)
            {
                launches.Add(Time.time);
            }
        };

        float runStart = city.StepUntil(() => heli.attackBool, 30f);
        Assert.False(heli.GetComponent<NavAgent>()!.enabled);
        var spot = heli.tempPlayerPos;
        Assert.Equal(city.Player.transform.position, spot);
        // The marker takes x and z from the spot but lies at a fixed height of 0.1, just above the
        // street.
        Assert.Equal(new Vector3(spot.X, 0.1f, spot.Z), marker.position);
        var oldBody = heli.oldPos;

        city.StepFor(1f);
        Assert.Equal(2f, marker.localScale.X, 2);
        // This is 2.2 s into the run, when the body must have sunk more than one unit below the
        // place it started from.
        city.StepFor(1.2f);
        Assert.True(heli.controllTr!.position.Y < oldBody.Y - 1f, "the body dives toward the creature");

        float climbEnd = city.StepUntil(() => !heli.attackBool, 10f);
        Assert.Equal(3, launches.Count);
        for (int i = 0; i < 3; i++)
        {
            // Launches come 0.8 s apart, starting 0.8 s after the run begins: 0.8, 1.6 and 2.4 s.
            Assert.Equal(0.8f * (i + 1), launches[i] - runStart, 1);
        }

        Assert.Equal(5f, climbEnd - runStart, 1);
        // After the climb the agent is on again and heads for one of the random points; the
        // creature becomes the target only on the next approach.
        Assert.False(heli.attckPath);
        Assert.Contains(heli.target!.target!, city.Enemies.randomPOs);
        Assert.True(heli.GetComponent<NavAgent>()!.enabled);

        // The marker shrinks away 3 s after the last launch (plus its 0.5 s tween).
        city.StepUntil(() => Time.time - launches[2] > 3.6f, 5f);
        Assert.Equal(0f, marker.localScale.X, 2);

        city.StepUntil(() => heli.attckPath, 40f);
        Assert.Same(city.Player.transform, heli.target!.target);
        city.StepUntil(() => heli.attackBool, 40f);
    }

    [Fact]
    public void ACreatureOutOfRangeIsNotMarkedAndTheMissilesGoToTheLastSpot()
    {
        var city = new WeaponsCity();
        city.Player.IsActive = false;
        var heli = Spawn(city, new Vector3(-48f, 0f, 48f));
        // A recognisable spot is planted first, so that the check at the end can tell a kept value
        // from one overwritten with the creature's position.
        heli.tempPlayerPos = new Vector3(3f, 0f, 4f);
        var agent = heli.GetComponent<NavAgent>()!;
        // The lower bound leaves out an agent that has no distance to report yet; the upper one
        // stops a unit before the stand-off, while the run has not begun.
        city.StepUntil(() => agent.remainingDistance is > 0f and < HelicopterTemplate.StandOff + 1f, 30f);

        // The creature slips away just before the run begins; the helicopter keeps its last destination.
        heli.target!.target = null;
        city.Player.transform.position = new Vector3(60f, 0f, -60f);
        WeaponsCity.Sync();
        city.StepUntil(() => heli.attackBool, 5f);
        city.StepFor(2f);
        Assert.Equal(new Vector3(3f, 0f, 4f), heli.tempPlayerPos);
        // In a normal run the marker is at full size after a second. Two seconds in, a scale of 0
        // shows it was not put up.
        Assert.Equal(0f, GameManager.Instance!.pointOfMissile!.localScale.X);
    }

    /// <summary>
    /// The helicopter's level is 3 and the comparison is strict: 3 is refused and pays 0, while 4
    /// swallows it and pays 30.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void IsSwallowedOnlyWithABiggerLevelAboveItsOwn(int bigger, bool swallowed)
    {
        var city = new WeaponsCity();
        var heli = Spawn(city, new Vector3(-48f, 0f, 48f));
        Assert.Equal(3, heli.helicopterLevel);
        city.Host.Step();
        Gorge.Game.Skills.SkillManager.Instance!.levelBigger = bigger;
        int before = GameStats.Current.SwallowedCount(EnemyKind.helicopter);

        int paid = heli.BeEnten(city.Player.posInhalation!, 0);

        Assert.Equal(swallowed ? 30 : 0, paid);
        Assert.Equal(swallowed ? 1 : 0, GameStats.Current.SwallowedCount(EnemyKind.helicopter) - before);
        // A second call pays nothing in either case, as it is refused again or finds the
        // helicopter already swallowed.
        Assert.Equal(0, heli.BeEnten(city.Player.posInhalation!, 0));
        // Checks at 3.9 and 4.1 s enclose the moment a swallowed helicopter is hidden, 4 s after
        // the call. It stays in enemyListTwo even then.
        city.StepFor(3.9f);
        Assert.True(heli.gameObject.activeSelf);
        city.StepFor(0.2f);
        Assert.Equal(!swallowed, heli.gameObject.activeSelf);
        Assert.Contains(heli.transform, city.Enemies.enemyListTwo);
    }

    [Fact]
    public void ABlastBringsItDownOutOfTheFlyingListAndThePoolHandsItOutAgainReady()
    {
        var city = new WeaponsCity();
        city.Player.IsActive = false;
        var heli = Spawn(city, new Vector3(-48f, 0f, 48f));
        // The blast has to hit during the run, when tweens are moving the body, so that the reuse
        // below can show they are gone.
        city.StepUntil(() => heli.attackBool, 30f);

        heli.StrikeOff(heli.transform.position, heli.transform, 6f, 20000f);
        Assert.DoesNotContain(heli.transform, city.Enemies.enemyListTwo);
        Assert.False(heli.GetComponent<NavAgent>()!.enabled);
        Assert.Equal(1, GameStats.Current.BlastedCount(EnemyKind.helicopter));
        // A wreck that is hit again must not be counted twice, nor turn up among the swallowed.
        heli.StrikeOff(heli.transform.position, heli.transform, 6f, 20000f);
        Assert.Equal(1, GameStats.Current.BlastedCount(EnemyKind.helicopter));
        Assert.Equal(0, GameStats.Current.SwallowedCount(EnemyKind.helicopter));
        city.StepFor(4.1f);
        Assert.False(heli.gameObject.activeSelf);

        var again = Spawn(city, city.Enemies.creatTankPos[1].position);
        // The same object comes back, so each state the run and the blast changed must have been
        // reset: flags, agent, target, and the body's position and scale.
        Assert.Same(heli, again);
        Assert.False(again.attackBool);
        Assert.True(again.attckPath);
        Assert.True(again.GetComponent<NavAgent>()!.enabled);
        Assert.Same(city.Player.transform, again.target!.target);
        Assert.Equal(Vector3.Zero, again.controllTr!.localPosition);
        Assert.Equal(Vector3.One, again.controllTr.localScale);

        // The run's tweens died with the last time in play: the new one flies in undisturbed.
        city.StepFor(2f);
        Assert.False(again.attackBool);
        Assert.Equal(Vector3.Zero, again.controllTr.localPosition);
    }

    [Fact]
    public void SwallowedItsPiecesFlyIntoTheCreatureBlownUpTheyRainOnTheStreet()
    {
        var city = new WeaponsCity();
        city.Player.IsActive = false;
        city.Player.maxExp = 100000;
        var heli = Spawn(city, new Vector3(-48f, 0f, 48f));
        Assert.Equal(4, heli.absorbedItemContianer.Count);
        Gorge.Game.Skills.SkillManager.Instance!.levelBigger = 4;
        city.StepFor(3f);
        int exp = city.Player.exp;

        heli.BeEnten(city.Player.posInhalation!, 0);
        // The reward is what BeEnten returns; the call does not add it to the creature's
        // experience itself.
        Assert.Equal(exp, city.Player.exp);
        // The pieces leave kinematic mode so that forces can move them, and the animator is off so
        // that it no longer poses them.
        Assert.All(heli.absorbedItemContianer, part => Assert.False(part.rig!.isKinematic));
        Assert.False(heli.animator!.enabled);
        // The pieces are gone after about 3 s, before the whole helicopter is hidden at about 4 s.
        city.StepFor(3.1f);
        Assert.All(heli.absorbedItemContianer, part => Assert.False(part.gameObject.activeSelf));
        city.StepFor(1f);
        Assert.False(heli.gameObject.activeSelf);

        // Back from the pool whole, then blown up: a hundred times the blast flings every piece away.
        var again = Spawn(city, new Vector3(-48f, 0f, 48f));
        city.StepFor(3f);
        // Reuse must undo the swallowing: pieces visible again and kinematic, so that they ride
        // with the body.
        Assert.All(again.absorbedItemContianer, part => Assert.True(part.gameObject.activeSelf && part.rig!.isKinematic));
        var cabin = again.absorbedItemContianer[0].transform;
        var before = cabin.position;
        Assert.True(before.Y > 4f);
        // The centre of the blast lies one unit below the cabin, so the push on it points upward.
        again.StrikeOff(before + new Vector3(0f, -1f, 0f), again.transform, 6f, 20000f);
        Assert.All(again.absorbedItemContianer, part => Assert.False(part.rig!.isKinematic));
        city.StepFor(0.5f);
        Assert.True(Vector3.Distance(before, cabin.position) > 5f);
        // Together with the half second above this makes 4.1 s, past the point where the wreck is
        // hidden.
        city.StepFor(3.6f);
        Assert.False(again.gameObject.activeSelf);
    }
}
