/*
 * Runs a headless host for a set number of frames while WavAudioOutput writes to memory, then
 * checks the bytes. Record does the run and returns the whole file; one test reads its header and
 * length, the other its loudness. The output and the mute flag are static on AudioSystem, so
 * Record resets both even when a frame throws.
 */
using System.Buffers.Binary;
using Gorge.Platform.Audio;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Audio;

public sealed class WavAudioOutputTests
{
    private static byte[] Record(int frames, bool muted)
    {
        var host = new HeadlessHost();
        using var file = new MemoryStream();
        var output = new WavAudioOutput(new AudioMixer(TestCues.Table()), file);
        AudioSystem.Output = output;
        AudioSystem.muted = muted;
        try
        {
            AudioSystem.Current.music = TestCues.Tune;
            for (int i = 0; i < frames; i++)
            {
                // Frames 0, 20, 40 and so on play the effect, so a run of 90 frames plays it five
                // times over the tune.
                if (i % 20 == 0) AudioSystem.Current.PlayUi(TestCues.Boom);
                host.Step();
            }
        }
        finally
        {
            AudioSystem.Output = null;
            AudioSystem.muted = false;
            // Closed before the bytes are taken, so anything written on closing is included; a
            // MemoryStream still gives its array once closed.
            output.Dispose();
        }

        return file.ToArray();
    }

    [Fact]
    public void The_file_is_16_bit_stereo_pcm_as_long_as_the_run_and_the_same_for_the_same_run()
    {
        byte[] wav = Record(frames: 90, muted: false);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(AudioFormat.Channels, BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(AudioFormat.SampleRate, (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(34)));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40));
        // The samples follow a 44-byte header, while the RIFF size at offset 4 leaves out just the
        // first 8 bytes.
        Assert.Equal(wav.Length - 44, dataBytes);
        Assert.Equal(wav.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));

        // 90 frames at 1/60 s: a second and a half, within a sample.
        Assert.InRange(dataBytes / 4, (int)(1.5 * AudioFormat.SampleRate) - 1, (int)(1.5 * AudioFormat.SampleRate));
        Assert.Equal(wav, Record(frames: 90, muted: false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_file_sounds_unless_muted(bool muted)
    {
        byte[] wav = Record(frames: 60, muted);
        var samples = new short[(wav.Length - 44) / 2];
        Buffer.BlockCopy(wav, 44, samples, 0, samples.Length * 2);

        int peak = TestCues.Peak(samples);
        if (muted)
        {
            Assert.Equal(0, peak);
        }
        else
        {
            // The extra 1 leaves room for rounding at the ceiling.
            Assert.InRange(peak, 5000, (int)(AudioMixer.Ceiling * short.MaxValue) + 1);
        }
    }
}
