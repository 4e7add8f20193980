/*
 * Exercises GameSettings as an object in memory, as a file in a folder, and coupled to the window
 * through FullscreenSync. Settings made with new stay dirty after a change, while those from Open
 * save at each change and end up clean. The file tests open the folder a second time and compare
 * values, so they check what reached the disk and not just what the first object remembers.
 */
using Gorge.Game.Frame;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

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

    /// <summary>
    /// Values outside 0 to 1 are clamped, so -3 gives 0 and infinity gives 1. NaN has no nearest
    /// bound, and a fresh object still shows its default after it.
    /// </summary>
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
        // The NaN row's 0.8 is the music default; effects start at 1, so they need their own
        // expectation.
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

        // Both values equal the defaults, so assigning them must neither raise the event nor mark
        // the settings dirty.
        settings.fullscreen = false;
        settings.musicVolume = 0.8f;
        Assert.Equal(0, raised);
        Assert.False(settings.IsDirty);

        settings.fullscreen = true;
        settings.pauseOnFocusLoss = false;
        settings.effectsVolume = 0.5f;
        // 2 is clamped to 1, so the assignment of 1 after it changes nothing: five assignments
        // raise four events.
        settings.musicVolume = 2f;
        settings.musicVolume = 1f;
        Assert.Equal(4, raised);
        Assert.True(settings.IsDirty);
    }

    [Fact]
    public void SettingsAreSavedAtEachChangeAndOutliveADeathsWipeOfTheProgress()
    {
        using var folder = new TempFolder();
        var settings = GameSettings.Open(folder.Path);
        settings.fullscreen = true;
        settings.pauseOnFocusLoss = false;
        settings.effectsVolume = 0.3f;
        settings.musicVolume = 0f;
        Assert.False(settings.IsDirty);

        // A death, then the next city: the progress store is wiped whole.
        var store = PersistentStore.Open(folder.Path);
        store.SetInt("blood", 0);
        store.SetInt("Levle", 6);
        GameHost.InCity(store: store);
        // Levle serves as a probe: its absence shows that building the city wiped the store before
        // the settings are read again.
        Assert.False(store.HasKey("Levle"));
        store.Flush();

        var reopened = GameSettings.Open(folder.Path);
        Assert.True(reopened.fullscreen);
        Assert.False(reopened.pauseOnFocusLoss);
        Assert.Equal(0.3f, reopened.effectsVolume);
        Assert.Equal(0f, reopened.musicVolume);
        // A file set aside here would mean that Open had rejected what the setters wrote.
        Assert.False(File.Exists(folder.File(GameSettings.FileName + ".corrupt")));
    }

    /// <summary>
    /// The rows run from text that does not parse to valid JSON with a wrong root, format name,
    /// version, value type or range. In the last row musicVolume is a good 0.5 beside an
    /// effectsVolume of 4, yet the test expects the default for both: one bad value rejects the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"format\": \"gorge-prefs\", \"version\": 1}")]
    [InlineData("{\"format\": \"gorge-settings\", \"version\": 9}")]
    [InlineData("{\"format\": \"gorge-settings\", \"version\": 1, \"fullscreen\": \"yes\"}")]
    [InlineData("{\"format\": \"gorge-settings\", \"version\": 1, \"musicVolume\": 0.5, \"effectsVolume\": 4}")]
    public void ABadSettingsFileGivesTheDefaultsWithOneLineAndIsKeptAside(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(GameSettings.FileName), content);
        using var log = new LogCapture();
        var settings = GameSettings.Open(folder.Path);

        Assert.False(settings.fullscreen);
        Assert.True(settings.pauseOnFocusLoss);
        Assert.Equal(GameSettings.DefaultEffectsVolume, settings.effectsVolume);
        Assert.Equal(GameSettings.DefaultMusicVolume, settings.musicVolume);
        var line = Assert.Single(log.Lines);
        Assert.Contains(GameSettings.FileName, line.Message);
        // The bad file is moved and not copied: its text is found under the new name, and the old
        // name is free for the next save.
        Assert.Equal(content, File.ReadAllText(folder.File(GameSettings.FileName + ".corrupt")));
        Assert.False(File.Exists(folder.File(GameSettings.FileName)));

        // The next change writes a sound file again.
        settings.musicVolume = 0.5f;
        Assert.Equal(0.5f, GameSettings.Open(folder.Path).musicVolume);
    }

    [Fact]
    public void AnOlderFileWithoutSomeSettingsKeepsTheirDefaults()
    {
        using var folder = new TempFolder();
        // The unknown key "later" is passed over and the absent settings are not treated as
        // damage, hence no log line.
        File.WriteAllText(folder.File(GameSettings.FileName), "{\"format\": \"gorge-settings\", \"version\": 1, \"musicVolume\": 0.25, \"later\": [1]}");
        using var log = new LogCapture();
        var settings = GameSettings.Open(folder.Path);
        Assert.Equal(0.25f, settings.musicVolume);
        Assert.Equal(GameSettings.DefaultEffectsVolume, settings.effectsVolume);
        Assert.True(settings.pauseOnFocusLoss);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheFullscreenSettingAndTheWindowsModeFollowEachOther()
    {
        GameHost.Create();
        var settings = new GameSettings();
        Screen.fullScreen = true;
        var sync = new FullscreenSync(settings);

        // Started full screen from the command line: the setting takes it.
        sync.Sync();
        Assert.True(settings.fullscreen);

        // The settings panel's switch changes the window.
        settings.fullscreen = false;
        sync.Sync();
        Assert.False(Screen.fullScreen);
        // A second pass with nothing changed must leave the window alone, or the two sides would
        // keep undoing each other.
        sync.Sync();
        Assert.False(Screen.fullScreen);

        // F11 on the window changes the setting.
        Screen.fullScreen = true;
        sync.Sync();
        Assert.True(settings.fullscreen);
        // Screen is static, so full screen is switched off again for whatever test runs next.
        Screen.fullScreen = false;
    }
}
