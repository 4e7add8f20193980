/*
 * Checks the mech's hit points, swallowing, arrival through the spawner and missile attacks by
 * running the whole game headless and stepping simulated time. Most tests start from City, which
 * places the mech, switches it on and runs one step, then act on it directly and read back its
 * public state, the GameStats counters and the pools. The game objects are reached through static
 * instances that GameHost sets up, so a host must be built before anything else is touched. Waits
 * are chosen to fall just before or after a timed event, so changing a duration in the mech means
 * rechecking the sums here.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Hosting;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;

namespace Gorge.Game.Tests.Enemies;

public sealed class MechTests
{
    /// <summary>The city with the spawner off and the mech brought in as the spawner does, <paramref name="distance"/> north of the creature.</summary>
    private static (HeadlessHost Host, PlayerBehavior Player, GundamBehavior Mech, EnemyManager Enemies) City(float distance = 60f)
    {
        var host = GameHost.InQuietCity();
        var enemies = EnemyManager.Instance!;
        var player = GameSession.Player!;
        // With a reach this small the creature's own scan does not swallow anything, so the mech
        // changes only through what a test does to it.
        player.overSphereRidus = 0.01f;
        var mech = enemies.gundam!.GetComponent<GundamBehavior>()!;
        Assert.False(mech.gameObject.activeSelf);
        mech.transform.position = player.transform.position + new Vector3(0f, 0f, distance);
        mech.gameObject.SetActive(true);
        enemies.enemyListTwo.Add(mech.transform);
        // Zero speed pins the mech at the requested distance. Tests on range and aim depend on
        // that, and the walking test has to give the speed back.
        mech.GetComponent<NavAgent>()!.maxSpeed = 0f;
        // This step already runs the mech's first update. At a distance of 12 its first attack has
        // therefore begun by the time City returns, while at 40 or 60 it has not.
        host.Step();
        return (host, player, mech, enemies);
    }

    private static int MissilesFired => GameStats.Current.FiredCount(FireKind.enemyMissile);

    [Fact]
    public void AFreshMechSurvivesNineBlastsAndIsSwallowedAtTheTenthWhateverTheBiggerLevel()
    {
        var (host, player, mech, enemies) = City();
        Assert.Equal(1000f, mech.blood);
        Assert.Equal(1f, mech.barbloodImage!.fillAmount);
        Assert.True(mech.barRoot!.gameObject.activeSelf);
        Assert.Equal(6, mech.gundamLevel);
        Assert.Equal(60, mech.giveValue);
        Assert.Equal(0, mech.playerBiggerLevel);
        int exp = player.exp;

        // Each blast takes 100 whatever its force, so nine leave 1000 - 900 = 100 and the bar at
        // 100 / 1000 = 0.1.
        for (int i = 0; i < 9; i++)
        {
            mech.StrikeOff(mech.transform.position, player.transform, 6f, 20000f);
        }

        Assert.Equal(100f, mech.blood);
        Assert.Equal(0.1f, mech.barbloodImage.fillAmount, 4);
        Assert.False(mech.eaten);
        // A direct swallow is still refused here, because the bigger level is 0 and the mech's
        // level is 6.
        Assert.Equal(0, mech.BeEnten(player.posInhalation!, 0));

        // The tenth blast empties the hit points and drops the mech's level to 0, which a bigger
        // level of 0 can match. The swallow then pays 60 and pulls toward posInhalation, although
        // the blast was given the player's own transform.
        mech.StrikeOff(mech.transform.position, player.transform, 6f, 20000f);
        Assert.True(mech.eaten);
        Assert.Equal(0, mech.gundamLevel);
        Assert.Equal(exp + 60, player.exp);
        Assert.Same(player.posInhalation, mech.eatenPos);
        Assert.False(mech.GetComponent<BoxCollider>()!.enabled);
        Assert.DoesNotContain(mech.transform, enemies.enemyListTwo);
        Assert.Equal(1, GameStats.Current.SwallowedCount(EnemyKind.mech));

        // Blasts on a swallowed mech pay nothing more.
        mech.StrikeOff(mech.transform.position, player.transform, 6f, 20000f);
        Assert.Equal(exp + 60, player.exp);

        host.StepSeconds(1.3f);
        Assert.False(mech.gameObject.activeSelf);
        Assert.False(mech.barRoot.gameObject.activeSelf);

        // Brought back: full hit points, its level again, listed again.
        mech.gameObject.SetActive(true);
        // The swallow took the mech off the list, so the test lists it again by hand, as City does
        // after switching it on.
        enemies.enemyListTwo.Add(mech.transform);
        host.Step();
        Assert.Equal(1000f, mech.blood);
        Assert.Equal(1f, mech.barbloodImage.fillAmount);
        Assert.Equal(6, mech.gundamLevel);
        Assert.False(mech.eaten);
        Assert.True(mech.GetComponent<BoxCollider>()!.enabled);
        Assert.Contains(mech.transform, enemies.enemyListTwo);
    }

    [Fact]
    public void APlayerMissileLandingOnTheMechTakesOneHundredHitPoints()
    {
        var (host, _, mech, _) = City(distance: 40f);
        var template = Platform.Scenes.Resources.Load(ProjectileTemplates.MissilePath)!;
        // The mech stands to the north, so the missile starts 8 units short of it on the
        // creature's side and 2 units up, then is thrown at the mech's position.
        var missile = PoolManager.Instance!.CreatBullet<MissileBehavior>(CreatBullet.Missile, template, mech.transform.position + new Vector3(0f, 2f, -8f))!;
        host.Step();
        missile.ThrowGrenade(mech.transform.position);
        host.StepSeconds(1.2f);
        Assert.Equal(900f, mech.blood);
        Assert.Equal(0.9f, mech.barbloodImage!.fillAmount, 4);
        Assert.False(mech.eaten);
    }

    /// <summary>
    /// The threshold is inclusive: 6 equals the mech's level and pays, 5 does not. The second
    /// BeEnten must give 0 in all four rows, either because the mech is already eaten or because it
    /// is still too big.
    /// </summary>
    [Theory]
    [InlineData(6, 60)]
    [InlineData(7, 60)]
    [InlineData(5, 0)]
    [InlineData(0, 0)]
    public void TheCreatureSwallowsTheMechOnceItsBiggerLevelReachesTheMechs(int bigger, int paid)
    {
        var (_, player, mech, _) = City();
        mech.PlayerBiggerLevelWasChanged(bigger);
        Assert.Equal(paid, mech.BeEnten(player.posInhalation!, 0));
        Assert.Equal(paid > 0, mech.eaten);
        Assert.Equal(0, mech.BeEnten(player.posInhalation!, 0));
    }

    [Fact]
    public void TheMechFollowsTheBiggerLevelOfTheSkillManager()
    {
        var (_, _, mech, _) = City();
        // Goes through the real skill manager instead of calling PlayerBiggerLevelWasChanged,
        // which proves that the mech hears of the change from there.
        SkillManager.Instance!.BiggerUp();
        Assert.Equal(1, mech.playerBiggerLevel);
    }

    [Fact]
    public void TheSpawnersJetStepBringsTheMechInFromLevelElevenOnceAtATime()
    {
        var host = GameHost.InQuietCity();
        var enemies = EnemyManager.Instance!;
        var mech = enemies.gundam!;
        // Level 10 is the last at which the jet step leaves the mech out, and 11 the first at
        // which it brings it in.
        enemies.levelNumber = 10;
        enemies.CreatRafale();
        Assert.False(mech.gameObject.activeSelf);

        enemies.levelNumber = 11;
        enemies.CreatRafale();
        Assert.True(mech.gameObject.activeSelf);
        // It arrives at zero scale and grows to full size within the 0.9 s stepped below.
        Assert.Equal(Vector3.Zero, mech.localScale);
        // A repeated call while the mech is in play must add neither a second list entry nor a
        // second spawn count.
        enemies.CreatRafale();
        Assert.Single(enemies.enemyListTwo, t => t == mech);
        Assert.Equal(1, GameStats.Current.SpawnedCount(EnemyKind.mech));

        host.StepSeconds(0.9f);
        Assert.Equal(Vector3.One, mech.localScale);
        Assert.Equal(EnemyKind.mech, mech.GetComponent<GundamBehavior>()!.Kind);
    }

    [Fact]
    public void TheFirstAppearanceTakesItsLevelFromItsTypeNotFromTheUnsetExperienceValue()
    {
        var host = GameHost.InCity();
        var mech = EnemyManager.Instance!.gundam!.GetComponent<GundamBehavior>()!;
        mech.gameObject.SetActive(true);
        // Read before any step has run. The level must already be 6 on activation, while giveValue
        // is checked only after the step.
        Assert.Equal(6, mech.gundamLevel);
        Assert.Equal(0, mech.BeEnten(GameSession.Player!.transform, 0));
        host.Step();
        Assert.Equal(60, mech.giveValue);
    }

    [Fact]
    public void WithTheCreatureInRangeItFiresEveryFiveSecondsFromAlternateLaunchersStartingWithTheSecond()
    {
        // Counting from the step inside City, the checks fall at 0.55 s (first shot), 2.75 s
        // (marker gone), 5.6 s (second shot) and 10.6 s (third shot).
        var (host, player, mech, _) = City(distance: 12f);
        var launchers = mech.luncher;
        Assert.Equal(2, launchers.Count);

        // The first attack comes at once: the marker grows on the creature's spot while the turret turns.
        Assert.Equal(0, MissilesFired);
        var marker = mech.pointOfMissile!;
        Assert.True(marker.gameObject.activeSelf);
        Assert.Equal(player.transform.position.X, marker.position.X, 3);
        Assert.Equal(player.transform.position.Z, marker.position.Z, 3);

        host.StepSeconds(0.55f);
        Assert.Equal(1, MissilesFired);
        // After a shot indexShoot names the launcher that has just fired, so it reads 1, 0, 1 over
        // the three attacks.
        Assert.Equal(1, mech.indexShoot);
        Assert.True(marker.localScale.X > 1.4f);

        host.StepSeconds(2.2f);
        Assert.False(marker.gameObject.activeSelf);

        // Reloaded at 5 s, fired after the turn.
        host.StepSeconds(2.85f);
        Assert.Equal(2, MissilesFired);
        Assert.Equal(0, mech.indexShoot);

        host.StepSeconds(5f);
        Assert.Equal(3, MissilesFired);
        Assert.Equal(1, mech.indexShoot);

        // Markers go back to the pool after each attack, so three attacks share one.
        Assert.Equal(1, PoolManager.Instance!.CountItems(PoolCategories.MechMissileMarker));
    }

    [Fact]
    public void ShotsComeFromTheLauncherMuzzleAndLandOnTheMarkedSpot()
    {
        var (host, player, mech, _) = City(distance: 12f);
        var target = player.transform.position;
        host.StepSeconds(0.55f);
        // Single also asserts that exactly one enemy missile is in flight.
        var missile = PoolManager.Instance!.bulletContainer[CreatBullet.tankMissile].Select(m => m.GetComponent<MissileEnemy>()!).Single(m => m.gameObject.activeSelf);
        Assert.True(Vector3.Distance(mech.luncher[1].position, missile.startPos) < 0.5f, missile.startPos.ToString());
        Assert.Equal(target, missile.endPos);

        // The turret turns back to rest after the shot.
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(mech.oldTurretRotation, mech.turretOb!.localEulerAngles) < 0.5f);
    }

    [Fact]
    public void TheMechWalksUpTheStreetTowardTheCreature()
    {
        var (host, player, mech, _) = City(distance: 40f);
        var agent = mech.GetComponent<NavAgent>()!;
        // Undoes the zero speed set by City. The mech must then come more than 8 units closer in 8
        // s.
        agent.maxSpeed = MechTemplate.WalkSpeed;
        float before = Vector3.Distance(player.transform.position, mech.transform.position);
        host.StepSeconds(8f);
        float after = Vector3.Distance(player.transform.position, mech.transform.position);
        Assert.True(after < before - 8f, $"{before} -> {after}");
        Assert.True(agent.enabled);
    }

    [Fact]
    public void OutOfRangeTheMechHoldsItsFire()
    {
        var (host, _, mech, _) = City(distance: 40f);
        // Six seconds outlasts the 5 s reload, so a timer below zero shows a mech that is ready to
        // fire and held back only by range.
        host.StepSeconds(6f);
        Assert.Equal(0, MissilesFired);
        Assert.True(mech.timer < 0f);
        Assert.Equal(0, PoolManager.Instance!.CountItems(PoolCategories.MechMissileMarker));
    }

    [Fact]
    public void AMissingLauncherLosesThatShotOnly()
    {
        // Starting at 60 keeps the first attack from beginning inside City, which leaves time to
        // remove the launcher before the mech is moved into range.
        var (host, _, mech, _) = City(distance: 60f);
        mech.luncher.RemoveAt(1);
        using var log = new LogCapture();
        mech.transform.position = GameSession.Player!.transform.position + new Vector3(0f, 0f, 12f);
        // The first shot belongs to index 1, which is gone: one error is logged and no missile
        // leaves. The turn is still used up, so the next attack, 5 s later, fires from index 0.
        host.StepSeconds(0.6f);
        Assert.Equal(0, MissilesFired);
        Assert.Single(log.Errors);

        host.StepSeconds(5f);
        Assert.Equal(1, MissilesFired);
        Assert.Equal(0, mech.indexShoot);
    }

    [Fact]
    public void LeavingPlayMidAttackTakesItsMarkerAwayAndRestsItsGuns()
    {
        var (host, _, mech, _) = City(distance: 12f);
        var marker = mech.pointOfMissile!;
        Assert.True(marker.gameObject.activeSelf);
        // Late enough for the shot at about half a second, yet early enough that the launcher's
        // slide is still away from its rest at local zero.
        host.StepSeconds(0.7f);
        Assert.Equal(1, MissilesFired);
        var slide = mech.luncher[1].parent!;
        var rest = Vector3.Zero;
        Assert.NotEqual(rest, slide.localPosition);

        mech.gameObject.SetActive(false);
        host.StepSeconds(1f);
        Assert.False(marker.gameObject.activeSelf);
        Assert.Equal(1, MissilesFired);
        Assert.Equal(rest, slide.localPosition);
        // The tolerance is far tighter than the 0.5 allowed after a normal swing back, since
        // leaving play must put the turret exactly at rest.
        Assert.True(Vector3.Distance(mech.oldTurretRotation, mech.turretOb!.localEulerAngles) < 1e-3f);
    }
}
