using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Audio;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Rendering;

namespace Gorge.Bench;

/// <summary>
/// The game thread's share of sound: <c>audio [--cues 50] [--frames 2000]</c>. Each frame asks for that many
/// cues at places around a listener (a few loops held among them) and ends the frame as the audio system does,
/// while a second thread pulls the mixer in device-sized buffers as a sound card would. Prints the game
/// thread's time and bytes per frame, and the mixing time per buffer on the device thread.
/// </summary>
public static class AudioBench
{
    private const int DeviceFrames = AudioMixer.BlockFrames * 2;

    public static int Run(string[] args)
    {
        int cues = BenchOptions.Int(args, "--cues", 50);
        int frames = BenchOptions.Int(args, "--frames", 2000);

        _ = new HeadlessHost();
        var mixer = GameAudio.CreateMixer();
        var output = new PulledOutput(mixer);
        AudioSystem.Output = output;
        var audio = AudioSystem.Current;
        audio.music = (int)SoundCue.Music;
        var ear = new GameObject("Creature");
        audio.listener = ear.transform;
        var eye = new GameObject("Camera") { tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.transform.position = new Vector3(0f, 24f, -17f);
        eye.transform.LookAt(Vector3.Zero);

        var places = new Vector3[cues];
        var rng = new Random(7);
        for (int i = 0; i < cues; i++)
        {
            places[i] = new Vector3(rng.NextSingle() * 60f - 30f, 0f, rng.NextSingle() * 60f - 30f);
        }

        int kinds = (int)SoundCue.Music;
        using var device = new DeviceThread(mixer);
        void Frame()
        {
            for (int i = 0; i < cues; i++)
            {
                var cue = (SoundCue)(i % kinds);
                if (cue == SoundCue.BlackHoleHum)
                {
                    audio.Hold((int)cue, places[i]);
                }
                else
                {
                    audio.Play((int)cue, places[i]);
                }
            }

            audio.Run(FrameStage.EndOfFrame);
        }

        for (int i = 0; i < 600; i++)
        {
            Frame();
        }

        var clock = new Stopwatch();
        var costs = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            Frame();
            costs[i] = clock.Elapsed.TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        AudioSystem.Output = null;
        Array.Sort(costs);
        double blockMs = device.MeanMilliseconds;
        double budget = DeviceFrames * 1000.0 / AudioFormat.SampleRate;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"audio: {cues} cues a frame: game thread median {costs[frames / 2]:F4} ms, p99 {costs[frames * 99 / 100]:F4} ms, {bytes / (double)frames:F1} bytes/frame; device thread {blockMs:F3} ms a {DeviceFrames}-frame buffer ({blockMs / budget:P1} of its {budget:F1} ms), {mixer.ActiveVoiceCount} voices"));
        return 0;
    }

    /// <summary>An output that a device thread pulls; nothing is rendered on the game thread.</summary>
    private sealed class PulledOutput(AudioMixer mixer) : IAudioOutput
    {
        public AudioMixer Mixer { get; } = mixer;

        public void AfterFrame(float unscaledSeconds)
        {
        }
    }

    /// <summary>Renders a buffer every buffer's length of real time, as a sound card's thread does.</summary>
    private sealed class DeviceThread : IDisposable
    {
        private readonly Thread thread;
        private readonly AudioMixer mixer;
        private volatile bool running = true;
        private double totalMs;
        private int buffers;

        public DeviceThread(AudioMixer mixer)
        {
            this.mixer = mixer;
            thread = new Thread(Pull) { IsBackground = true, Name = "bench device" };
            thread.Start();
        }

        public double MeanMilliseconds => buffers == 0 ? 0 : totalMs / buffers;

        public void Dispose()
        {
            running = false;
            thread.Join();
        }

        private void Pull()
        {
            var samples = new short[DeviceFrames * AudioFormat.Channels];
            var clock = new Stopwatch();
            int wait = (int)(DeviceFrames * 1000L / AudioFormat.SampleRate);
            while (running)
            {
                clock.Restart();
                mixer.Render(samples);
                totalMs += clock.Elapsed.TotalMilliseconds;
                buffers++;
                Thread.Sleep(wait);
            }
        }
    }
}
