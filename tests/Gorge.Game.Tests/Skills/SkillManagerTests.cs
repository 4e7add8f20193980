/*
 * Runs the skills of a headless city through their picks, their saved levels and the countdowns
 * that throw missiles, bullets and holes. City fills a store, builds the game on it and hands back
 * the host, the live SkillManager and the store, so a test calls it before it touches the
 * singletons the game sets up. Picks are made by calling the skills' Up methods, and game time
 * passes only when a test steps the host. What was thrown is then read back from the bullet pool
 * through Pooled, and Target places colliders for the skills to aim at.
 */
using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.Weapons;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Skills;

public sealed class SkillManagerTests
{
    /// <summary>
    /// The pairs go into the store before the city is built, because the skills take their levels
    /// from it as the city starts. Without pairs it is a fresh game with no skill owned.
    /// </summary>
    private static (HeadlessHost Host, SkillManager Skills, PersistentStore Store) City(params (string Key, int Value)[] saved)
    {
        var store = GameHost.StoreWith(saved);

        var host = GameHost.InQuietCity(store: store);
        return (host, SkillManager.Instance!, store);
    }

    /// <summary>A plain collider on the enemies' layer: something the skills can aim at.</summary>
    private static Transform Target(Vector3 at)
    {
        // The layer is what the skills' query looks for. The target is not in EnemyManager's
        // enemyList until a test adds it, which keeps "listed" and "in reach" apart.
        var target = new GameObject("Target") { layer = GameLayers.Enemy };
        target.transform.position = at;
        target.AddComponent<BoxCollider>().size = Vector3.One;
        return target.transform;
    }

    /// <summary>
    /// A kind that was never thrown has no entry in the container, so an empty list stands in for
    /// it. An existing list also holds objects that have left play and are inactive, so its length
    /// is not the number in flight.
    /// </summary>
    private static List<GameObject> Pooled(CreatBullet kind) =>
        PoolManager.Instance!.bulletContainer.TryGetValue(kind, out var list) ? list : new List<GameObject>();

    /// <summary>
    /// The index into periods is the level. The first pick only gives the skill and leaves the
    /// period alone, so entries 0 and 1 are equal; each later pick takes off 0.8 s for the missile
    /// or 0.2 s for the bullet. Level 6 gives 10 - 5 × 0.8 = 6 and 2 - 5 × 0.2 = 1.
    /// </summary>
    [Theory]
    [InlineData("Missile", new[] { 10f, 10f, 9.2f, 8.4f, 7.6f, 6.8f, 6f })]
    [InlineData("Bullet", new[] { 2f, 2f, 1.8f, 1.6f, 1.4f, 1.2f, 1f })]
    public void EachPickShortensThePeriodUntilTheCapAtSix(string key, float[] periods)
    {
        var (_, skills, store) = City();
        // Level and period are read through delegates because they change with each pick; a value
        // copied here would stay at its start.
        Func<int> level = key == "Missile" ? () => skills.levelMissile : () => skills.levelHoleBullet;
        Func<float> period = key == "Missile" ? () => skills.timerMissile : () => skills.timerBullet;
        Action up = key == "Missile" ? skills.MissileUp : skills.BulletUp;

        Assert.Equal(periods[0], period(), 4);
        for (int pick = 1; pick <= 6; pick++)
        {
            up();
            Assert.Equal(pick, level());
            Assert.Equal(pick, store.GetInt(key));
            Assert.Equal(periods[pick], period(), 4);
        }

        // The seventh pick is refused: nothing changes, nothing is saved.
        up();
        Assert.Equal(6, level());
        Assert.Equal(6, store.GetInt(key));
        Assert.Equal(periods[6], period(), 4);
    }

