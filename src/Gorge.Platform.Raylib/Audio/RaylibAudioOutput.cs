using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gorge.Platform.Audio;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Raylib.Native;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Audio;

/// <summary>
/// The sound device: one raylib audio stream whose device thread asks the mixer for each next buffer (a few
/// blocks of <see cref="AudioMixer.BlockFrames"/>), so mixing never runs on the game thread. Without a
/// device (a server, Xvfb) there is no output and the game plays silently. One per process.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Logged once when no sound device can be opened.</summary>
    public const string NoDeviceMessage = "Audio: no sound device could be opened; the game plays without sound.";

    // Read by the device thread in the callback, which cannot carry a managed reference.
    private static AudioMixer? s_deviceMixer;

    private AudioStream stream;
    private bool open;

    private RaylibAudioOutput(AudioMixer mixer, AudioStream stream)
    {
        Mixer = mixer;
        this.stream = stream;
        open = true;
    }

    public AudioMixer Mixer { get; }

    /// <summary>
    /// Opens the default sound device and starts feeding it from <paramref name="mixer"/>; null, after one
    /// log line, when there is no device or raylib's native library cannot be loaded.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        try
        {
            // raylib's own warnings about a missing device would be a second, noisier line.
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
            using (new QuietStandardError())
            {
                Raylib_cs.Raylib.InitAudioDevice();
            }

            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Info(NoDeviceMessage);
                return null;
            }

            // Two blocks a buffer: about 23 ms of sound queued, short enough to feel instant.
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(AudioMixer.BlockFrames * 2);
            var stream = Raylib_cs.Raylib.LoadAudioStream(AudioFormat.SampleRate, 16, AudioFormat.Channels);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                Log.Info(NoDeviceMessage);
                return null;
            }

            s_deviceMixer = mixer;
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(mixer, stream);
        }
        catch (DllNotFoundException)
        {
            Log.Info(NoDeviceMessage);
            return null;
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <inheritdoc />
    public void AfterFrame(float unscaledSeconds)
    {
        // The device thread pulls what it needs.
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib_cs.Raylib.StopAudioStream(stream);
        s_deviceMixer = null;
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<short>(buffer, (int)frames * AudioFormat.Channels);
        try
        {
            var mixer = s_deviceMixer;
            if (mixer is null)
            {
                samples.Clear();
            }
            else
            {
                mixer.Render(samples);
            }
        }
        catch (Exception)
        {
            // An exception must not cross into the device thread's native frames: a gap of silence instead.
            samples.Clear();
        }
    }
}
