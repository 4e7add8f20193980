using Gorge.Game.Frame;

namespace Gorge.Game.Tests.Frame;

public sealed class GameSettingsTests
{
    [Fact]
    public void FreshSettingsHaveThePlayersDefaults()
    {
        var settings = new GameSettings();
        Assert.False(settings.fullscreen);
        Assert.True(settings.pauseOnFocusLoss);
        Assert.Equal(1f, settings.effectsVolume);
        Assert.Equal(0.8f, settings.musicVolume);
        Assert.False(settings.IsDirty);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0.8f)]
    public void VolumesStayBetweenSilentAndFull(float asked, float kept)
    {
        var settings = new GameSettings();
        settings.musicVolume = asked;
        settings.effectsVolume = asked;
        Assert.Equal(kept, settings.musicVolume);
        Assert.Equal(asked is float.NaN ? 1f : kept, settings.effectsVolume);
    }

    [Fact]
    public void ChangedIsRaisedOnceForEachRealChange()
    {
        var settings = new GameSettings();
        int raised = 0;
        settings.Changed += s =>
        {
            Assert.Same(settings, s);
            raised++;
        };

        settings.fullscreen = false;
        settings.musicVolume = 0.8f;
        Assert.Equal(0, raised);
        Assert.False(settings.IsDirty);

        settings.fullscreen = true;
        settings.pauseOnFocusLoss = false;
        settings.effectsVolume = 0.5f;
        settings.musicVolume = 2f;
        settings.musicVolume = 1f;
        Assert.Equal(4, raised);
        Assert.True(settings.IsDirty);
    }
}
