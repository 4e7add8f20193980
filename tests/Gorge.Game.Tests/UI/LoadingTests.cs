using Gorge.Game.Content;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Scenes;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class LoadingTests
{
    [Theory]
    [InlineData(0f, "Loading， 0，%")]
    [InlineData(0.5f, "Loading， 50，%")]
    [InlineData(0.999f, "Loading， 99，%")]
    [InlineData(1f, "Loading， 100，%")]
    [InlineData(1.7f, "Loading， 100，%")]
    [InlineData(-0.3f, "Loading， 0，%")]
    public void TheLabelShowsWholePercentsCutNotRounded(float progress, string expected)
    {
        Assert.Equal(expected, LoadingPanel.FormatProgress(progress));
    }

    [Fact]
    public void TheBarFillsInOneAndAHalfSecondsThenTheCityReplacesTheLoadingScene()
    {
        var host = GameHost.Create();
        host.LoadScene(0);
        Assert.Equal(GameContent.LoadSceneName, SceneManager.GetActiveScene().name);
        var panel = GameObject.Find(LoadPanel.name)!.GetComponent<LoadingPanel>()!;
        host.Step();
        Assert.Equal("Loading， 1，%", panel.loadingProgressText!.text);

        host.StepSeconds(0.7f);
        Assert.InRange(panel.loadingSlider!.value, 0.45f, 0.55f);
        Assert.Equal(GameContent.LoadSceneName, SceneManager.GetActiveScene().name);
        Assert.False(panel.Operation!.isDone);

        host.StepSeconds(0.85f);
        Assert.Equal(GameContent.MainSceneName, SceneManager.GetActiveScene().name);
        Assert.NotNull(Gorge.Game.Frame.GameSession.Player);
    }

    [Fact]
    public void TheBarIsFullWhenTheSwitchIsReleased()
    {
        var host = GameHost.Create();
        host.LoadScene(0);
        var panel = GameObject.Find(LoadPanel.name)!.GetComponent<LoadingPanel>()!;
        var text = panel.loadingProgressText!;
        Slider slider = panel.loadingSlider!;
        host.StepUntil(() => panel.Operation is { allowSceneActivation: true }, 200);
        Assert.Equal(1f, slider.value);
        Assert.Equal("Loading， 100，%", text.text);
    }
}