    /// <summary>
    /// Twelve picks are made and eleven count, so the refused twelfth must not reach a listener
    /// either: heard ends at 11.
    /// </summary>
    [Fact]
    public void BiggerGrowsToElevenAndTellsItsListenersOfEachNewLevel()
    {
        var (_, skills, store) = City();
        var heard = new List<int>();
        var left = new List<int>();
        Action<int> leaving = left.Add;
        skills.BiggerLevelChange += heard.Add;
        skills.BiggerLevelChange += leaving;
        for (int pick = 0; pick < 12; pick++)
        {
            // The second listener leaves before the third pick, so it has heard levels 1 and 2
            // only.
            if (pick == 2)
            {
                skills.BiggerLevelChange -= leaving;
            }

            skills.BiggerUp();
        }

        Assert.Equal(11, skills.levelBigger);
        Assert.Equal(11, store.GetInt("Bigger"));
        Assert.Equal(Enumerable.Range(1, 11), heard);
        Assert.Equal([1, 2], left);
        // The reach grows with the level: 1.2 × 11 + 3 = 16.2.
        Assert.Equal((1.2f * 11) + 3f, GameSession.Player!.overSphereRidus, 4);
    }

    /// <summary>
    /// The first listener unsubscribes from inside its own call. The second must still hear level 1
    /// in that same round, which would fail if a removal shifted the listeners still to be told.
    /// </summary>
    [Fact]
    public void AListenerLeavingWhileToldDoesNotCostTheNextOneItsLevel()
    {
        var (_, skills, _) = City();
        var heard = new List<string>();
        // Declared before it is assigned, because the lambda refers to itself in order to
        // unsubscribe.
        Action<int>? once = null;
        once = level =>
        {
            heard.Add($"once {level}");
            skills.BiggerLevelChange -= once;
        };
        skills.BiggerLevelChange += once;
        skills.BiggerLevelChange += level => heard.Add($"next {level}");

        skills.BiggerUp();
        skills.BiggerUp();

        Assert.Equal(["once 1", "next 1", "next 2"], heard);
    }

    /// <summary>
    /// The first pick leaves the hold at 10 s and the size at 1.5. From the second on, the hold is
    /// 10 - 0.5 × (level - 1) and the size 1 + 0.1 × (level - 1), so level 2 gives 9.5 and 1.1: the
    /// hole gets smaller before it grows again.
    /// </summary>
    [Fact]
    public void HolePicksKeepTheStartValuesFirstThenShortenTheHoldAndSetTheSize()
    {
        var (_, skills, store) = City();
        skills.HoleUp();
        Assert.True(skills.activeHole);
        Assert.Equal(10f, skills.holdTime);
        Assert.Equal(1.5f, skills._scale);

        skills.HoleUp();
        Assert.Equal(9.5f, skills.holdTime, 4);
        Assert.Equal(1.1f, skills._scale, 4);
        skills.HoleUp();
        Assert.Equal(9f, skills.holdTime, 4);
        Assert.Equal(1.2f, skills._scale, 4);
        Assert.Equal(3, store.GetInt("HoleBullet"));
        // The time between throws is separate from the hold time and stays at ten seconds whatever
        // the level.
        Assert.Equal(10f, skills.holeTime);
    }

    [Fact]
    public void TheHoleTakesSixPicksAndRefusesTheSeventh()
    {
        var (_, skills, store) = City();
        for (int pick = 1; pick <= 6; pick++)
        {
            skills.HoleUp();
        }

        // Five picks past the first: 10 - 5 × 0.5 = 7.5 and 1 + 5 × 0.1 = 1.5, the same size the
        // first pick starts with.
        Assert.Equal(6, skills.levelHole);
        Assert.Equal(7.5f, skills.holdTime, 4);
        Assert.Equal(1.5f, skills._scale, 4);

        skills.HoleUp();
        Assert.Equal(6, skills.levelHole);
        Assert.Equal(6, store.GetInt("HoleBullet"));
        Assert.Equal(7.5f, skills.holdTime, 4);
        Assert.Equal(1.5f, skills._scale, 4);
    }

