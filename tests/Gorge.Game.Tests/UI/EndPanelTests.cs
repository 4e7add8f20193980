using Gorge.Game.Content;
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
        store.SetInt("blood", 10);
        store.SetInt("Levle", 4);
        store.SetInt("MaxExp", 640);
        var host = GameHost.InCity(store: store);
        GameStats.Current.CountSwallow(EnemyKind.soldier);
        GameStats.Current.CountSwallow(EnemyKind.soldier);

        // The city starts again: what the last one swallowed is not this run's.
        host.LoadScene(GameContent.MainSceneName);
        host.Step();
        EnemyManager.Instance!.enabled = false;
        for (int i = 0; i < 3; i++)
        {
            GameStats.Current.CountSwallow(EnemyKind.soldier);
        }

        GameStats.Current.CountSwallow(EnemyKind.helicopter);
        host.StepSeconds(5f);
        GameSession.Player!.HitPlayer(20);
        Assert.True(host.StepUntil(() => GameSession.TopPanelName == EndPanel.name, 120));

        var card = GameSession.Panels!.Top!.activeOb!.transform;
        string Value(string row) => card.Find(EndPanelLayout.FiguresPath + "/" + row + "/Value")!.GetComponent<Text>()!.text;
        Assert.Equal("4", Value(EndPanelLayout.LevelRow));
        Assert.Equal("0:05", Value(EndPanelLayout.TimeRow));
        Assert.Equal(["3", "0", "1", "0", "0"], EndPanelLayout.KindRows.Select(Value));
        Assert.Equal("GAME OVER", card.Find("Card/Title")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(605f, "10:05")]
    [InlineData(3725f, "1:02:05")]
    public void DurationsReadAsMinutesAndSeconds(float seconds, string shown)
    {
        Assert.Equal(shown, RunFigures.FormatDuration(seconds));
    }
}
