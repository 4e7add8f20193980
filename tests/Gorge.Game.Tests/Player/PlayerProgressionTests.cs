/*
 * Tests experience, blood, death, swallowing and growth on the player of a quiet city. City fills
 * a store with saved numbers before the host loads the scene, because the player reads its
 * progress while starting, and returns that store so tests can see what was written back. Delayed
 * effects such as panels are checked shortly before and shortly after they are due. The store
 * keys, odd spellings included, must match those the game uses.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Scenes;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Player;

public sealed class PlayerProgressionTests
{
    private static (HeadlessHost Host, PlayerBehavior Player, PersistentStore Store) City(params (string Key, int Value)[] saved)
    {
        var store = GameHost.StoreWith(saved);

        var host = GameHost.InQuietCity(store: store);
        return (host, GameSession.Player!, store);
    }

    [Fact]
    public void AFreshStoreStartsAtLevelOneWithFullBlood()
    {
        var (_, player, _) = City();
        Assert.Equal(100, player.blood);
        Assert.Equal(1, player.level);
        Assert.Equal(0, player.exp);
        Assert.Equal(80, player.maxExp);
        Assert.Equal(1f, player.bloodBar!.fillAmount);
        Assert.True(player.IsActive);
        Assert.NotNull(player.ragdoll);
        Assert.False(player.ragdoll!.gameObject.activeSelf);
        Assert.Equal("inhalationPos", player.posInhalation!.name);
    }

    [Fact]
    public void SavedProgressIsKeptWhenTheCharacterIsAlive()
    {
        var (_, player, _) = City(("blood", 37), ("Levle", 4), ("Exp", 12), ("MaxExp", 640), ("Money", 5));
        Assert.Equal(37, player.blood);
        Assert.Equal(4, player.level);
        Assert.Equal(12, player.exp);
        Assert.Equal(640, player.maxExp);
        // Prefs reads from the store that was handed to the host.
        Assert.Equal(5, Prefs.GetInt("Money"));
    }

    [Fact]
    public void ALevelUpDoublesTheRequirementPausesTheAttackAndOpensThePanelASecondLater()
    {
        var (host, player, store) = City(("Exp", 70));
        var events = new List<string>();
        player.ActivePlayer += a => events.Add("active " + a);
        player.LevelChange += l => events.Add("level " + l);
        player.ExpChange += e => events.Add("exp " + e);

        // 70 + 10 meets the requirement of 80 exactly, which is enough for a level and leaves no
        // experience over.
        player.CountExpNumber(10);

        Assert.Equal(2, player.level);
        Assert.Equal(0, player.exp);
        Assert.Equal(160, player.maxExp);
        // The order matters to listeners: the experience ratio is sent first, then the attack is
        // paused, and the new level is announced last.
        Assert.Equal(["exp 0", "active False", "level 2"], events);
        Assert.Equal(2, store.GetInt("Levle"));
        Assert.Equal(160, store.GetInt("MaxExp"));
        Assert.Equal(0, store.GetInt("Exp"));
        Assert.False(player.IsActive);
        Assert.True(player.particleLevel!.isPlaying);
        Assert.True(EnemyManager.Instance!.activeCreat);

        // The panel is due after one second: at 0.95 the start panel is still on top, at 1.05 the
        // level-up panel has replaced it.
        host.StepSeconds(0.95f);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        host.StepSeconds(0.1f);
        Assert.Equal(LevelUpPanel.name, GameSession.TopPanelName);
        Assert.False(EnemyManager.Instance.activeCreat);
        Assert.Equal(1f, Time.timeScale);
        // Time keeps running when the panel opens and is frozen by the time this further 0.55
        // seconds has passed.
        host.StepSeconds(0.55f);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void OneGainGivesAtMostOneLevelUp()
    {
        var (_, player, _) = City(("Exp", 70));
        float ratio = -1f;
        player.ExpChange += e => ratio = e;
        player.CountExpNumber(200);
        Assert.Equal(2, player.level);
        // 70 + 200 - 80 = 190 stays over even though it already exceeds the new requirement of
        // 160.
        Assert.Equal(190, player.exp);
        Assert.Equal(160, player.maxExp);
        // The event's ratio is taken against the old requirement: 190 / 80 = 2.375. The start
        // panel's value uses the new one, 190 / 160, and is capped at 1.
        Assert.Equal(2.375f, ratio);
        Assert.Equal((1f, 2), player.giveStartPanleValue());

        // A gain of zero still runs the check, so the surplus buys the next level: 190 - 160 = 30.
        player.CountExpNumber(0);
        Assert.Equal(3, player.level);
        Assert.Equal(30, player.exp);
        Assert.Equal(320, player.maxExp);
    }

    [Fact]
    public void TheRequirementStopsAtTheLargestIntegerInsteadOfWrapping()
    {
        // The requirement starts at 80 and doubles per level, so level 25 needs 80 * 2^24 =
        // 1,342,177,280. Doubling that once more would pass int.MaxValue.
        int level25Need = 80 << 24;
        var (_, player, store) = City(("Levle", 25), ("MaxExp", level25Need));
        player.CountExpNumber(level25Need);
        Assert.Equal(26, player.level);
        Assert.Equal(int.MaxValue, player.maxExp);
        Assert.Equal(int.MaxValue, store.GetInt("MaxExp"));
        // Subtracting the current experience makes the sum exactly int.MaxValue, which meets the
        // capped requirement without overflowing.
        player.CountExpNumber(int.MaxValue - player.exp);
        Assert.Equal(27, player.level);
        Assert.Equal(int.MaxValue, player.maxExp);
        Assert.Equal(0, player.exp);
    }

    [Fact]
    public void DeathClearsTheSkillsOpensTheEndPanelAndTheNextCityStartsFromAWipedStore()
    {
        var (host, player, store) = City(("blood", 20), ("Missile", 3), ("Bigger", 2), ("Levle", 5), ("MaxExp", 1280), ("VibratorEnable", 0));
        // The counter is read first and compared by difference, so deaths counted earlier do not
        // matter.
        int deaths = GameStats.Current.deaths;
        player.HitPlayer(30);

        Assert.Equal(0, player.blood);
        Assert.Equal(0f, player.bloodBar!.fillAmount);
        // The default of -1 tells a stored zero from a missing key. The same holds for the skill
        // keys below, four of which were not in the store at the start.
        Assert.Equal(0, store.GetInt("blood", -1));
        foreach (var key in new[] { "Meteorite", "Shield", "Missile", "Bullet", "Bigger", "HoleBullet" })
        {
            Assert.Equal(0, store.GetInt(key, -1));
        }

        Assert.Equal(deaths + 1, GameStats.Current.deaths);
        Assert.False(player.IsActive);
        host.StepSeconds(0.9f);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        host.StepSeconds(0.2f);
        Assert.Equal(EndPanel.name, GameSession.TopPanelName);

        host.LoadScene(GameContent.MainSceneName);
        host.Step();
        // Loading the scene creates a new player, so it has to be fetched again; the old reference
        // still shows the dead one.
        var fresh = GameSession.Player!;
        Assert.Equal(100, fresh.blood);
        Assert.Equal(1, fresh.level);
        Assert.Equal(80, fresh.maxExp);
        Assert.False(store.HasKey("VibratorEnable"));
        Assert.False(store.HasKey("blood"));
    }

    [Fact]
    public void HitsWhileInactiveAreDropped()
    {
        var (_, player, store) = City(("Exp", 75));
        // 75 + 10 passes 80, and the level-up makes the player inactive. The hit that follows
        // neither lowers the blood nor writes it to the store.
        player.CountExpNumber(10);
        player.HitPlayer(40);
        Assert.Equal(100, player.blood);
        Assert.False(store.HasKey("blood"));
    }

    [Fact]
    public void HitsAreClampedAndSaved()
    {
        var (_, player, store) = City();
        player.HitPlayer(15);
        Assert.Equal(85, player.blood);
        Assert.Equal(85, store.GetInt("blood"));
        // The bar shows blood as a share of 100: 85 / 100.
        Assert.Equal(0.85f, player.bloodBar!.fillAmount, 4);
    }

    [Theory]
    [InlineData(CreatTytpe.LevelEnemy01, true, 0)]
    [InlineData(CreatTytpe.LevelEnemy02, true, 10)]
    [InlineData(CreatTytpe.LevelEnemy03, true, 20)]
    [InlineData(CreatTytpe.LevelEnemy04, false, 0)]
    public void ALevelTwoCreatureSwallowsEnemiesUpToItsLevel(CreatTytpe kind, bool swallowed, int pays)
    {
        // The requirement of 160 belongs to level 2 and lies well above the payments, so a
        // swallowed enemy's experience shows up in full instead of being spent on a level-up.
        var (host, player, _) = City(("Levle", 2), ("MaxExp", 160));
        var soldier = GameObject.Instantiate(Resources.Load(SoldierTemplate.ResourcePath)!, EnemyManager.Instance!.enemyContainer);
        var enemy = soldier.GetComponent<EnemyBehavior>()!;
        // Set before a frame runs, so the player first meets the soldier as the kind under test.
        enemy.slefTytpe = kind;
        soldier.transform.position = player.transform.position + new Vector3(1.5f, 0f, 0f);
        // Keeps the soldier from walking, so it stays 1.5 units from the player while the frames
        // run.
        soldier.GetComponent<Gorge.Platform.Navigation.NavAgent>()!.maxSpeed = 0f;
        host.Step(3);
        Assert.Equal(swallowed, enemy.eaten);
        Assert.Equal(pays, player.exp);
    }

    [Fact]
    public void BiggerWidensTheRadiusAtOnceGrowsAfterThePulseAndStepsTheCamera()
    {
        var (host, player, _) = City();
        var skills = GameSession.Skills!;
        var camera = player.cameraFollow!;
        host.StepSeconds(1f);
        var before = camera.followOffset;

        skills.BiggerUp();
        skills.BiggerUp();
        Assert.Equal(2, skills.levelBigger);
        Assert.Equal(5.4f, player.overSphereRidus, 4);
        // No frame runs between the upgrades and these checks, so radius and camera offset must
        // change within the calls. Two upgrades move the offset by the difference between
        // placements 2 and 0.
        Assert.Equal(before + camera.posOffSetContainer[2] - camera.posOffSetContainer[0], camera.followOffset, new Vector3Comparer(0.01f));

        host.StepSeconds(2.0f);
        // The body grows later than the radius: two upgrades give a scale of 2, checked after the
        // pulse has had two seconds.
        Assert.Equal(new Vector3(2f), player.transform.localScale, new Vector3Comparer(0.01f));
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not its axes one by one.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