    /// <summary>
    /// A restored level takes off one step for each level, the first included, so values differ
    /// from those reached by picking. Missile level 2 is 10 - 2 × 0.8 = 8.4 after a restart but 9.2
    /// after two picks. At level 6 the periods stop at 6 and 1, where the plain sums would give 5.2
    /// and 0.8.
    /// </summary>
    [Theory]
    [InlineData("Missile", 2, 8.4f)]
    [InlineData("Missile", 3, 7.6f)]
    [InlineData("Missile", 6, 6f)]
    [InlineData("Bullet", 3, 1.4f)]
    [InlineData("Bullet", 6, 1f)]
    [InlineData("HoleBullet", 2, 9f)]
    public void ARestartCountsTheFirstLevelToo(string key, int saved, float expected)
    {
        var (_, skills, _) = City((key, saved));
        float value = key switch
        {
            "Missile" => skills.timerMissile,
            "Bullet" => skills.timerBullet,
            _ => skills.holdTime,
        };
        Assert.Equal(expected, value, 4);
        if (key == "HoleBullet")
        {
            // The restored size also counts the first level and grows by 0.2 a level: 1.4 for
            // level 2, where two picks give 1.1.
            Assert.Equal(1f + (0.2f * saved), skills._scale, 4);
        }
    }

    [Fact]
    public void RestoredSkillsStartRunningHalfASecondAfterTheCityStarts()
    {
        var (host, skills, _) = City(("Missile", 3), ("Bullet", 1), ("HoleBullet", 1), ("Bigger", 4));
        var items = GameManager.Instance!.panelItems!;
        Assert.False(skills.activeMiss);
        Assert.False(skills.activeBullet);
        Assert.False(skills.activeHole);
        // The character's restored size is there at once; only the timed skills wait for the half
        // second.
        Assert.Equal(new Vector3(1.8f), GameSession.Player!.transform.localScale);

        // Slightly over the half second, so that the frame in which the skills start has surely
        // run.
        host.StepSeconds(0.55f);
        Assert.True(skills.activeMiss);
        Assert.True(skills.activeBullet);
        Assert.True(skills.activeHole);

        // Every restored slot is lit; the meteorite and the shield were never owned.
        host.StepSeconds(0.6f);
        // An owned slot is one whose shade has faded to nothing, so the check comes after the
        // fade; slots not owned keep a shade over half opaque.
        Assert.Equal(0f, items.missilShade!.color.a, 3);
        Assert.Equal(0f, items.ammoShade!.color.a, 3);
        Assert.Equal(0f, items.holeShade!.color.a, 3);
        Assert.True(items.meteorShade!.color.a > 0.5f);
        Assert.True(items.shieldShade!.color.a > 0.5f);
    }

    [Fact]
    public void AFreshGameFiresNothingAndLightsNoSlot()
    {
        var (host, skills, _) = City();
        // A target well within reach of both missile and bullet, so the empty pools below come
        // from the levels being zero and not from a lack of anything to aim at. Three seconds is
        // also longer than the bullet's two-second period.
        Target(GameSession.Player!.posInhalation!.position + new Vector3(0f, 0f, 4f));
        host.StepSeconds(3f);
        Assert.Equal(0, skills.levelMissile + skills.levelHoleBullet + skills.levelHole + skills.levelShield + skills.levelMeteorite + skills.levelBigger);
        Assert.Empty(Pooled(CreatBullet.Missile));
        Assert.Empty(Pooled(CreatBullet.playerBullet));
        Assert.Empty(Pooled(CreatBullet.Hole));
    }

