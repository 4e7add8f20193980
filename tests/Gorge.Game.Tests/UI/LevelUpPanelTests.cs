/*
 * Opens the level-up panel in a headless city and checks the offered cards, their labels, the
 * stopping of time and the return to play. City builds a host from a seed and saved skill levels,
 * GameHost.LevelUp opens the panel and returns it, and taps reach the cards through the host at
 * their screen centres. Results are read from the panel and from static state such as
 * Time.timeScale, GameSession and SkillManager.Instance, so a test has to create its host before
 * it looks at them.
 */
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class LevelUpPanelTests
{
    /// <summary>
    /// Child names looked up under the panel's activeOb; Shown reports them in this order, and a
    /// name that finds no child makes it throw.
    /// </summary>
    private static readonly string[] AllButtons = ["MissileButton", "BulletButton", "HoleButton", "MeteroriteButton", "ShieldButton", "BiggerButton"];

    private static HeadlessHost City(int seed = 1, params (string Key, int Value)[] saved)
    {
        // The store is filled before the host is created with it, so the saved levels are in place
        // when the city starts.
        var store = GameHost.StoreWith(saved);

        var host = GameHost.InQuietCity(seed, store);
        return host;
    }

    private static List<string> Shown(LevelUpPanel panel)
    {
        var shown = new List<string>();
        foreach (string name in AllButtons)
        {
            // activeSelf is the button's own flag, so the answer does not depend on whether its
            // parents are active.
            if (panel.activeOb!.transform.Find(name)!.gameObject.activeSelf)
            {
                shown.Add(name);
            }
        }

        return shown;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void EachOpeningOffersTheTwoDrawnSkillsAndBigger(int seed)
    {
        var host = City(seed);
        var panel = GameHost.LevelUp(host);
        string first = panel.a == 0 ? "MissileButton" : "BulletButton";
        string second = panel.b switch
        {
            0 => "HoleButton",
            1 => "MeteroriteButton",
            _ => "ShieldButton",
        };
        Assert.InRange(panel.a, 0, 1);
        Assert.InRange(panel.b, 0, 2);
        // Both sides are sorted, so only the set of names counts. With a = 1 and b = 2 the set is
        // bullet, shield and bigger.
        Assert.Equal(new[] { first, second, "BiggerButton" }.OrderBy(n => n), Shown(panel).OrderBy(n => n));

        var offered = new List<Button>();
        panel.GetOfferedButtons(offered);
        Assert.Equal(3, offered.Count);
        Assert.Equal("BiggerButton", offered[^1].gameObject.name);
    }

    [Fact]
    public void AcrossOpeningsEveryDrawComesUp()
    {
        var seen = new HashSet<(int, int)>();
        // Two values of a times three of b make six pairs; the loop ends early once all have been
        // seen and gives up after seed 40.
        for (int seed = 1; seed <= 40 && seen.Count < 6; seed++)
        {
            var panel = GameHost.LevelUp(City(seed));
            seen.Add((panel.a, panel.b));
        }

        Assert.Equal(6, seen.Count);
    }

    [Theory]
    [InlineData(0, "UNLOCK")]
    [InlineData(4, "level 4")]
    [InlineData(6, "level 6")]
    public void TheLabelsShowTheLevelBeforeTheChoice(int level, string expected)
    {
        // All six skills are saved at the same level, so the expected label holds whichever cards
        // this seed draws.
        var host = City(1, ("Missile", level), ("Bullet", level), ("HoleBullet", level), ("Meteorite", level), ("Shield", level), ("Bigger", level));
        var panel = GameHost.LevelUp(host);
        foreach (string name in Shown(panel))
        {
            Assert.Equal(expected, panel.activeOb!.transform.Find(name + "/Level")!.GetComponent<Text>()!.text);
        }

        Assert.Equal(expected, panel.biggerText!.text);
    }

    [Fact]
    public void EachOpeningShowsTheSameCopyPutBackToTheTemplatesStateInBetween()
    {
        var host = City(3, ("Bigger", 2));
        var first = GameHost.LevelUp(host);
        var copy = first.activeOb!;
        // Bigger starts at 2, the tap below raises it to 3, which the second opening shows, and
        // the last tap makes it 4.
        host.StepSeconds(1f);
        host.Tap(GameSession.ScreenCenterOf(first.biggerBtn!));
        host.Step();

        // Between openings the copy is idle and in every field as a copy just made from the template.
        Assert.False(copy.activeSelf);
        // Made under the same parent and switched off like the idle copy, because the active flag
        // is part of the compared description.
        var fresh = GameObject.Instantiate(Resources.Load(LevelUpPanel.path)!, copy.transform.parent);
        fresh.SetActive(false);
        Assert.Equal(HierarchyState.Describe(fresh), HierarchyState.Describe(copy));

        // Shown again it offers afresh, each card answering a tap once.
        var second = GameHost.LevelUp(host);
        Assert.Same(copy, second.activeOb);
        Assert.Equal(3, Shown(second).Count);
        // A listener left over from the first opening would make one tap raise the level twice.
        Assert.Equal(1, second.biggerBtn!.onClick.listenerCount);
        Assert.Equal("level 3", second.biggerText!.text);
        host.StepSeconds(1f);
        host.Tap(GameSession.ScreenCenterOf(second.biggerBtn!));
        Assert.Equal(4, SkillManager.Instance!.levelBigger);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
    }

    [Fact]
    public void TheClockStopsHalfASecondAfterOpeningAndATapResumesPlay()
    {
        var host = City();
        var player = GameSession.Player!;
        var panel = GameHost.LevelUp(host);
        Assert.False(player.IsActive);
        Assert.False(GameSession.Enemies!.activeCreat);
        // Player and enemies stop at once, but the clock runs on: after 0.4 seconds it still goes,
        // after 0.6 it stands.
        host.StepSeconds(0.4f);
        Assert.Equal(1f, Time.timeScale);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, Time.timeScale);
        // Frames keep being stepped while the time scale is zero, and they must not start the
        // clock again.
        host.Step(30);
        Assert.Equal(0f, Time.timeScale);

        host.Tap(GameSession.ScreenCenterOf(panel.biggerBtn!));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.True(player.IsActive);
        Assert.True(GameSession.Enemies.activeCreat);
        Assert.Equal(1, SkillManager.Instance!.levelBigger);
        host.Step();
        Assert.Null(GameObject.Find(LevelUpPanel.name));
    }

    [Fact]
    public void ATapInsideTheFirstHalfSecondDoesNotFreezeTheGameAfterwards()
    {
        var host = City();
        var panel = GameHost.LevelUp(host);
        host.StepSeconds(0.2f);
        host.Tap(GameSession.ScreenCenterOf(panel.biggerBtn!));
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        // Runs well past the half-second mark at which the open panel would have stopped the
        // clock, so a stop still pending would show here.
        host.StepSeconds(1.5f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GameSession.Player!.IsActive);
    }

    [Fact]
    public void ASecondLevelUpWhileThePanelIsOpenIsRefused()
    {
        var host = City();
        var panel = GameHost.LevelUp(host);
        var stack = GameSession.Panels!;
        int depth = stack.stack_UI.Count;
        var (a, b) = (panel.a, panel.b);

        // Pushed directly onto the stack. Refusal shows in three ways: the depth is unchanged, the
        // newcomer received neither view nor skill manager, and the open panel's draw was not
        // repeated.
        var second = new LevelUpPanel();
        stack.Push(second, true);
        Assert.Same(panel, stack.Top);
        Assert.Equal(depth, stack.stack_UI.Count);
        Assert.Null(second.activeOb);
        Assert.Null(second.skillManager);
        Assert.Equal((a, b), (panel.a, panel.b));

        // The open panel keeps working.
        host.StepSeconds(0.6f);
        host.Tap(GameSession.ScreenCenterOf(panel.biggerBtn!));
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ANewSkillChosenOnThePanelLightsItsSlotAndItsFillRunsDown()
    {
        var host = City();
        var panel = GameHost.LevelUp(host);
        host.StepSeconds(0.6f);
        // Draw a decides which of the two weapon cards exists, so the tap, the shade and the fill
        // all follow this flag.
        bool missile = panel.a == 0;
        host.Tap(GameSession.ScreenCenterOf(missile ? panel.missileBtn! : panel.bulletBtn!));

        // Something to shoot at, in reach of both the missile and the bullet.
        var target = new GameObject("Target") { layer = GameLayers.Enemy };
        target.transform.position = GameSession.Player!.posInhalation!.position + new System.Numerics.Vector3(0f, 0f, 6f);
        target.AddComponent<Platform.Physics.BoxCollider>();
        host.StepSeconds(0.6f);

        var items = GameManager.Instance!.panelItems!;
        var shade = missile ? items.missilShade! : items.ammoShade!;
        var fill = missile ? items.missileImage! : items.ammoImage!;
        // Zero alpha means the slot's shade is gone.
        Assert.Equal(0f, shade.color.a, 3);
        float early = fill.fillAmount;
        // The range is wide because only the later fall matters, not the exact fill at this
        // moment.
        Assert.InRange(early, 0.3f, 1f);
        host.StepSeconds(0.25f);
        Assert.True(fill.fillAmount < early);
    }

    [Fact]
    public void ACappedChoiceOnlyClosesThePanelAndResumesPlay()
    {
        // At 11 the choice leaves the level as it is, yet the panel must still close and time must
        // run again.
        var host = City(1, ("Bigger", 11));
        var panel = GameHost.LevelUp(host);
        host.StepSeconds(0.6f);
        host.Tap(GameSession.ScreenCenterOf(panel.biggerBtn!));
        Assert.Equal(11, SkillManager.Instance!.levelBigger);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GameSession.Player!.IsActive);
    }
}
