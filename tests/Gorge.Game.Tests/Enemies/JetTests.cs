/*
 * Follows a jet through approach, strike, swallowing, pause and reuse. The jet is two objects: a
 * root with the NavAgent, which is what enemyListTwo holds, and a body below it with the
 * behaviour, reached back through transPar. The agent steers the root until the attack; then it is
 * switched off and the animator flies the body, so the tests use agent.enabled to tell the phases
 * apart. WeaponsCity steps the game, and SkillManager's levelBigger decides whether the jet can be
 * swallowed.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Tests.Weapons;
using Gorge.Platform.Navigation;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Enemies;

public sealed class JetTests
{
    /// <summary>
    /// Takes a jet from the pool and lists its root by hand, as the wave code is bypassed. The
    /// behaviour is looked up in the children because it does not sit on the root.
    /// </summary>
    private static RafaleBehavior Spawn(WeaponsCity city, Vector3 at)
    {
        var template = Resources.Load(JetTemplate.ResourcePath)!;
        var ob = city.Pool.CreatItem(PoolCategories.Jet, template, city.Enemies.enemyContainer, at);
        city.Enemies.enemyListTwo.Add(ob.transform);
        city.Host.Step();
        return ob.GetComponentInChildren<RafaleBehavior>()!;
    }

    [Fact]
    public void StrikesWithBothMountedMissilesDuringTheManoeuvreThenSetsItsRootDownAndComesBackForAnotherPass()
    {
        var city = new WeaponsCity();
        city.Player.IsActive = false;
        var jet = Spawn(city, new Vector3(-48f, 0f, 48f));
        var root = jet.transPar!;
        var agent = root.GetComponent<NavAgent>()!;
        var marker = GameManager.Instance!.pointOfMissile!;
        var launches = new List<float>();
        int fired = GameStats.Current.FiredCount(FireKind.enemyMissile);
        // Turns the running missile count into launch times, one entry per missile, checked with
        // each frame.
        city.PerFrame = () =>
        {
            int now = GameStats.Current.FiredCount(FireKind.enemyMissile);
            for (; fired < now; fired++)
            {
                launches.Add(Time.time);
            }
        };

        float attack = city.StepUntil(() => !agent.enabled, 30f);
        Assert.Equal(JetTemplate.CruiseHeight, jet.transform.localPosition.Y, 1);
        Assert.True(jet.animator!.enabled);
        var spot = city.Player.transform.position;
        Assert.Equal(spot, jet.tempPlayerPos);
        Assert.Equal(new Vector3(spot.X, 0.1f, spot.Z), marker.position);
        // The first missile leaves in the frame the attack starts; the second follows 0.8 s later.
        Assert.Single(launches);
        Assert.Equal(attack, launches[0], 3);
        Assert.All(jet.missoleContainer, m => Assert.True(m.localScale.X < 1f || launches.Count == 1));

        city.StepFor(1f);
        Assert.Equal(2, launches.Count);
        Assert.Equal(0.8f, launches[1] - attack, 1);
        Assert.Equal(3.5f, marker.localScale.X, 2);
        // A launched missile's mounted model is shrunk to 0, and it is back at 1 by the next
        // approach.
        Assert.All(jet.missoleContainer, m => Assert.Equal(0f, m.localScale.X));

        float closed = city.StepUntil(() => agent.enabled, 6f);
        Assert.Equal(JetTemplate.ManoeuvreLength, closed - attack, 1);
        // The manoeuvre has carried the body away from its root. Before the agent takes over
        // again, the root is put on the ground right under the body, so that navigation goes on
        // from where the jet really is.
        Assert.Equal(0f, root.position.Y);
        Assert.Equal(jet.transform.position.X, root.position.X, 3);
        Assert.Equal(jet.transform.position.Z, root.position.Z, 3);
        Assert.False(jet.animator.enabled);
        Assert.Contains(jet.target!.target!, city.Enemies.randomPOs);

        // The marker goes 4.6 s after the attack (and takes half a second to shrink).
        city.StepUntil(() => Time.time - attack > 4.5f, 3f);
        Assert.True(marker.localScale.X > 1f);
        city.StepUntil(() => Time.time - attack > 5.2f, 3f);
        Assert.Equal(0f, marker.localScale.X, 2);

        city.StepUntil(() => jet.attckPath && !jet.attackBool, 60f);
        Assert.Same(city.Player.transform, jet.target!.target);
        Assert.All(jet.missoleContainer, m => Assert.Equal(1f, m.localScale.X));
        city.StepUntil(() => !agent.enabled, 40f);
        // One second covers the 0.8 s between the two missiles, so the second pass brings the
        // total to four.
        city.StepFor(1f);
        Assert.Equal(4, launches.Count);
    }

    /// <summary>
    /// The jet's level is 4, so 4 is refused and 5 swallows it for 40.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void IsSwallowedOnlyWithABiggerLevelAboveItsOwnAndThenLeavesThePlayWhole(int bigger, bool swallowed)
    {
        var city = new WeaponsCity();
        var jet = Spawn(city, new Vector3(-48f, 0f, 48f));
        var root = jet.transPar!;
        Assert.Equal(4, jet.rafaleLevel);
        SkillManager.Instance!.levelBigger = bigger;

        int paid = jet.BeEnten(city.Player.posInhalation!, 0);

        Assert.Equal(swallowed ? 40 : 0, paid);
        Assert.Equal(swallowed ? 1 : 0, GameStats.Current.SwallowedCount(EnemyKind.jet));
        // A swallowed jet leaves the list and loses its collider in the same call, whereas a
        // swallowed helicopter stays listed.
        Assert.Equal(!swallowed, city.Enemies.enemyListTwo.Contains(root));
        Assert.Equal(!swallowed, jet.GetComponent<Gorge.Platform.Physics.BoxCollider>()!.enabled);
        Assert.Equal(0, jet.BeEnten(city.Player.posInhalation!, 0));
        // The checks at 1.9 and 2.1 s enclose the moment the root is hidden, 2 s after the
        // swallow.
        city.StepFor(1.9f);
        Assert.True(root.gameObject.activeSelf);
        city.StepFor(0.2f);
        Assert.Equal(!swallowed, root.gameObject.activeSelf);
    }

    [Fact]
    public void BlastsAndBulletsLeaveItFlyingAndThePauseFreezesItsManoeuvre()
    {
        var city = new WeaponsCity();
        city.Player.IsActive = false;
        var jet = Spawn(city, new Vector3(-48f, 0f, 48f));
        var agent = jet.transPar!.GetComponent<NavAgent>()!;
        // Neither a blast nor a ragdoll call may bring the jet down: its agent stays on, it stays
        // listed, and the material effect stays at 0.
        jet.StrikeOff(jet.transform.position, jet.transform, 6f, 20000f);
        jet.ActiveRagdoll(false);
        Assert.True(agent.enabled);
        Assert.Contains(jet.transPar, city.Enemies.enemyListTwo);
        Assert.Equal(0f, jet.materialEnemy[0].GetFloat(ComStringStatic.effectName));

        city.StepUntil(() => !agent.enabled, 30f);
        city.StepFor(0.5f);
        city.Enemies.ControllerAttack(false);
        Assert.False(jet.animator!.enabled);
        // Taken half a second into the manoeuvre, when the body is moving fast, so an unchanged
        // position after 2 s proves that the pause holds it.
        var held = jet.transform.position;
        city.StepFor(2f);
        Assert.Equal(held, jet.transform.position);
        city.Enemies.ControllerAttack(true);
        // The agent coming back on shows that the manoeuvre carries on to its end after the pause.
        city.StepUntil(() => agent.enabled, 5f);
    }

    [Fact]
    public void APooledJetComesBackLevelArmedAndAimedAtTheCreature()
    {
        var city = new WeaponsCity();
        city.Player.IsActive = false;
        var jet = Spawn(city, new Vector3(-48f, 0f, 48f));
        var agent = jet.transPar!.GetComponent<NavAgent>()!;
        city.StepUntil(() => !agent.enabled, 30f);
        // By 1.2 s both missiles are gone and the body is away from its rest pose, so reuse has
        // the most to restore.
        city.StepFor(1.2f);
        SkillManager.Instance!.levelBigger = 5;
        jet.BeEnten(city.Player.posInhalation!, 0);
        city.StepFor(2.1f);
        Assert.False(jet.transPar.gameObject.activeSelf);

        var again = Spawn(city, city.Enemies.creatTankPos[2].position);
        Assert.Same(jet, again);
        // The body starts level above its root at cruise height, with nothing left of the
        // interrupted manoeuvre.
        Assert.Equal(new Vector3(0f, JetTemplate.CruiseHeight, 0f), again.transform.localPosition);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(Quaternion.Identity, again.transform.localRotation);
        Assert.All(again.missoleContainer, m => Assert.Equal(1f, m.localScale.X));
        Assert.Same(city.Player.transform, again.target!.target);
        Assert.False(again.attackBool);
        Assert.True(again.attckPath);
        // The agent fetched before the swallow can still be asked, because the same root came back
        // from the pool.
        Assert.True(agent.enabled);
        Assert.True(again.GetComponent<Gorge.Platform.Physics.BoxCollider>()!.enabled);
        Assert.Contains(again.transPar!, city.Enemies.enemyListTwo);
    }
}
