/*
 * Lets the bot play whole games frame by frame and judges them by the run report, the saved keys
 * or the recorded sound. PlayWithBot gives the host and the bot the same seed, runs the frames and
 * returns the report as JSON; WithoutTimings then drops the measured fields so that two reports
 * can be compared as text. The audio output is shared static state, so it is set for one run and
 * cleared afterwards. The sound test builds on the same comparison: a run with sound must report
 * the same game as one without.
 */
using System.Text.Json;
using Gorge.Game.DevTools;
using Gorge.Game.Frame;
using Gorge.Platform.Audio;
using Gorge.Platform.Hosting;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Run;

public sealed class AutoplayRunTests
{
    /// <summary>Plays from the loading bar with the bot and returns the run report without its timings.</summary>
    private static JsonElement PlayWithBot(int seed, int frames, out LogTally log, IAudioOutput? audio = null)
    {
        var host = GameHost.Create(seed);
        var bot = new AutoplayBot(host.Input, seed);
        log = new LogTally();
        AudioSystem.Output = audio;
        try
        {
            GameSession.Start();
            for (int i = 0; i < frames; i++)
            {
                // The bot acts before the step so that its input is there for the frame about to
                // run.
                bot.BeforeFrame();
                host.Step();
            }
        }
        finally
        {
            // The output is static and belongs to the caller, who disposes it after the run; left
            // in place, it would still be used by the next game.
            AudioSystem.Output = null;
            log.Dispose();
        }

        using var buffer = new MemoryStream();
        // The report receives neither host nor bot, so its game figures come from the shared state
        // this run left behind and must be written before another run starts. The cost recorder is
        // new and has recorded no frame.
        RunReport.Write(buffer, frames, seed, new FrameCostRecorder(), log);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    private static string WithoutTimings(JsonElement report)
    {
        var copy = new Dictionary<string, JsonElement>();
        foreach (var property in report.EnumerateObject())
        {
            // Frame times and allocations vary from run to run even when the game is identical, so
            // they would break a comparison by text.
            if (property.Name is not ("frameMs" or "allocBytesPerFrame" or "allocBytes"))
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
        // Two runs in which nothing happened would be equal as well; this proves that the compared
        // game had a fight in it.
        Assert.True(first.GetProperty("swallowed").GetProperty("soldier").GetInt32() > 0, "the bot swallows soldiers");
    }

    [Fact]
    public void The_bot_levels_up_through_the_panel_without_errors()
    {
        // At 60 frames a second this is two minutes of play. Going from level 1 to level 3 takes
        // two level-ups, which is why the panel must have opened at least twice.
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
        // The test keeps its own empty store, so no earlier progress can skip the guide and the
        // keys it saves can be read at the end.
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

    [Fact]
    public void Sound_follows_the_fight_without_changing_it_and_a_muted_run_is_silent()
    {
        const int frames = 1500;
        var silent = PlayWithBot(seed: 3, frames, out _);
        var mixer = GameAudio.CreateMixer();
        byte[] Record(bool muted)
        {
            using var file = new MemoryStream();
            AudioSystem.muted = muted;
            // Both recordings share one mixer, so voices left over from the loud run have to be
            // stopped before the muted one, which must contain nothing but zeros.
            mixer.StopAll();
            try
            {
                // The output is disposed at the end of this block, before the bytes are taken from
                // the stream, so the recording is finished when it is read.
                using (var output = new WavAudioOutput(mixer, file))
                {
                    var heard = PlayWithBot(seed: 3, frames, out _, output);
                    Assert.Equal(WithoutTimings(silent), WithoutTimings(heard));
                }
            }
            finally
            {
                AudioSystem.muted = false;
            }

            return file.ToArray();
        }

        var loud = Samples(Record(muted: false));
        // 1,500 frames at 60 a second are 25 seconds, so each channel should hold 25 times the
        // sample rate; one sample less is accepted for rounding.
        Assert.InRange(loud.Length / AudioFormat.Channels, frames * AudioFormat.SampleRate / 60 - 1, frames * AudioFormat.SampleRate / 60);
        // The cast to int matters: Math.Abs on a short throws for -32768, which has no positive
        // counterpart in 16 bits.
        int peak = loud.Max(s => Math.Abs((int)s));
        // At least an eighth of full scale shows that the fight is audible; the upper bound is the
        // mixer's ceiling, with one step of room for rounding.
        Assert.InRange(peak, short.MaxValue / 8, (int)(AudioMixer.Ceiling * short.MaxValue) + 1);

        // The loading bar is music alone; the fight that follows is louder.
        Assert.True(Rms(loud, 3, 20) > Rms(loud, 0, 2) * 1.5, $"fight {Rms(loud, 3, 20)}, start {Rms(loud, 0, 2)}");

        Assert.All(Samples(Record(muted: true)), s => Assert.Equal(0, s));
    }

    /// <summary>
    /// Skips the 44 bytes of WAV header and reads the rest as 16-bit samples with the channels
    /// interleaved. BlockCopy counts in bytes, hence the length times two.
    /// </summary>
    private static short[] Samples(byte[] wav)
    {
        var samples = new short[(wav.Length - 44) / 2];
        Buffer.BlockCopy(wav, 44, samples, 0, samples.Length * 2);
        return samples;
    }

    /// <summary>
    /// Root mean square over a span of seconds, all channels together. The end is cut to the
    /// recording's length, and an empty span gives 0 because the divisor is at least 1.
    /// </summary>
    private static double Rms(short[] samples, int fromSecond, int toSecond)
    {
        int from = fromSecond * AudioFormat.SampleRate * AudioFormat.Channels;
        int to = Math.Min(samples.Length, toSecond * AudioFormat.SampleRate * AudioFormat.Channels);
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
