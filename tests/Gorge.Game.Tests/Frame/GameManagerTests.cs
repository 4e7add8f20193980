/*
 * Checks what GameManager publishes once the city scene is built, and how its delayed pause runs.
 * Each test builds its own city through GameHost and then reads GameManager.Instance. The pause
 * tests step the host by set amounts, so the clock can be read just before and just after the
 * delay.
 */
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Frame;

public sealed class GameManagerTests
{
    [Fact]
    public void StartUpPublishesTheCharacterTheShieldAndTheHudWithTheJoystickUnderTheStartPanel()
    {
        GameHost.InCity();
        var gm = GameManager.Instance!;
        Assert.NotNull(gm.playerBehavior);
        Assert.NotNull(gm.shieldBehavior);
        Assert.NotNull(gm.panelItems);
        Assert.NotNull(gm.startPanel);
        Assert.Same(gm.cameraMain, Gorge.Platform.Rendering.Camera.main);
        var stack = gm.uiManager!.stack_UI.Select(p => p.uiType.name).ToArray();
        Assert.Equal([StartPanel.name, MoveRockerPanel.name], stack);
        Assert.True(gm.scenceController!.dic_Scence.ContainsKey("LoadScene"));
    }

    [Fact]
    public void StopGameStopsTheClockAfterItsDelayOfGameTime()
    {
        var host = GameHost.InCity();
        GameManager.Instance!.StopGame(0.5f);
        Assert.Equal(1f, Time.timeScale);
        host.StepSeconds(0.4f);
        Assert.Equal(1f, Time.timeScale);
        // 0.4 s and 0.15 s make 0.55 s, just past the 0.5 s delay.
        host.StepSeconds(0.15f);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void ResumingBeforeThePauseTakesEffectCancelsIt()
    {
        var host = GameHost.InCity();
        var gm = GameManager.Instance!;
        gm.StopGame(0.5f);
        host.StepSeconds(0.2f);
        gm.ResumeGame();
        Assert.False(gm.IsPausePending);
        // This runs well past the 0.5 s delay, so a pause still waiting would stop the clock.
        host.StepSeconds(1f);
        Assert.Equal(1f, Time.timeScale);
    }
}
