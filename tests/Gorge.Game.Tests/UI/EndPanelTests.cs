/*
 * Checks the figures on the game-over panel: the level, time and swallows of one run, the cost in
 * memory of showing them, and the texts they are made of. The panel tests start with little blood,
 * count swallows by hand, let five seconds pass and then hit the character hard enough to kill it.
 * They step until the panel is on top and read its rows by path from the card. The last two tests
 * check the formatting alone, without a city.
 */
using Gorge.Game.Content;
using Gorge.Game.DevTools;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Storage;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class EndPanelTests
{
    [Fact]
    public void TheGameOverPanelShowsThisRunsLevelTimeAndSwallowsByKind()
    {
        var store = new PersistentStore();
        // Ten blood is less than the hit of 20 below, so one hit ends the run. The keys must match
        // the game's own spelling, "Levle" included.
        store.SetInt("blood", 10);
        store.SetInt("Levle", 4);
        store.SetInt("MaxExp", 640);
        var host = GameHost.InCity(store: store);
        GameStats.Current.CountSwallow(EnemyKind.soldier);
        GameStats.Current.CountSwallow(EnemyKind.soldier);

        // The city starts again: what the last one swallowed is not this run's.
        host.LoadScene(GameContent.MainSceneName);
        host.Step();
        // Enemies are stopped so that the swallows counted by hand are the only ones on the card.
        EnemyManager.Instance!.enabled = false;
        for (int i = 0; i < 3; i++)
        {
            GameStats.Current.CountSwallow(EnemyKind.soldier);
        }

        GameStats.Current.CountSwallow(EnemyKind.helicopter);
        host.StepSeconds(5f);
        GameSession.Player!.HitPlayer(20);
        // The panel does not come up in the frame of the hit, so the test steps on until it is
        // there, for 120 frames at most.
        Assert.True(host.StepUntil(() => GameSession.TopPanelName == EndPanel.name, 120));

        var card = GameSession.Panels!.Top!.activeOb!.transform;
        string Value(string row) => card.Find(EndPanelLayout.FiguresPath + "/" + row + "/Value")!.GetComponent<Text>()!.text;
        Assert.Equal("4", Value(EndPanelLayout.LevelRow));
        Assert.Equal("0:05", Value(EndPanelLayout.TimeRow));
        // The rows follow the order of KindRows: three soldiers first and the one helicopter
        // third. Kinds never swallowed show 0, and the two from before the reload are absent.
        Assert.Equal(["3", "0", "1", "0", "0"], EndPanelLayout.KindRows.Select(Value));
        Assert.Equal("GAME OVER", card.Find("Card/Title")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_death_after_a_long_life_shows_its_figures_without_garbage()
    {
        // Hundreds of swallows: no count or time of the life is formatted when the panel comes up. A first death in a
        // process meets what it has not met yet, so the fewest over a few cities is what the panel costs; the next
        // city's build behind it counts as the build's, as in the run report.
        AllocationCount.WaitForWarmUp();
        long fewest = long.MaxValue;
        // Stops at the first city that allocates nothing; a single clean run is enough to show
        // that the panel itself costs nothing.
        for (int city = 0; city < 3 && fewest > 0; city++)
        {
            var host = GameHost.InQuietCity(store: GameHost.StoreWith(("blood", 10)));
            PlayAllocation.Prepare();
            for (int i = 0; i < 418; i++)
            {
                GameStats.Current.CountSwallow(EnemyKind.soldier);
            }

            host.StepSeconds(5f);
            GameSession.Player!.HitPlayer(20);
            long allocated = 0;
            for (int frame = 0; frame < 120 && GameSession.TopPanelName != EndPanel.name; frame++)
            {
                // Stepped by hand so that each frame is measured. The byte count is first read
                // inside the lambda, so creating the lambda is not charged to the frame.
                allocated += PlayAllocation.OfFrame(() =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    return GC.GetAllocatedBytesForCurrentThread() - before;
                });
            }

            // The loop also ends when its 120 frames run out, so this makes sure the panel was
            // really shown in what was measured.
            Assert.Equal(EndPanel.name, GameSession.TopPanelName);
            var card = GameSession.Panels!.Top!.activeOb!.transform;
            string Value(string row) => card.Find(EndPanelLayout.FiguresPath + "/" + row + "/Value")!.GetComponent<Text>()!.text;
            Assert.Equal("0:05", Value(EndPanelLayout.TimeRow));
            Assert.Equal("418", Value(EndPanelLayout.KindRows[0]));
            fewest = Math.Min(fewest, allocated);
        }

        Assert.Equal(0, fewest);
    }

    /// <summary>
    /// Parts of a second are dropped, never rounded up: 3599.5 stays 59:59. Hours appear only from
    /// 3600 s on, so 3725 reads 1:02:05, and a negative time reads as zero. The formatter and the
    /// ready-made texts must agree.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(605f, "10:05")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(-2f, "0:00")]
    public void DurationsReadAsMinutesAndSeconds(float seconds, string shown)
    {
        FigureTexts.MakeAhead();
        Assert.Equal(shown, RunFigures.FormatDuration(seconds));
        Assert.Equal(shown, FigureTexts.Duration(seconds));
    }

    /// <summary>
    /// Covers both sides of the edge where ready-made texts end: 999 is the last of them, while
    /// 1000 and negative counts lie outside and must read just the same.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(418, "418")]
    [InlineData(FigureTexts.ReadyCounts - 1, "999")]
    [InlineData(FigureTexts.ReadyCounts, "1000")]
    [InlineData(-3, "-3")]
    public void CountsReadInPlainDigitsInAndPastTheReadyTexts(int count, string shown)
    {
        FigureTexts.MakeAhead();
        Assert.Equal(shown, FigureTexts.Count(count));
    }
}
