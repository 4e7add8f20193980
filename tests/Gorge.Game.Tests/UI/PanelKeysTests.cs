/*
 * Sends scripted keyboard and gamepad taps through a headless host and checks which panel button
 * they press. The level-up tests start from LevelUp, which opens the panel over a quiet city and
 * returns its three offered buttons. Each tap is followed by a step of the host before anything is
 * checked. The game-over test instead kills the player, answers the end panel and waits for a new
 * GameManager to come up.
 */
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Hosting;
using Gorge.Platform.Input;
using Gorge.Platform.Storage;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class PanelKeysTests
{
    private static (HeadlessHost Host, List<Button> Offered) LevelUp()
    {
        var host = GameHost.InQuietCity();
        GameHost.LevelUp(host);
        var offered = new List<Button>();
        ((LevelUpPanel)GameSession.Panels!.Top!).GetOfferedButtons(offered);
        Assert.Equal(3, offered.Count);
        return (host, offered);
    }

    /// <summary>
    /// The first arrow only lights card 0, so down, down, Enter goes 0, 1 and picks 1, while up,
    /// up, Enter goes 0 and then wraps to 2. Enter with no highlight yet picks card 0.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>[], int> Picks => new()
    {
        { "1", [i => i.TapKey(KeyCode.Alpha1)], 0 },
        { "2", [i => i.TapKey(KeyCode.Alpha2)], 1 },
        { "3", [i => i.TapKey(KeyCode.Alpha3)], 2 },
        { "Enter alone", [i => i.TapKey(KeyCode.Return)], 0 },
        { "down, down, Enter", [i => i.TapKey(KeyCode.DownArrow), i => i.TapKey(KeyCode.DownArrow), i => i.TapKey(KeyCode.Return)], 1 },
        { "up wraps to the last, Enter", [i => i.TapKey(KeyCode.UpArrow), i => i.TapKey(KeyCode.UpArrow), i => i.TapKey(KeyCode.Return)], 2 },
        { "d-pad down, South", [i => i.TapGamepadButton(GamepadButton.DPadDown), i => i.TapGamepadButton(GamepadButton.DPadDown), i => i.TapGamepadButton(GamepadButton.South)], 1 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void KeysOnTheLevelUpPanelPickTheCardTheyPointAt(string how, Action<ScriptedInput>[] taps, int card)
    {
        var (host, offered) = LevelUp();
        int picked = -1;
        for (int i = 0; i < offered.Count; i++)
        {
            // The for loop has one i shared by the listeners, so capturing it directly would make
            // each of them report 3, its value after the loop.
            int index = i;
            offered[i].onClick.AddListener(() => picked = index);
        }

        foreach (var tap in taps)
        {
            tap(host.Input);
            host.Step();
        }

        Assert.True(card == picked, $"{how} picked card {picked}");
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
    }

    [Fact]
    public void TheFirstArrowOnlyShowsTheHighlightOnTheFirstCard()
    {
        var (host, offered) = LevelUp();
        var keys = GameManager.Instance!.GetComponent<PanelKeys>()!;
        host.Input.TapKey(KeyCode.DownArrow);
        host.Step();
        Assert.Same(offered[0], keys.Focused);
        Assert.Equal(PanelKeys.FocusScale, offered[0].transform.localScale.X);
        host.Input.TapKey(KeyCode.DownArrow);
        host.Step();
        Assert.Same(offered[1], keys.Focused);
        Assert.Equal(1f, offered[0].transform.localScale.X);
        Assert.Equal(LevelUpPanel.name, GameSession.TopPanelName);
    }

    /// <summary>
    /// KeyCode.None stands here for the gamepad's South button and takes the other branch below.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.None)]
    public void OnTheGameOverPanelEnterSpaceOrSouthIsAgain(KeyCode key)
    {
        var store = new PersistentStore();
        store.SetInt("blood", 10);
        var host = GameHost.InCity(store: store);
        // The old manager is kept so that the last wait can tell the restarted game from the one
        // that just ended.
        var oldManager = GameManager.Instance;
        GameSession.Player!.HitPlayer(20);
        Assert.True(host.StepUntil(() => GameSession.TopPanelName == EndPanel.name, 120));

        if (key == KeyCode.None)
        {
            host.Input.TapGamepadButton(GamepadButton.South);
        }
        else
        {
            host.Input.TapKey(key);
        }

        host.Step();
        // The stack is already empty one step after the press, before the new game has pushed its
        // start panel.
        Assert.Empty(GameSession.Panels!.stack_UI);
        Assert.True(host.StepUntil(() => GameManager.IsInitialized && GameManager.Instance != oldManager && GameSession.TopPanelName == StartPanel.name, 600));
    }
}
