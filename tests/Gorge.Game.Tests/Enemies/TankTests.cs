/*
 * Checks the tank's template, its timed missile attack, the ways it is swallowed, blasted or drawn
 * into a hole, and its return from the pool. The constructor builds a quiet city and keeps the
 * objects the tests share, and Spawn puts a tank into it. An attack runs as a chain: the timer
 * passes zero with the creature in range, the ground marker grows on its spot, the turret turns,
 * the missile leaves and the turret swings back. A tank is made of parts with their own bodies and
 * materials, so swallowing and blasts are checked part by part. Waits are summed against these
 * delays, so a changed duration shifts several tests.
 */
using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Scenes;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Enemies;

public sealed class TankTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so these fields and the city
    /// behind them start fresh for each theory row as well.
    /// </summary>
    private readonly HeadlessHost host;
    private readonly PlayerBehavior player;
    private readonly EnemyManager enemies;
    private readonly SkillManager skills;
    /// <summary>
    /// The marker belongs to GameManager, not to a tank. It stays active and is hidden by a scale
    /// of zero, so the tests read its scale to tell whether an attack is being shown.
    /// </summary>
    private readonly Transform marker;

    public TankTests()
    {
        host = GameHost.InQuietCity();
        enemies = GameSession.Enemies!;
        player = GameSession.Player!;
        skills = GameSession.Skills!;
        marker = GameManager.Instance!.pointOfMissile!;

        // Nothing is swallowed unless a test asks for it.
        player.overSphereRidus = 0.01f;
    }

    /// <summary>
    /// Draws a tank from the pool, lists it and runs one step so that its first update is done.
    /// Parked sets the speed to zero, which keeps the distance to the creature as given.
    /// </summary>
    private TankBehavior Spawn(Vector3 at, bool parked = true)
    {
        var template = Resources.Load(TankTemplate.ResourcePath)!;
        var ob = PoolManager.Instance!.CreatItem(PoolCategories.Tank, template, enemies.enemyContainer, at);
        enemies.enemyList.Add(ob.transform);
        if (parked)
        {
            ob.GetComponent<NavAgent>()!.maxSpeed = 0f;
        }

        host.Step();
        return ob.GetComponent<TankBehavior>()!;
    }

    /// <summary>
    /// Converts the turret's local rotation to Euler angles so that it can be compared with
    /// TurretRest, whichever way the tank itself faces.
    /// </summary>
    private static Vector3 TurretEuler(TankBehavior tank) => Rotation.ToEuler(tank.turretOb!.localRotation);

    [Fact]
    public void TheTemplateIsALevelThreeTankOfSixPartsWithATurretALaunchPointAndTheEnemyMissile()
    {
        var tank = Spawn(new Vector3(0f, 0f, 15f));
        Assert.Equal(CreatTytpe.LevelEnemy03, tank.slefTytpe);
        Assert.Equal(20, tank.giveValue);
        Assert.Equal(2, tank.tankLevel);
        Assert.Equal(EnemyKind.tank, tank.Kind);
        Assert.Equal(GameLayers.Enemy, tank.gameObject.layer);
        Assert.Equal(6, tank.absorbedItemContianer.Count);
        // The tank holds no materials of its own. The swallow effect is drawn through the
        // materials of its six parts.
        Assert.Empty(tank.materialEnemy);
        Assert.All(tank.absorbedItemContianer, part =>
        {
            Assert.NotEmpty(part.materialEnemy);
            // At rest the parts are carried along by the tank: kinematic and with their colliders
            // off, so physics does not move them.
            Assert.True(part.rig!.isKinematic);
            Assert.False(part._collider!.enabled);
        });

        // Each part draws on its own material instances, so one tank's swallow leaves the others alone.
        var twin = Spawn(new Vector3(10f, 0f, 15f));
        Assert.DoesNotContain(twin.absorbedItemContianer[0].materialEnemy[0], tank.absorbedItemContianer[0].materialEnemy);
        // The turret is itself one of the six parts, so whatever knocks parts loose or swallows
        // them can act on it too.
        Assert.Contains(tank.absorbedItemContianer, p => ReferenceEquals(p.transform, tank.turretOb));
        Assert.NotNull(tank.shootPos);
        Assert.NotNull(tank.missilPrefabs!.GetComponent<MissileEnemy>());
        Assert.Equal(15f, tank.shootTime);
        Assert.Equal(Vector3.Zero, marker.localScale);
        Assert.True(marker.gameObject.activeInHierarchy);
    }

    [Fact]
    public void EveryFifteenSecondsItMarksTheCreaturesSpotAimsAndFiresThenSwingsTheTurretBack()
    {
        var tank = Spawn(new Vector3(0f, 0f, 15f));
        int shots() => GameStats.Current.FiredCount(FireKind.enemyMissile);
        player.transform.position = new Vector3(1.5f, 0f, -0.5f);

        // A fresh tank waits out a full 15 s reload before its first attack, unlike the mech,
        // which attacks at once.
        host.StepSeconds(14.9f);
        Assert.Equal(Vector3.Zero, marker.localScale);
        Assert.Equal(0, shots());

        host.StepSeconds(0.2f);
        Assert.Equal(new Vector3(1.5f, 0.1f, -0.5f), marker.position);
        Assert.Equal(new Vector3(1.5f, 0f, -0.5f), tank.tempPlayerPos);
        // The timer is set back to 15 when the attack begins, not when the missile leaves, and has
        // lost only a few frames by now.
        Assert.InRange(tank.timer, 14.7f, 15f);

        // The creature walks on; the shot goes where it stood.
        player.transform.position = new Vector3(-6f, 0f, 0f);
        // About 0.6 s into the attack the marker is at full size and the turret is on target, but
        // the missile has not left.
        host.StepSeconds(0.6f);
        Assert.Equal(2f, marker.localScale.X, 2);
        Assert.Equal(0, shots());
        var aim = tank.shootPos!.position - tank.turretOb!.position;
        var toMark = tank.tempPlayerPos - tank.turretOb.position;
        // Compares directions on the ground plane only. A dot product above 0.99 means the barrel
        // is within about 8 degrees of the mark.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(aim.X, 0f, aim.Z)), Vector3.Normalize(new Vector3(toMark.X, 0f, toMark.Z))) > 0.99f);

        host.StepSeconds(0.6f);
        Assert.Equal(1, shots());
        var missile = PoolManager.Instance!.bulletContainer[CreatBullet.tankMissile][0].GetComponent<MissileEnemy>()!;
        Assert.Equal(tank.tempPlayerPos, missile.endPos);

        // The creature had walked off the mark, so its blood is still 100 after the missile has
        // had time to land.
        host.StepSeconds(3f);
        Assert.Equal(Vector3.Zero, marker.localScale);
        Assert.True(Vector3.Distance(TankBehavior.TurretRest, TurretEuler(tank)) < 0.5f, $"turret at {TurretEuler(tank)}");
        Assert.Equal(100, player.blood);

        // The next attack comes 15 s after this one began, not earlier.
        host.StepSeconds(11f);
        Assert.Equal(1, shots());
        Assert.Equal(new Vector3(-6f, 0.1f, 0f), marker.position);
        host.StepSeconds(1.6f);
        Assert.Equal(2, shots());
    }

    [Fact]
    public void ItsMissileCostsTheCreatureFiveBloodWhenItStaysOnTheMark()
    {
        Spawn(new Vector3(0f, 0f, 15f));
        // The attack starts at 15 s and the missile leaves a little over a second later, which
        // leaves time for it to land. One hit takes 100 to 95.
        host.StepSeconds(17.5f);
        Assert.Equal(95, player.blood);
    }

    [Fact]
    public void ACreatureBeyondTwentyThreeUnitsIsNeverFiredAtAndIsAttackedTheFrameItComesWithin()
    {
        var tank = Spawn(new Vector3(0f, 0f, 26f));
        // The countdown runs on below zero while the creature is out of range, so the attack is
        // due the moment it comes near.
        host.StepSeconds(40f);
        Assert.Equal(0, GameStats.Current.FiredCount(FireKind.enemyMissile));
        Assert.True(tank.timer < 0f);
        Assert.Equal(Vector3.Zero, marker.localScale);

        // Moves the creature from beyond the limit to 26 - 4 = 22 units away, just inside 23. A
        // single step must then reset the timer and place the marker.
        player.transform.position = new Vector3(0f, 0f, 4f);
        host.Step();
        Assert.Equal(tank.shootTime, tank.timer, 1);
        Assert.Equal(new Vector3(0f, 0.1f, 4f), marker.position);
    }

    /// <summary>
    /// The bigger level has to exceed the tank's level of 2, so 2 is refused and 3 succeeds. The
    /// mech differs: there an equal level is enough.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void ItIsSwallowedOnlyOnceTheBiggerLevelIsAboveItsOwn(int bigger, bool swallowed)
    {
        var tank = Spawn(new Vector3(0f, 0f, 6f));
        skills.levelBigger = bigger;
        int paid = tank.BeEnten(player.posInhalation!, 0);

        Assert.Equal(swallowed ? 20 : 0, paid);
        Assert.Equal(!swallowed, tank.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(!swallowed, tank.GetComponent<NavAgent>()!.enabled);
        Assert.Equal(swallowed, tank.IsWrecked);
        Assert.All(tank.absorbedItemContianer, part =>
        {
            Assert.Equal(!swallowed, part.rig!.isKinematic);
            // Swallowing frees each part's body and switches on its material effect. A refused
            // swallow must leave both untouched.
            Assert.Equal(swallowed ? AbsorbedItem.SwallowStrength : 0f, part.materialEnemy[0].GetFloat(ComStringStatic.effectName));
        });

        // The value is returned, but neither the tank nor its parts pay it.
        Assert.Equal(0, player.exp);
        Assert.Equal(swallowed ? 1 : 0, GameStats.Current.SwallowedCount(EnemyKind.tank));
        Assert.Equal(0, GameStats.Current.BlastedCount(EnemyKind.tank));
        // A swallowed soldier is taken off enemyList at once, but a swallowed tank is still
        // listed.
        Assert.Contains(tank.transform, enemies.enemyList);

        // The two waits bracket the hide at about 3 s: still in play after 2.9 s, gone after 3.1
        // s.
        host.StepSeconds(2.9f);
        Assert.True(tank.gameObject.activeSelf);
        if (swallowed)
        {
            // Each part's material is given the point it is drawn to, which must be the creature's
            // posInhalation.
            var hole = tank.absorbedItemContianer[0].materialEnemy[0].GetVector(ComStringStatic.HolePosName);
            Assert.True(tank.absorbedItemContianer[0].materialEnemy[0].GetFloat(ComStringStatic.rangeName) > 0f);
            Assert.True(Vector3.Distance(new Vector3(hole.X, hole.Y, hole.Z), player.posInhalation!.position) < 0.01f);
        }

        host.StepSeconds(0.2f);
        Assert.Equal(!swallowed, tank.gameObject.activeSelf);
        Assert.Equal(0, player.exp);
    }

    [Fact]
    public void TheCreaturesScanSwallowsItWhenLevelAndBiggerAllow()
    {
        var tank = Spawn(new Vector3(0f, 0f, 5f));
        skills.levelBigger = 3;
        player.level = 2;
        // Widens the reach past the 5 units to the tank, so that the creature's own scan makes the
        // swallow and the test never calls BeEnten.
        player.overSphereRidus = 6.6f;
        host.Step();
        Assert.True(tank.IsWrecked);
        Assert.Equal(1, GameStats.Current.SwallowedCount(EnemyKind.tank));
        host.StepSeconds(3.1f);
        Assert.False(tank.gameObject.activeSelf);
    }

    [Fact]
    public void APooledTankComesBackWholeDrivingWithItsReloadCountdownCarriedOver()
    {
        var tank = Spawn(new Vector3(0f, 0f, 6f));
        // Local poses are noted before the swallow, since the loosened parts will move away from
        // them.
        var restingPlaces = tank.absorbedItemContianer.ConvertAll(p => (p.transform.localPosition, p.transform.localRotation));
        skills.levelBigger = 5;
        tank.BeEnten(player.posInhalation!, 0);
        host.StepSeconds(3.2f);
        Assert.False(tank.gameObject.activeSelf);
        Assert.All(tank.absorbedItemContianer, p => Assert.False(p.gameObject.activeSelf));
        // The timer stands still while the tank is in the pool. After one step back in play it may
        // have dropped by no more than 0.1.
        float countdown = tank.timer;

        var again = PoolManager.Instance!.CreatItem(PoolCategories.Tank, Resources.Load(TankTemplate.ResourcePath)!, enemies.enemyContainer, new Vector3(-20f, 0f, 20f));
        Assert.Same(tank.gameObject, again);
        // Turned on purpose: parts put back at their old world rotation would fail the local
        // comparison below.
        again.transform.rotation = Rotation.Euler(0f, 70f, 0f);
        host.Step();
        Assert.False(tank.IsWrecked);
        Assert.True(tank.GetComponent<BoxCollider>()!.enabled);
        Assert.True(tank.GetComponent<NavAgent>()!.enabled);
        Assert.InRange(tank.timer, countdown - 0.1f, countdown);
        for (int i = 0; i < tank.absorbedItemContianer.Count; i++)
        {
            var part = tank.absorbedItemContianer[i];
            Assert.True(part.gameObject.activeSelf);
            Assert.True(part.rig!.isKinematic);
            Assert.False(part._collider!.enabled);
            Assert.False(part.beEatenBool);
            Assert.All(part.materialEnemy, m =>
            {
                Assert.Equal(0f, m.GetFloat(ComStringStatic.effectName));
                Assert.Equal(0f, m.GetFloat(ComStringStatic.rangeName));
            });
            // Position is held to a thousandth of a unit and rotation to half a degree, both
            // relative to each part's parent.
            Assert.True(Vector3.Distance(restingPlaces[i].localPosition, part.transform.localPosition) < 1e-3f, part.name);
            Assert.True(Rotation.Angle(restingPlaces[i].localRotation, part.transform.localRotation) < 0.5f, part.name);
        }

        // The run's count is once per time in play: the second swallow counts again.
        tank.BeEnten(player.posInhalation!, 0);
        Assert.Equal(2, GameStats.Current.SwallowedCount(EnemyKind.tank));
    }

    [Fact]
    public void ABlastStopsItKnocksLooseThePartsTheBiggerLevelAllowsAndItLeavesFourSecondsLater()
    {
        var tank = Spawn(new Vector3(0f, 0f, 12f));
        // With a bigger level of 1, only parts whose levelSelf is 0 or 1 may come loose. The
        // others must stay fixed to the tank.
        skills.levelBigger = 1;
        var centre = tank.transform.position + new Vector3(1f, 0f, 0f);
        var before = tank.absorbedItemContianer.ConvertAll(p => p.transform.position);
        tank.StrikeOff(centre, player.transform, 6f, 20000f);

        Assert.False(tank.GetComponent<NavAgent>()!.enabled);
        // One blast wrecks the tank and stops its agent even though some of its parts hold.
        Assert.True(tank.IsWrecked);
        host.StepSeconds(0.5f);
        for (int i = 0; i < tank.absorbedItemContianer.Count; i++)
        {
            var part = tank.absorbedItemContianer[i];
            bool loose = part.levelSelf <= 1;
            Assert.Equal(!loose, part.rig!.isKinematic);
            float moved = Vector3.Distance(before[i], part.transform.position);
            // Loose parts must have moved more than 0.3 units, and held ones less than a
            // thousandth, which also shows that the tank itself did not slide.
            Assert.True(loose ? moved > 0.3f : moved < 1e-3f, $"{part.name} (level {part.levelSelf}) moved {moved}");
            Assert.True(part.transform.position.Y > -0.05f, $"{part.name} sank to {part.transform.position}");
        }

        Assert.Equal(1, GameStats.Current.BlastedCount(EnemyKind.tank));
        Assert.Equal(0, GameStats.Current.SwallowedCount(EnemyKind.tank));
        // Adds up to 3.9 s after the blast, with the tank still in play. The 0.2 s that follow
        // take it past the 4 s at which it leaves.
        host.StepSeconds(3.4f);
        Assert.True(tank.gameObject.activeSelf);
        host.StepSeconds(0.2f);
        Assert.False(tank.gameObject.activeSelf);
    }

    [Fact]
    public void HidesLeftFromRepeatedBlastsDoNotReachTheTanksNextTimeInPlay()
    {
        var tank = Spawn(new Vector3(0f, 0f, 12f));
        skills.levelBigger = 5;
        tank.StrikeOff(tank.transform.position, player.transform, 6f, 20000f);
        host.StepSeconds(2f);
        // A second blast 2 s after the first. The tank still leaves at about 4 s, so a hide
        // started by this blast would come due near 6 s, when the tank is back in play.
        tank.StrikeOff(tank.transform.position, player.transform, 6f, 20000f);
        host.StepSeconds(2.1f);
        Assert.False(tank.gameObject.activeSelf);

        var again = PoolManager.Instance!.CreatItem(PoolCategories.Tank, Resources.Load(TankTemplate.ResourcePath)!, enemies.enemyContainer, new Vector3(0f, 0f, 12f));
        Assert.Same(tank.gameObject, again);
        // Covers the moment, about 1.9 s into the new life, at which a leftover hide would strike
        // the tank or one of its parts.
        host.StepSeconds(3f);
        Assert.True(tank.gameObject.activeSelf);
        Assert.All(tank.absorbedItemContianer, p => Assert.True(p.gameObject.activeSelf, p.name));
    }

    [Fact]
    public void APlayerBulletLeavesItDrivingAndAWreckFiresNoMore()
    {
        var tank = Spawn(new Vector3(0f, 0f, 15f));
        // Knocking down a tank leaves its agent running, whereas a blast switches it off.
        tank.ActiveRagdoll(false);
        Assert.True(tank.GetComponent<NavAgent>()!.enabled);

        // Swallowed in the middle of an aim: the mark comes down and no missile follows.
        skills.levelBigger = 3;
        // A timer already below zero makes the attack start on the next step instead of after 15
        // s.
        tank.timer = -1f;
        host.Step();
        Assert.True(tank.IsInvoking() || marker.localScale.X > 0f);
        tank.BeEnten(player.posInhalation!, 0);
        // Well past the time from mark to shot, so a missile still pending would have been
        // counted.
        host.StepSeconds(2.5f);
        Assert.Equal(0, GameStats.Current.FiredCount(FireKind.enemyMissile));
        Assert.Equal(Vector3.Zero, marker.localScale);
    }

    [Fact]
    public void ATankTakenBackInTheMiddleOfAnAttackFiresNothingFromThePoolAndTakesItsMarkDown()
    {
        var tank = Spawn(new Vector3(0f, 0f, 15f));
        tank.timer = -1f;
        host.Step();
        Assert.True(marker.localScale.X > 0f);

        // Here the tank leaves play without being swallowed, so leaving must by itself cancel the
        // shot and hide the shared marker.
        tank.gameObject.SetActive(false);
        host.StepSeconds(2.5f);
        Assert.Equal(0, GameStats.Current.FiredCount(FireKind.enemyMissile));
        Assert.Equal(Vector3.Zero, marker.localScale);
    }

    [Fact]
    public void ABlackHoleTakesItWholeForItsExperienceAsItDoesAnyEnemy()
    {
        var tank = Spawn(new Vector3(0f, 0f, 12f));
        var body = tank.transform.Find(TankTemplate.BodyName)!;
        // Tilts the model away from its resting turn, so that the last check can tell whether it
        // was put back.
        body.localRotation = Rotation.Euler(20f, 10f, 0f);
        var hole = new GameObject("Hole").transform;
        tank.EnterHole(hole);
        // A hole pays the 20 experience to the player at once, while BeEnten on a tank only
        // returns the value.
        Assert.Equal(20, player.exp);
        Assert.Equal(1, GameStats.Current.SwallowedCount(EnemyKind.tank));

        // Taken and paid for: a second hole, or a swallow big enough for it (what a player bullet pays), adds nothing.
        tank.EnterHole(new GameObject("Hole2").transform);
        skills.levelBigger = 3;
        Assert.Equal(0, tank.BeEnten(player.posInhalation!, 0));
        Assert.Equal(20, player.exp);
        host.StepSeconds(1.3f);
        Assert.False(tank.gameObject.activeSelf);

        // Its return squares the model, which is not its first child, back to the model's own resting turn.
        Assert.True(Rotation.Angle(Rotation.Euler(TankTemplate.BodyTurn), body.localRotation) < 0.5f);
    }

    [Fact]
    public void ATankDrivesInFromItsSpawnPointWhenTheCityStartsAtLevelThree()
    {
        // Level and experience limit are stored before the city is built, because the game is to
        // start from them and bring in its tank right away.
        var store = new PersistentStore();
        store.SetInt(ComStringStatic.levelName, 3);
        store.SetInt(ComStringStatic.MaxExpName, 320);
        // Opened before the city is built, so warnings and errors logged during loading count as
        // well.
        using var log = new LogCapture();
        var city = GameHost.InCity(store: store);
        var spawner = GameSession.Enemies!;
        var creature = GameSession.Player!;
        creature.IsActive = false;
        Assert.Equal(1, GameStats.Current.SpawnedCount(EnemyKind.tank));
        var tank = spawner.enemyList.Find(t => t.GetComponent<TankBehavior>() != null)!;
        Assert.NotNull(tank);
        // Heights are flattened to zero, so only the place on the ground has to match one of the
        // spawn points.
        Assert.Contains(spawner.creatTankPos, p => Vector3.Distance(new Vector3(p.position.X, 0f, p.position.Z), new Vector3(tank.position.X, 0f, tank.position.Z)) < 0.5f);
        Assert.Same(tank.gameObject, PoolManager.Instance!.itemContainer[PoolCategories.Tank][0]);

        float start = Vector3.Distance(tank.position, creature.transform.position);
        city.StepSeconds(8f);
        float later = Vector3.Distance(tank.position, creature.transform.position);
        // More than 8 units closer after 8 s shows that the tank keeps driving toward the
        // creature, which was switched off above so that it does not move.
        Assert.True(later < start - 8f, $"the tank went from {start} to {later} away");
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
