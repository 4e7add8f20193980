using System.Globalization;
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Navigation;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.UI;

/// <summary>
/// The next city is built behind the game-over panel while the last one still plays, and "Again" switches to it. However
/// far that build got, and whether the window holds its frames to finish it, the new game is the one a city built at
/// once in the frame of "Again" would play.
/// </summary>
public sealed class AgainInTheBackgroundTests
{
    [Fact]
    public void The_game_after_again_is_the_same_however_the_next_city_was_built()
    {
        // Milliseconds of building a frame behind the panel (0: one step a frame, so "Again" comes mid-build), and
        // whether the frames wait for the rest of the build as in the window.
        (double Budget, bool InBackground)[] ways = [(0, false), (1000, false), (0, true)];
        var games = ways.Select(way => PlayPastAgain(way.Budget, way.InBackground, out _)).ToList();

        Assert.All(games, game => Assert.Equal(games[0], game));
        PlayPastAgain(0, true, out int heldFrames);
        Assert.True(heldFrames > 10, $"only {heldFrames} frames were held for the city's build");
    }

    [Fact]
    public void The_game_over_panel_starts_building_the_next_city()
    {
        var host = GameHost.InQuietCity();
        GameSession.Player!.HitPlayer(100);
        Assert.True(host.StepUntil(() => GameSession.TopPanelName == EndPanel.name, 120));
        host.Step(3);

        var next = SceneManager.LoadSceneAsync(GameContent.MainSceneName)!;
        Assert.InRange(next.progress, 0.01f, 0.9f);
        Assert.False(next.allowSceneActivation);
        Assert.Equal(EndPanel.name, GameSession.TopPanelName);
    }

    [Fact]
    public void A_city_built_again_takes_over_the_last_ones_navigation_with_no_flow_field_kept()
    {
        var host = GameHost.InCity();
        host.StepSeconds(4f);
        var navigation = NavigationSystem.Current;
        var grid = navigation.grid;
        Assert.True(navigation.flowFields!.count > 0, "no crowd chased the creature");

        host.LoadScene(GameContent.MainSceneName);
        Assert.Same(grid, navigation.grid);
        Assert.Equal(0, navigation.flowFields!.count);
    }

    private static string PlayPastAgain(double budget, bool inBackground, out int heldFrames)
    {
        var host = GameHost.InCity(seed: 5);
        SceneManager.backgroundBuildMillisecondsPerFrame = budget;
        SceneManager.buildSwitchesInBackground = inBackground;
        host.Input.SetPointer(new Vector2(270f, 480f), true);
        host.Step();
        host.Input.MovePointer(new Vector2(250f, 430f));
        host.StepSeconds(2f);
        host.Input.SetPointer(new Vector2(250f, 430f), false);
        GameSession.Player!.HitPlayer(100);
        Assert.True(host.StepUntil(() => GameSession.TopPanelName == EndPanel.name, 120));
        host.StepSeconds(0.6f);
        host.Tap(GameSession.ScreenCenterOf(GameObject.Find("AgainButton")!.transform));

        // The new game's frames, counted by the game's own clock.
        int until = Time.frameCount + 300;
        int frames = 0;
        host.Input.SetPointer(new Vector2(270f, 480f), true);
        for (; Time.frameCount < until; frames++)
        {
            if (Time.frameCount == until - 240)
            {
                host.Input.MovePointer(new Vector2(320f, 520f));
            }

            host.Step();
        }

        heldFrames = frames - 300;
        var player = GameSession.Player!;
        var enemies = GameSession.Enemies!;
        var sum = Vector3.Zero;
        foreach (var enemy in enemies.enemyList)
        {
            sum += enemy.position;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{player.transform.position} {player.level} {player.exp} {player.blood} {enemies.enemyList.Count} {sum} {GameRandom.value}");
    }
}
