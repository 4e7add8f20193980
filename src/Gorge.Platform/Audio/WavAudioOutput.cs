using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Audio;

/// <summary>
/// Renders the mixer in step with the game into a WAV file: each frame adds as much sound as the frame
/// lasted, so the file is as long as the run and the same for the same seed. A write that fails (a full
/// disk) is logged once and ends the recording; the game plays on.
/// </summary>
public sealed class WavAudioOutput : IAudioOutput, IDisposable
{
    private readonly WavWriter writer;
    private readonly short[] block = new short[AudioMixer.BlockFrames * AudioFormat.Channels];
    private double owedFrames;
    private bool failed;
    private bool closed;

    public WavAudioOutput(AudioMixer mixer, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        Mixer = mixer;
        writer = new WavWriter(stream);
    }

    public AudioMixer Mixer { get; }

    /// <summary>Frames written so far.</summary>
    public long FramesWritten => writer.FramesWritten;

    /// <summary>False once a write has failed.</summary>
    public bool Healthy => !failed;

    /// <inheritdoc />
    public void AfterFrame(float unscaledSeconds)
    {
        if (failed || closed) return;
        owedFrames += Math.Max(0f, unscaledSeconds) * (double)AudioFormat.SampleRate;
        long frames = (long)owedFrames;
        owedFrames -= frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, AudioMixer.BlockFrames);
            var part = block.AsSpan(0, n * AudioFormat.Channels);
            Mixer.Render(part);
            try
            {
                writer.Write(part);
            }
            catch (IOException e)
            {
                Fail(e);
                return;
            }

            frames -= n;
        }
    }

    /// <summary>Finishes the file (its header sizes); true when every sample reached it.</summary>
    public bool Close()
    {
        if (!closed)
        {
            closed = true;
            try
            {
                writer.Dispose();
            }
            catch (IOException e)
            {
                Fail(e);
            }
        }

        return !failed;
    }

    public void Dispose() => Close();

    private void Fail(IOException e)
    {
        failed = true;
        Log.Error($"The sound of the run could not be written: {e.Message}");
    }
}
