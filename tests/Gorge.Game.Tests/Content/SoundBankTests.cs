/*
 * Checks the built sound bank: each cue has a clip of sensible loudness, one-shots fade out, and
 * loops repeat without a click. The bank is built once and shared by the tests, which only read
 * it. Where the result depends on playback, clips are rendered through a real mixer and the
 * samples are inspected.
 */
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.Audio;

namespace Gorge.Game.Tests.Content;

public sealed class SoundBankTests
{
    /// <summary>
    /// Built on first use and then kept, so the clips are made only once for the whole class.
    /// </summary>
    private static readonly Lazy<CueDefinition[]> Bank = new(SoundBank.Build);

    [Fact]
    public void Every_cue_has_a_sound_that_peaks_under_full_scale_and_one_shots_end_in_silence()
    {
        var bank = Bank.Value;
        // The array is indexed by the number of the cue, so it needs exactly one entry for each
        // enum value.
        Assert.Equal(Enum.GetValues<SoundCue>().Length, bank.Length);
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            var def = bank[(int)cue];
            var clip = def.Clip;
            Assert.Equal(cue.ToString(), clip.Name);
            Assert.InRange(clip.Peak(), 0.3f, 0.95f);
            Assert.InRange(def.Volume, 0.05f, 1f);
            // Loops are left out because they never play to an end. Their seam has its own test.
            if (!def.Loop)
            {
                Assert.True(LastSample(clip) < 0.01f, $"{cue} ends on {LastSample(clip)}");
            }
        }
    }

    [Fact]
    public void Only_the_hum_and_the_music_loop_and_only_the_music_is_music()
    {
        var bank = Bank.Value;
        var loops = Enum.GetValues<SoundCue>().Where(c => bank[(int)c].Loop);
        Assert.Equal([SoundCue.BlackHoleHum, SoundCue.Music], loops);
        var music = Enum.GetValues<SoundCue>().Where(c => bank[(int)c].Bus == AudioBus.Music);
        Assert.Equal([SoundCue.Music], music);
        Assert.InRange(bank[(int)SoundCue.Music].Clip.Duration, 15f, 60f);
    }

    [Fact]
    public void The_loops_join_without_a_jump()
    {
        foreach (var cue in new[] { SoundCue.BlackHoleHum, SoundCue.Music })
        {
            var clip = Bank.Value[(int)cue].Clip;
            // The copy has no loop fade, so a fade cannot hide or imitate a jump. The shared bank
            // stays unchanged.
            var mixer = new AudioMixer([Bank.Value[(int)cue] with { LoopFade = 0f }]);
            mixer.SetLoop(0, 1f);

            // Across the seam no step between samples is larger than the clip's own largest step.
            var samples = new short[(clip.Length + 4000) * AudioFormat.Channels];
            mixer.Render(samples);
            // Compares one channel only. The factor 2 relies on two interleaved channels.
            int Step(int frame) => Math.Abs(samples[frame * 2] - samples[(frame - 1) * 2]);
            int largestInside = 0;
            // The start and the last 200 frames are left out, so the seam cannot raise the limit
            // it is measured against.
            for (int f = 2000; f < clip.Length - 200; f++) largestInside = Math.Max(largestInside, Step(f));
            for (int f = clip.Length - 100; f < clip.Length + 100; f++)
            {
                Assert.True(Step(f) <= largestInside + 50, $"{cue}: a jump of {Step(f)} at the loop point (inside at most {largestInside})");
            }
        }
    }

    /// <summary>The loudest of the clip's last few samples, as the mixer plays it.</summary>
    private static float LastSample(SoundClip clip)
    {
        var mixer = new AudioMixer([new CueDefinition(clip)]);
        mixer.Play(0, 1f);
        var samples = new short[clip.Length * AudioFormat.Channels];
        mixer.Render(samples);
        int loudest = 0;
        // The last 20 values are 10 stereo frames. The cast matters because Math.Abs throws for
        // the lowest short, -32768, which has no positive counterpart in that type.
        for (int i = samples.Length - 20; i < samples.Length; i++) loudest = Math.Max(loudest, Math.Abs((int)samples[i]));
        return loudest / (float)short.MaxValue;
    }
}
