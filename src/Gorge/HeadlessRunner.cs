using Gorge.Game.DevTools;
using Gorge.Game.Frame;
using Gorge.Platform.Audio;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Scenes;
using Gorge.Platform.Storage;

namespace Gorge;

/// <summary>
/// Plays the game without a window for a number of frames, optionally steered by the autoplay bot,
/// and writes the run report. Never opens a sound device; with <c>--audio-out</c> the mixer renders the
/// run's sound into a WAV file in step with the game. Exits non-zero when a component threw.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(CommandLineOptions options, PersistentStore store)
    {
        int seed = options.Seed ?? 1;
        int frames = options.Frames ?? 0;
        using var log = new LogTally();
        var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = seed,
            Store = store,
            RethrowExceptions = false,
            ScreenWidth = options.WindowWidth ?? 540,
            ScreenHeight = options.WindowHeight ?? 960,
        });
        PlayAllocation.Prepare();
        using var audio = OpenAudioOut(options);
        AudioSystem.Output = audio;
        AudioSystem.muted = options.Mute;
        var bot = options.Bot ? new AutoplayBot(host.Input, seed) : null;
        var cost = new FrameCostRecorder();
        Action step = () => host.Step();
        Func<long> measuredStep = () => cost.MeasureTime(step);

        // Allocation counts play's frames only (see PlayAllocation). Frame cost counts every frame, hitches included.
        int settledFrom = PlayAllocation.SettleFrames;
        int frame = 0;
        int firstCityFrame = -1;
        Action<Scene> loaded = _ =>
        {
            settledFrom = frame + PlayAllocation.SettleFrames;
            if (firstCityFrame < 0 && GameSession.InCity)
            {
                firstCityFrame = frame + 1;
            }
        };
        SceneManager.sceneLoaded += loaded;
        GameSession.Start();

        // In the window the loading bar's second and a half lets the code compile in the background before play;
        // headless frames take no real time, so the run gives the compile that time here.
        CodeWarmUp.Wait(TimeSpan.FromSeconds(10));
        for (; frame < frames; frame++)
        {
            bot?.BeforeFrame();
            long allocated = PlayAllocation.OfFrame(measuredStep);
            if (frame == firstCityFrame)
            {
                cost.Mark();
            }

            // A frame that loaded a scene moved settledFrom past itself.
            if (frame >= settledFrom)
            {
                cost.CountAllocation(allocated);
            }
        }

        SceneManager.sceneLoaded -= loaded;
        AudioSystem.Output = null;
        Prefs.Current.Flush();
        bool reported = options.ReportPath is null || WriteReport(options.ReportPath, frames, seed, cost, log);
        bool recorded = options.AudioOutPath is null || (audio is not null && audio.Close());

        var player = GameSession.Player;
        Console.WriteLine(player != null
            ? $"Played {frames} frames headless: level {player.level}, blood {player.blood}, deaths {GameSession.Stats.deaths}, errors {log.Errors.Count}."
            : $"Played {frames} frames headless; errors {log.Errors.Count}.");
        return Engine.ExceptionCount > 0 || !reported || !recorded ? 1 : 0;
    }

    private static WavAudioOutput? OpenAudioOut(CommandLineOptions options)
    {
        if (options.AudioOutPath is not { } path) return null;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new WavAudioOutput(GameAudio.CreateMixer(), File.Create(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The sound of the run could not be written to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the run report; false, with the reason logged, when it could not be written.</summary>
    private static bool WriteReport(string path, int frames, int seed, FrameCostRecorder cost, LogTally log)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            Log.Error($"The run report could not be written to '{full}': it is a folder, not a file.");
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var file = File.Create(full);
            RunReport.Write(file, frames, seed, cost, log);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The run report could not be written to '{full}': {AtomicFileWriter.Reason(e)}.");
            return false;
        }
    }
}
