/*
 * Covers the local analytics from the launch of the city to the events file and the remote
 * configuration. Launch builds a host, puts in a service that writes to a given folder and only
 * then loads the main scene, because the start-up code uses whichever service is installed at that
 * moment. Whether a player counts as new depends on the store, while events and configuration live
 * in the folder, so a test simulates a relaunch by passing the same two again. The last tests call
 * the service directly, without a scene, to reach the event format and the failure paths.
 */
using System.Text.Json;
using Gorge.Game.Content;
using Gorge.Game.Services;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Services;

public sealed class AnalyticsStartupTests
{
    /// <summary>Launches the city once with the analytics writing into <paramref name="folder"/>.</summary>
    private static LocalAnalyticsService Launch(PersistentStore store, string folder)
    {
        var host = GameHost.Create(store: store);
        var analytics = new LocalAnalyticsService(folder);
        PlatformServices.Analytics = analytics;
        host.LoadScene(GameContent.MainSceneName);
        host.Step();
        return analytics;
    }

    /// <summary>
    /// Reads the events file as one JSON object per line. A missing file gives an empty list, so
    /// "nothing written" needs no special case in the tests.
    /// </summary>
    private static List<JsonElement> FileEvents(string path) =>
        File.Exists(path)
            ? File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new List<JsonElement>();

    [Fact]
    public void AFirstLaunchMarksTheNewPlayerOnceAndTheSecondLaunchSendsNothing()
    {
        using var folder = new TempFolder();
        var store = new PersistentStore();
        using var log = new LogCapture();

        var first = Launch(store, folder.Path);
        Assert.True(first.IsInitialized);
        Assert.Equal(1, store.GetInt(GAInitializer.FirstInitGAPrefKey));
        Assert.Single(log.Lines, l => l.Message == "===>GADesignEvent:PlayerFirstLoadGame");

        var events = FileEvents(first.EventsPath!);
        // The order matters: the tag is set first, so the design event after it already carries
        // new_user_tag as its dimension.
        Assert.Equal(2, events.Count);
        Assert.Equal("dimension01", events[0].GetProperty("type").GetString());
        Assert.Equal("new_user_tag", events[0].GetProperty("id").GetString());
        Assert.Equal("design", events[1].GetProperty("type").GetString());
        Assert.Equal("PlayerFirstLoadGame", events[1].GetProperty("id").GetString());
        Assert.Equal("new_user_tag", events[1].GetProperty("dimension01").GetString());

        // Host and service are new, but store and folder are the same, so only the saved
        // first-launch key can keep the events from being sent again.
        var second = Launch(store, folder.Path);
        Assert.True(second.IsInitialized);
        Assert.Empty(second.Lines);
        // The new service's own list is empty, and the shared file still has its two lines, so
        // nothing was appended either.
        Assert.Equal(2, FileEvents(first.EventsPath!).Count);
        Assert.Single(log.Lines, l => l.Message.StartsWith("===>GADesignEvent:", StringComparison.Ordinal));
    }

