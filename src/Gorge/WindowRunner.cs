using Gorge.Game.DevTools;
using Gorge.Game.Frame;
using Gorge.Platform.Audio;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Raylib;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge;

/// <summary>Plays the game in the desktop window.</summary>
public static class WindowRunner
{
    /// <summary>Opens the window and plays; the saved progress is the store the program opened (<see cref="Prefs.Current"/>).</summary>
    public static int Run(CommandLineOptions options)
    {
        AutoplayBot? bot = null;
        var fullscreen = new FullscreenSync(GameSettings.Current);
        AudioSystem.muted = options.Mute;
        var hostOptions = new RaylibHostOptions
        {
            Width = options.WindowWidth ?? 540,
            Height = options.WindowHeight ?? 960,
            Fullscreen = options.Fullscreen || GameSettings.Current.fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            RenderScale = options.RenderScale,
            AudioMixer = GameAudio.CreateMixer(),

            // Screenshots of a given frame should show the same moment on every machine.
            FixedDeltaTime = options.ScreenshotPath is not null ? 1f / 60f : null,
            WarmUp = [typeof(GameSession).Assembly],
            Start = () =>
            {
                GameRandom.InitState(options.Seed ?? Environment.TickCount);
                if (options.Bot)
                {
                    // The bot's finger replaces the mouse.
                    var scripted = new ScriptedInput();
                    Engine.InputBackend = scripted;
                    bot = new AutoplayBot(scripted, options.Seed ?? 1);
                    bot.BeforeFrame();
                }

                GameSession.Start();
            },
            FrameDrawn = _ =>
            {
                fullscreen.Sync();
                bot?.BeforeFrame();
            },
        };
        return RaylibHost.Run(hostOptions);
    }
}