    [Fact]
    public void AllSkillsStandStillWhileTheCharacterIsInactive()
    {
        var (host, skills, _) = City();
        var player = GameSession.Player!;
        var items = GameManager.Instance!.panelItems!;
        skills.MissileUp();
        skills.BulletUp();
        skills.HoleUp();
        // The countdowns are set partway by hand. If time still ran for an inactive character, the
        // missile's 3.2 s and the bullet's 1.5 s would both run out in the four seconds below.
        skills.countDownTimeMissile = 3.2f;
        skills.countDownTimeBullet = 1.5f;
        skills.countDownHoleTime = 6f;
        // One active frame runs before the values are noted, so the comparison starts from what
        // the skills themselves last wrote.
        host.Step();
        float missile = skills.countDownTimeMissile;
        float bullet = skills.countDownTimeBullet;
        float hole = skills.countDownHoleTime;
        Assert.InRange(missile, 3.1f, 3.2f);

        player.IsActive = false;
        host.StepSeconds(4f);
        Assert.Equal(missile, skills.countDownTimeMissile);
        Assert.Equal(bullet, skills.countDownTimeBullet);
        Assert.Equal(hole, skills.countDownHoleTime);
        // The slot's fill is the time left over the full ten-second period, and it must hold still
        // together with the countdown.
        Assert.Equal(missile / 10f, items.missileImage!.fillAmount, 4);
        Assert.Empty(Pooled(CreatBullet.Hole));

        player.IsActive = true;
        host.StepSeconds(1f);
        // After the pause the countdown goes on from where it stood, with no catching up. One
        // decimal leaves room for a frame more or less.
        Assert.Equal(missile - 1f, skills.countDownTimeMissile, 1);
        Assert.Equal((missile - 1f) / 10f, items.missileImage.fillAmount, 2);
        Assert.Equal(hole - 1f, skills.countDownHoleTime, 1);
    }

    [Fact]
    public void AnExpiredMissileWaitsAtZeroUntilSomethingIsInReach()
    {
        var (host, skills, _) = City();
        var mouth = GameSession.Player!.posInhalation!;
        skills.MissileUp();
        host.StepSeconds(1f);
        // Zero after a second shows two things: a newly picked missile starts ready and not with a
        // full wait, and the countdown is held at exactly zero while there is nothing to aim at.
        Assert.Equal(0f, skills.countDownTimeMissile);
        Assert.Empty(Pooled(CreatBullet.Missile));

        var target = Target(mouth.position + new Vector3(0f, 0f, 12f));
        host.Step(2);
        var missiles = Pooled(CreatBullet.Missile);
        Assert.Single(missiles);
        Assert.Equal(target.position, missiles[0].GetComponent<MissileBehavior>()!.endPos);
        // Throwing is what starts the next full period; one decimal allows for the frame already
        // counted off.
        Assert.Equal(10f, skills.countDownTimeMissile, 1);
    }

    [Fact]
    public void TheMissilePrefersAListedEnemyOverOtherThingsInReach()
    {
        var (host, skills, _) = City();
        var mouth = GameSession.Player!.posInhalation!.position;
        Target(mouth + new Vector3(3f, 0f, 3f));
        Target(mouth + new Vector3(-4f, 0f, 2f));
        // The listed enemy is 20 away and the others about 4.2, 4.5 and 7.1, so a choice by
        // distance would pick another target and fail.
        var listed = Target(mouth + new Vector3(0f, 0f, 20f));
        Target(mouth + new Vector3(5f, 0f, -5f));
        EnemyManager.Instance!.enemyList.Add(listed);
        host.Step();

        skills.MissileUp();
        host.Step();
        var missile = Pooled(CreatBullet.Missile)[0].GetComponent<MissileBehavior>()!;
        Assert.Equal(listed.position, missile.endPos);
    }

    [Fact]
    public void WithNoListedEnemyTheMissileTakesTheFirstColliderOfTheQuery()
    {
        var (host, skills, _) = City();
        var mouth = GameSession.Player!.posInhalation!;
        Target(mouth.position + new Vector3(3f, 0f, 3f));
        Target(mouth.position + new Vector3(-8f, 0f, 10f));
        host.Step();
        // The order in which the query returns colliders is not assumed here: the test asks the
        // same query for its first hit, which need not be the nearest.
        var first = Physics.OverlapSphere(mouth.position, SkillManager.MissileRange, GameLayerMasks.Enemy)[0].transform;

        skills.MissileUp();
        host.Step();
        Assert.Equal(first.position, Pooled(CreatBullet.Missile)[0].GetComponent<MissileBehavior>()!.endPos);
    }