    [Fact]
    public void AWipedStoreCountsAsANewPlayerAgain()
    {
        var store = new PersistentStore();
        var host = GameHost.InCity(store: store);
        var analytics = (LocalAnalyticsService)PlatformServices.Analytics;
        // Without a folder, the service has no file to write to and its events can be read only
        // from Lines.
        Assert.Null(analytics.Folder);
        Assert.Equal(2, analytics.Lines.Count);

        // Wiping the store removes the first-launch mark, so reloading the scene on the same
        // service adds the tag and the design event again: 2 + 2 = 4 lines, with the design event
        // at index 3.
        store.DeleteAll();
        host.LoadScene(GameContent.MainSceneName);
        host.Step(2);
        Assert.Equal(4, analytics.Lines.Count);
        Assert.Contains("PlayerFirstLoadGame", analytics.Lines[3], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the file's content (null for no file), the value the game should get and a
    /// text the log must contain. A number is accepted and read as text, so 3 becomes "3". A nested
    /// object or a text of 5,000 characters is skipped, which leaves the fallback.
    /// </summary>
    public static TheoryData<string?, string, string> RemoteFiles => new()
    {
        { "{\"Paving\":\"road-7\"}", "road-7", "Paving:road-7" },
        { "{\"Paving\": 3, \"Other\": true}", "3", "Paving:3" },
        { "{\"Other\":\"x\"}", "fallback", "Paving:" },
        { null, "fallback", "no remote configuration" },
        { "{ \"Paving\": ", "fallback", "malformed" },
        { "[\"Paving\", 1]", "fallback", "not a JSON object" },
        { "{\"Paving\": {\"nested\": 1}}", "fallback", "skipped" },
        { "{\"Paving\": \"" + new string('x', 5000) + "\"}", "fallback", "skipped" },
    };

    [Theory]
    [MemberData(nameof(RemoteFiles))]
    public void TheRemoteValueIsReadFromTheDataFolderAndBadFilesFallBackToDefaults(string? content, string expected, string logged)
    {
        using var folder = new TempFolder();
        if (content is not null)
        {
            File.WriteAllText(folder.File(LocalAnalyticsService.RemoteConfigFileName), content);
        }

        using var log = new LogCapture();
        var analytics = Launch(new PersistentStore(), folder.Path);
        // The caller's fallback comes back whenever the key has no usable value, whether the file
        // is absent, broken or simply lacks it.
        Assert.Equal(expected, analytics.GetRemoteConfigsStringForKey(GAInitializer.RemoteKey, "fallback"));
        Assert.Contains(log.Lines, l => l.Message.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(log.Errors);

        // The value is logged only when a configuration was actually read.
        bool read = content is not null && !logged.Contains("malformed", StringComparison.Ordinal) && !logged.Contains("object", StringComparison.Ordinal);
        // A file counts as read even when its one key was skipped: the nested row still logs a
        // "Paving:" line, while the row without a file logs none.
        Assert.Equal(read ? 1 : 0, log.Lines.Count(l => l.Message.StartsWith("Paving:", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnOversizedConfigurationIsNotRead()
    {
        using var folder = new TempFolder();
        // The padding alone is MaxConfigBytes long, so the braces and the key push the file over
        // the limit.
        File.WriteAllText(folder.File(LocalAnalyticsService.RemoteConfigFileName), "{\"Paving\":\"a\"," + new string(' ', LocalAnalyticsService.MaxConfigBytes) + "}");
        using var log = new LogCapture();
        var analytics = Launch(new PersistentStore(), folder.Path);
        Assert.Equal("d", analytics.GetRemoteConfigsStringForKey(GAInitializer.RemoteKey, "d"));
        Assert.Contains(log.Warnings, w => w.Contains("larger than", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefreshAfterAReloadLogsTheValueOnce()
    {
        using var folder = new TempFolder();
        var config = folder.File(LocalAnalyticsService.RemoteConfigFileName);
        File.WriteAllText(config, "{\"Paving\":\"one\"}");
        var store = new PersistentStore();
        var host = GameHost.Create(store: store);
        var analytics = new LocalAnalyticsService(folder.Path);
        PlatformServices.Analytics = analytics;
        host.LoadScene(GameContent.MainSceneName);
        host.Step();
        // The second load would leave two listeners if the first scene's were not removed, and the
        // refresh below would then log the value twice.
        host.LoadScene(GameContent.MainSceneName);
        host.Step(2);

        // The capture starts after both loads, so the lines logged for "one" are not in it.
        using var log = new LogCapture();
        File.WriteAllText(config, "{\"Paving\":\"two\"}");
        Assert.True(analytics.RefreshRemoteConfig());
        Assert.Equal(["Paving:two"], log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Paving:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Three digits are a minimum and not a limit: 3 is padded to 003, while 1234 keeps its four
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(3, "Level_003", "003")]
    [InlineData(7, "Level_007", "007")]
    [InlineData(1234, "Level_1234", "1234")]
    public void ProgressionEventsCarryThreeDigitLevelIdentifiers(int progress, string id, string logged)
    {
        GameHost.Create();
        var analytics = new LocalAnalyticsService(null);
        PlatformServices.Analytics = analytics;
        // No scene is loaded here, so the test has to initialise the service itself; events sent
        // before that are dropped.
        analytics.Initialize();
        using var log = new LogCapture();

        GAInitializer.NewProgressionEvent(ProgressionStatus.Start, progress);
        Assert.Equal(id, GAInitializer.ProgressionId(progress));
        var line = JsonDocument.Parse(Assert.Single(analytics.Lines)).RootElement;
        Assert.Equal("progression", line.GetProperty("type").GetString());
        Assert.Equal("Start", line.GetProperty("status").GetString());
        Assert.Equal(id, line.GetProperty("id").GetString());
        Assert.Contains(log.Lines, l => l.Message == "===>GAProgressEvent:Start_" + logged);
    }

    [Fact]
    public void AnUnwritableEventsFileIsOneWarningAndTheGameGoesOn()
    {
        using var folder = new TempFolder();
        // A directory that already has the events file's name makes opening the file fail,
        // whatever rights the user has.
        Directory.CreateDirectory(folder.File(LocalAnalyticsService.EventsFileName));
        GameHost.Create();
        var analytics = new LocalAnalyticsService(folder.Path);
        analytics.Initialize();
        using var log = new LogCapture();
        analytics.NewDesignEvent("a");
        analytics.NewDesignEvent("b");
        // Both events stay in memory although neither reached the disk, and the two failed writes
        // give one warning together.
        Assert.Equal(2, analytics.Lines.Count);
        Assert.Single(log.Warnings, w => w.Contains("cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsBeforeTheStartAreDroppedWithAWarning()
    {
        GameHost.Create();
        // Initialize is left out on purpose, as the state before it is what this test is about.
        var analytics = new LocalAnalyticsService(null);
        using var log = new LogCapture();
        analytics.NewDesignEvent("early");
        Assert.Empty(analytics.Lines);
        Assert.Single(log.Warnings);
        Assert.Equal(LogLevel.Warning, log.Lines[0].Level);
    }
}
