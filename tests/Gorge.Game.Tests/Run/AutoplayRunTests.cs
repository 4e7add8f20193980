using System.Text.Json;
using Gorge.Game.DevTools;
using Gorge.Game.Frame;
using Gorge.Platform.Hosting;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Run;

public sealed class AutoplayRunTests
{
    /// <summary>Plays from the loading bar with the bot and returns the run report without its timings.</summary>
    private static JsonElement PlayWithBot(int seed, int frames, out LogTally log)
    {
        var host = GameHost.Create(seed);
        var bot = new AutoplayBot(host.Input, seed);
        log = new LogTally();
        try
        {
            GameSession.Start();
            for (int i = 0; i < frames; i++)
            {
                bot.BeforeFrame();
                host.Step();
            }
        }
        finally
        {
            log.Dispose();
        }

        using var buffer = new MemoryStream();
        RunReport.Write(buffer, frames, seed, new FrameCostRecorder(), log);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    private static string WithoutTimings(JsonElement report)
    {
        var copy = new Dictionary<string, JsonElement>();
        foreach (var property in report.EnumerateObject())
        {
            if (property.Name is not ("frameMs" or "allocBytesPerFrame"))
            {
                copy[property.Name] = property.Value;
            }
        }

        return JsonSerializer.Serialize(copy);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var first = PlayWithBot(seed: 7, frames: 2400, out _);
        var second = PlayWithBot(seed: 7, frames: 2400, out _);

        Assert.Equal(WithoutTimings(first), WithoutTimings(second));
        Assert.True(first.GetProperty("swallowed").GetProperty("soldier").GetInt32() > 0, "the bot swallows soldiers");
    }

    [Fact]
    public void The_bot_levels_up_through_the_panel_without_errors()
    {
        var report = PlayWithBot(seed: 1, frames: 3600 * 2, out var log);

        Assert.Empty(log.Errors);
        Assert.True(report.GetProperty("level").GetInt32() >= 3, $"level {report.GetProperty("level")}");
        Assert.True(report.GetProperty("panels").GetProperty("LevelPanel").GetInt32() >= 2);
        int owned = 0;
        foreach (var skill in report.GetProperty("skills").EnumerateObject())
        {
            owned += skill.Value.GetInt32() > 0 ? 1 : 0;
        }

        Assert.True(owned >= 1, "the bot picked upgrades");
    }

    [Fact]
    public void The_bot_taps_through_the_first_run_guide_as_a_player_would()
    {
        var store = new PersistentStore();
        var host = GameHost.Create(3, store);
        var bot = new AutoplayBot(host.Input, 3);
        GameSession.Start();
        for (int i = 0; i < 900; i++)
        {
            bot.BeforeFrame();
            host.Step();
        }

        Assert.Equal(3, bot.GuideTaps);
        Assert.Null(GameSession.Guide);
        Assert.Equal(1, store.GetInt(Gorge.Game.UI.HoleMaskBehaviourScript.enterTimeName));
        Assert.Equal(3, store.GetInt(Gorge.Game.UI.HoleMaskBehaviourScript.indexName));
    }
}
