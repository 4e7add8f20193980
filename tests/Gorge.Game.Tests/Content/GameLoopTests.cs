/*
 * Plays the whole game without a window, from loading through level-up and death to a fresh start,
 * and checks that equal seeds give equal games. Each test steps a host and reads the running game
 * through GameSession and GameStats. These are shared static state, so they describe whichever
 * host was started last. The order of steps and waits matters, because panels open and the clock
 * stops some time after the event that causes them.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.Content;

public sealed class GameLoopTests
{
    [Fact]
    public void LoadPlayLevelUpDieAndStartAgainFromAWipedStore()
    {
        // The test keeps its own reference to the store, so it can read what the game saves and
        // what it wipes.
        var store = new PersistentStore();
        using var log = new LogCapture();
        var host = GameHost.Create(seed: 3, store: store);
        host.LoadScene(0);

        Assert.True(host.StepUntil(() => GameSession.InCity, 200));
        host.Step();
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);

        // The creature stands on its crossing and the first wave runs into its mouth.
        Assert.True(host.StepUntil(() => GameSession.TopPanelName == LevelUpPanel.name, 60 * 30));
        Assert.Equal(2, GameSession.Player!.level);
        // The key is spelled this way in the store, so the test has to use the same spelling.
        Assert.Equal(2, store.GetInt("Levle"));
        Assert.True(GameStats.Current.SwallowedCount(EnemyKind.soldier) >= 8);
        host.StepSeconds(0.7f);
        Assert.Equal(0f, Time.timeScale);

        // Tap the first offered choice, as a player would.
        var buttons = new List<Button>();
        GameSession.Panels!.GetTopButtons(buttons);
        // The panel also returns buttons that are hidden, and a player can tap only the visible
        // ones.
        var offered = buttons.Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.Equal(3, offered.Count);
        Assert.Equal("BiggerButton", offered[^1].gameObject.name);
        host.Tap(GameSession.ScreenCenterOf(offered[^1]));
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GameSession.Player.IsActive);
        Assert.True(GameSession.Enemies!.activeCreat);
        Assert.Equal(1, store.GetInt("Bigger"));

        // Fatal damage: the end panel follows a second later and "Again" restarts the city.
        GameSession.Player.HitPlayer(100);
        // The default of -1 tells a stored 0 from a missing key: death resets this value but does
        // not delete it.
        Assert.Equal(0, store.GetInt("Bigger", -1));
        host.StepSeconds(1.1f);
        Assert.Equal(EndPanel.name, GameSession.TopPanelName);
        host.StepSeconds(0.6f);
        var again = GameObject.Find("AgainButton")!;
        host.Tap(GameSession.ScreenCenterOf(again.transform));
        host.Step();

        Assert.True(GameSession.InCity);
        // The city has been built anew, so the player is fetched again instead of using the one
        // that died.
        var fresh = GameSession.Player!;
        Assert.Equal(1, fresh.level);
        Assert.Equal(100, fresh.blood);
        Assert.False(store.HasKey("Levle"));
        Assert.False(store.HasKey("blood"));
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(1, GameStats.Current.deaths);
        Assert.Empty(log.Errors);
        Assert.DoesNotContain("没有该场景", log.Warnings);

        // And the new city plays on.
        Assert.True(host.StepUntil(() => GameSession.Player!.exp > 0 || GameSession.Player.level > 1, 60 * 20));
    }

    [Fact]
    public void AChoiceTappedBeforeTheClockStopsLeavesTheGameRunning()
    {
        var host = GameHost.InCity();
        // Without enemies the only experience comes from the next call, so the moment of the
        // level-up is known.
        GameSession.Enemies!.enabled = false;
        var player = GameSession.Player!;
        player.CountExpNumber(80);
        host.StepSeconds(1.05f);
        Assert.Equal(LevelUpPanel.name, GameSession.TopPanelName);

        var buttons = new List<Button>();
        GameSession.Panels!.GetTopButtons(buttons);
        // The choice is made right after the panel opens, while the clock still runs. A stop that
        // is still pending must not freeze the game during the 2 seconds that follow.
        buttons.First(b => b.gameObject.activeInHierarchy).onClick.Invoke();
        host.StepSeconds(2f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.True(player.IsActive);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGame()
    {
        // Each run builds its own host with the same seed and the same pointer drag, and sums up
        // the outcome as text. The last enemy is read by index, so at least one has to be alive
        // after 12 seconds.
        static string Run()
        {
            var host = GameHost.Create(seed: 9);
            host.LoadScene(GameContent.MainSceneName);
            host.Input.SetPointer(new Vector2(270f, 480f), true);
            host.Step();
            host.Input.MovePointer(new Vector2(300f, 500f));
            host.StepSeconds(12f);
            var p = GameSession.Player!;
            var e = GameSession.Enemies!;
            return $"{p.transform.position} {p.level} {p.exp} {GameStats.Current.SwallowedCount(EnemyKind.soldier)} {e.enemyList.Count} {e.enemyList[^1].position}";
        }

        // Both runs share one process, so this also fails if static state left by the first run
        // changes the second.
        Assert.Equal(Run(), Run());
    }
}