    [Fact]
    public void TheBulletGoesToTheNearestThingWithinFifteenListedOrNot()
    {
        var (host, skills, _) = City();
        var mouth = GameSession.Player!.posInhalation!.position;
        // Both lie within fifteen, but the listed one is twice as far, so the bullet must pass
        // over the list that the missile goes by.
        var far = Target(mouth + new Vector3(0f, 0f, 12f));
        var near = Target(mouth + new Vector3(6f, 0f, 0f));
        EnemyManager.Instance!.enemyList.Add(far);
        host.Step();

        skills.BulletUp();
        host.Step();
        var bullets = Pooled(CreatBullet.playerBullet);
        Assert.Single(bullets);
        var flight = bullets[0].GetComponent<PlayerBulletBehavior>()!;
        // The direction is a unit vector from the mouth to the target: an offset of (6, 0, 0)
        // gives (1, 0, 0).
        Assert.Equal(Vector3.Normalize(near.position - mouth), flight.Direction);
        Assert.Equal(2f, skills.countDownTimeBullet, 1);
    }

    [Fact]
    public void AHoleIsThrownAheadLandsGrowsAndLeavesAfterItsHoldTime()
    {
        var (host, skills, _) = City();
        var player = GameSession.Player!;
        skills.HoleUp();
        host.Step();
        var holes = Pooled(CreatBullet.Hole);
        Assert.Single(holes);
        var hole = holes[0];
        Assert.Equal(new Vector3(0.2f), hole.transform.localScale);
        Assert.Equal(10f, skills.countDownHoleTime, 1);

        // Long enough for the flight to end. The hole then lies at the height of the character's
        // feet, between 3 to one side and 2 to the other and 3 to 4 ahead of the mouth, with 0.01
        // for rounding.
        host.StepSeconds(0.55f);
        var mouth = player.posInhalation!.position;
        var landed = hole.transform.position;
        Assert.Equal(player.transform.position.Y, landed.Y, 3);
        Assert.InRange(landed.X - mouth.X, -3.01f, 2.01f);
        Assert.InRange(landed.Z - mouth.Z, 2.99f, 4.01f);
        Assert.False(hole.GetComponent<HoleBehavior>()!.jumpBool);

        host.StepSeconds(0.4f);
        Assert.Equal(new Vector3(1.5f), hole.transform.localScale);
        // About 9.95 s after the throw the hole must still be there; 1.2 s later its ten-second
        // hold is over. The next throw falls due in between, so the test keeps to the object it
        // took from the pool at the start.
        host.StepSeconds(9f);
        Assert.True(hole.activeSelf);
        host.StepSeconds(1.2f);
        Assert.False(hole.activeSelf);
    }

    [Fact]
    public void HolesThrownAgainLandAndLeaveWithoutGarbage()
    {
        var (host, skills, _) = City();
        skills.HoleUp();
        // Throws come at about 0, 10 and 20 seconds, so by now one hole has landed, held and left,
        // and what the first round has to create exists before measuring begins.
        host.StepSeconds(22f);

        // The skill throws a hole every ten seconds; each pass throws one that lands and one that leaves.
        long allocated = AllocationCount.Fewest(() => host.StepSeconds(10f));

        Assert.Equal(0, allocated);
        // These two checks show that the measured time was not idle: one hole has left and another
        // lies landed.
        Assert.Contains(Pooled(CreatBullet.Hole), hole => !hole.activeSelf);
        Assert.Contains(Pooled(CreatBullet.Hole), hole => hole.activeSelf && !hole.GetComponent<HoleBehavior>()!.jumpBool);
    }

    [Fact]
    public void DeathZeroesTheSavedLevelsButKeepsThemInMemory()
    {
        var (_, skills, store) = City(("Missile", 2), ("Shield", 3), ("Bigger", 1), ("Meteorite", 1), ("Bullet", 4), ("HoleBullet", 5));
        skills.ClearLevel();
        foreach (string key in new[] { "Missile", "Shield", "Bigger", "Meteorite", "Bullet", "HoleBullet" })
        {
            // The fallback of -1 makes a missing key fail; the level has to be written as zero,
            // not just removed.
            Assert.Equal(0, store.GetInt(key, -1));
        }

        Assert.Equal((2, 3, 1, 1, 4, 5), (skills.levelMissile, skills.levelShield, skills.levelBigger, skills.levelMeteorite, skills.levelHoleBullet, skills.levelHole));
    }
}
