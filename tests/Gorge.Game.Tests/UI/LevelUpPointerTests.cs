using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using Gorge.Platform.Hosting;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.UI;

/// <summary>The level-up cards under quick taps and under a drag that was going on when the panel opened.</summary>
public sealed class LevelUpPointerTests
{
    private static (HeadlessHost Host, LevelUpPanel Panel) LevelUpWhile(Action<HeadlessHost>? beforeOpening = null)
    {
        var host = GameHost.InQuietCity();
        beforeOpening?.Invoke(host);
        GameHost.LevelUp(host);
        host.StepSeconds(0.6f);
        Assert.Equal(0f, Time.timeScale);
        return (host, (LevelUpPanel)GameSession.Panels!.Top!);
    }

    [Fact]
    public void A_tap_pressed_and_released_within_one_frame_picks_the_card()
    {
        var (host, panel) = LevelUpWhile();

        host.Input.TapPointer(GameSession.ScreenCenterOf(panel.biggerBtn!));
        host.Step();

        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(1, SkillManager.Instance!.levelBigger);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_drag_begun_before_the_panel_opened_picks_nothing_when_it_ends_on_a_card()
    {
        var (host, panel) = LevelUpWhile(h =>
        {
            // Steering with the joystick from low on the screen when the level-up comes.
            h.Input.SetPointer(new Vector2(Screen.width * 0.5f, Screen.height * 0.15f), true);
            h.Step(5);
        });

        host.Input.SetPointer(GameSession.ScreenCenterOf(panel.biggerBtn!), true);
        host.Step(3);
        host.Input.ReleasePointer();
        host.Step(3);

        Assert.Equal(LevelUpPanel.name, GameSession.TopPanelName);
        Assert.Equal(0, SkillManager.Instance!.levelBigger);

        // The player's own tap afterwards still picks.
        host.Tap(GameSession.ScreenCenterOf(panel.biggerBtn!));
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(1, SkillManager.Instance.levelBigger);
    }
}
