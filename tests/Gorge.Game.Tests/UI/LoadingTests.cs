/*
 * Follows the loading screen from its label text to the hand-over to the city scene. One test
 * calls the formatter directly; the others load scene 0 in a headless host, find the LoadingPanel
 * through its object's name and step time while watching slider, label and load operation. The
 * operation's allowSceneActivation releases the switch, and the active scene's name tells whether
 * it has happened.
 */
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
        // Progress is held within 0 and 1 and then cut, so 0.999 still reads 99 and 1.7 reads 100.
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
        // One frame of a sixtieth of a second out of 1.5 seconds is 1.1 percent, cut to 1.
        Assert.Equal("Loading， 1，%", panel.loadingProgressText!.text);

        host.StepSeconds(0.7f);
        Assert.InRange(panel.loadingSlider!.value, 0.45f, 0.55f);
        Assert.Equal(GameContent.LoadSceneName, SceneManager.GetActiveScene().name);
        Assert.False(panel.Operation!.isDone);

        // Brings the total to about 1.57 seconds, just past the fill time.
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
        // Stops on the frame that releases the switch, so bar and label are read at that very
        // moment.
        host.StepUntil(() => panel.Operation is { allowSceneActivation: true }, 200);
        Assert.Equal(1f, slider.value);
        Assert.Equal("Loading， 100，%", text.text);
    }

    [Fact]
    public void A_city_slower_than_the_bar_holds_it_at_99_until_the_city_is_built()
    {
        var host = GameHost.Create();
        // With no time budget the build advances one step a frame, which gives SlowCity its
        // length. Both settings must precede LoadScene.
        SceneManager.backgroundBuildMillisecondsPerFrame = 0;
        SceneManager.AddToBuild(GameContent.MainSceneName, SlowCity);
        host.LoadScene(0);
        var panel = GameObject.Find(LoadPanel.name)!.GetComponent<LoadingPanel>()!;
        var text = panel.loadingProgressText!;

        // About 2 seconds in all: the bar has run out, but SlowCity idles for 2.5.
        host.StepSeconds(LoadingPanel.FillSeconds + 0.5f);
        Assert.True(panel.Operation!.allowSceneActivation);
        Assert.Equal(GameContent.LoadSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal("Loading， 99，%", text.text);

        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == GameContent.MainSceneName, 200));
        // The label was fetched before the switch, so its last text can still be read after the
        // loading scene has been replaced.
        Assert.Equal("Loading， 100，%", text.text);
        Assert.NotNull(Gorge.Game.Frame.GameSession.Player);
    }

    /// <summary>The city after 150 steps that build nothing: two and a half seconds at one step a frame.</summary>
    private static IEnumerable<float> SlowCity(Scene scene)
    {
        const int idle = 150;
        for (int i = 0; i < idle; i++)
        {
            yield return 0.5f * i / idle;
        }

        foreach (float share in MainSceneBuilder.BuildSteps(scene))
        {
            // The idle steps report the first half of the progress and the real ones are squeezed
            // into the second: a share of 0.4 becomes 0.7.
            yield return 0.5f + (0.5f * share);
        }
    }
}
