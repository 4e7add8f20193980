/*
 * Plays the TestCues tones on an AudioMixer and checks the voices it counts and the samples it
 * renders, with no audio system or device between. Time passes for a mixer only through Render, so
 * a test that needs a cue to end or a loop to fade renders past that moment first. Expected voice
 * counts follow from the caps in the cue table and the pool size given to the constructor.
 */
using Gorge.Platform.Audio;

namespace Gorge.Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    private static readonly int FullScale = short.MaxValue;

    [Fact]
    public void A_known_list_of_cues_sounds_and_stays_under_full_scale_even_when_all_are_loud()
    {
        var mixer = new AudioMixer(TestCues.Table());
        mixer.SetLoop(TestCues.Tune, 1f);
        mixer.SetLoop(TestCues.Hum, 1f);
        for (int i = 0; i < 3; i++)
        {
            mixer.Play(TestCues.Boom, 2f);
            mixer.Play(TestCues.Beep, 2f, pan: i - 1f);
        }

        // Two loops, three booms and two beeps make 7: beep was asked for three times, but its cap
        // is 2.
        Assert.Equal(7, mixer.ActiveVoiceCount);
        var samples = TestCues.Render(mixer, 1f);

        int peak = TestCues.Peak(samples);
        Assert.True(peak > FullScale / 2, $"peak {peak}");
        // The extra 1 leaves room for rounding to whole samples.
        Assert.True(peak <= (int)(AudioMixer.Ceiling * FullScale) + 1, $"peak {peak} passes the ceiling");
    }

    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 2)]
    public void Mute_silences_everything_and_a_pause_silences_only_the_effects(bool muted, bool paused, int voicesHeard)
    {
        // Two mixers with equal settings tell the buses apart: one has the music loop and a boom,
        // the other a boom alone. A pause leaves just the first audible, hence 1 in the second
        // case.
        var withMusic = new AudioMixer(TestCues.Table()) { Muted = muted, EffectsSilenced = paused };
        withMusic.SetLoop(TestCues.Tune, 1f);
        withMusic.Play(TestCues.Boom, 1f);
        var effectOnly = new AudioMixer(TestCues.Table()) { Muted = muted, EffectsSilenced = paused };
        effectOnly.Play(TestCues.Boom, 1f);

        // The buses glide to their volume, so the first 20 ms are left out.
        var music = TestCues.Render(withMusic, 0.5f).AsSpan(4000);
        var effect = TestCues.Render(effectOnly, 0.5f).AsSpan(4000);

        int heard = (TestCues.Peak(music) > 1000 ? 1 : 0) + (TestCues.Peak(effect) > 1000 ? 1 : 0);
        Assert.Equal(voicesHeard, heard);
        if (muted)
        {
            // A mute has to give true zeros, not merely something below the threshold of 1000.
            Assert.Equal(0, TestCues.Peak(music));
        }
    }

    [Fact]
    public void Volumes_scale_their_bus()
    {
        // Each call builds its own mixer with one voice on either bus and returns the peak of the
        // later part of the render, once the volumes have settled.
        float Level(float effects, float musicVolume, float duck)
        {
            var mixer = new AudioMixer(TestCues.Table()) { EffectsVolume = effects, MusicVolume = musicVolume, MusicDuck = duck };
            mixer.SetLoop(TestCues.Tune, 0.5f);
            mixer.Play(TestCues.Boom, 0.5f);
            return TestCues.Peak(TestCues.Render(mixer, 0.5f).AsSpan(16000));
        }

        float full = Level(1f, 1f, 1f);
        // Halving both volumes should halve the whole mix, give or take a tenth of that.
        Assert.InRange(Level(0.5f, 0.5f, 1f) / full, 0.45f, 0.55f);
        Assert.True(Level(1f, 1f, 0.35f) < full);
        Assert.True(Level(0f, 1f, 1f) < Level(1f, 1f, 1f));
    }

    [Fact]
    public void A_cue_past_its_cap_takes_over_its_own_oldest_voice_and_a_full_pool_its_quietest()
    {
        var mixer = new AudioMixer(TestCues.Table(), maxVoices: 3);
        for (int i = 0; i < 5; i++)
        {
            mixer.Play(TestCues.Beep, 1f);
        }

        // Beep's own cap of 2 applies before the pool of 3 is full, so the last three plays each
        // reuse a beep voice and one place stays free for the boom.
        Assert.Equal(2, mixer.VoicesOf(TestCues.Beep));

        mixer.Play(TestCues.Boom, 0.05f);
        Assert.Equal(3, mixer.ActiveVoiceCount);

        // The pool is full: the quiet boom gives its place, the loud beeps keep theirs.
        mixer.Play(TestCues.Tick, 1f);
        Assert.Equal(3, mixer.ActiveVoiceCount);
        Assert.Equal(0, mixer.VoicesOf(TestCues.Boom));
        Assert.Equal(2, mixer.VoicesOf(TestCues.Beep));
        Assert.Equal(1, mixer.VoicesOf(TestCues.Tick));
    }

    [Fact]
    public void A_loop_is_never_taken_over_and_fades_out_once_let_go()
    {
        var mixer = new AudioMixer(TestCues.Table(), maxVoices: 2);
        mixer.SetLoop(TestCues.Tune, 1f);
        // A second call for a running loop must not add a second voice.
        mixer.SetLoop(TestCues.Tune, 1f);
        Assert.Equal(1, mixer.VoicesOf(TestCues.Tune));
        mixer.Play(TestCues.Beep, 1f);
        // The loop and the beep fill the pool of 2, so the boom has to take the beep's place.
        mixer.Play(TestCues.Boom, 1f);
        Assert.Equal(1, mixer.VoicesOf(TestCues.Tune));

        // Three seconds outlast the beep (0.5 s) and the boom (1 s), so whatever still sounds is
        // the loop.
        TestCues.Render(mixer, 3f);
        Assert.Equal(1, mixer.VoicesOf(TestCues.Tune));
        Assert.Equal(1, mixer.ActiveVoiceCount);

        mixer.SetLoop(TestCues.Tune, 0f);
        // Longer than the tune's LoopFade of 0.1 s, after which its voice must be free again.
        TestCues.Render(mixer, 0.2f);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(-1f, 0, 1)]
    [InlineData(1f, 1, 0)]
    public void Pan_sends_a_voice_to_one_side(float pan, int loud, int quiet)
    {
        var mixer = new AudioMixer(TestCues.Table());
        mixer.Play(TestCues.Beep, 0.5f, pan);

        var samples = TestCues.Render(mixer, 0.2f);

        Assert.True(TestCues.Peak(samples, loud) > 10000);
        // The far side may keep a faint remainder, under 50 of 32767, and need not be exactly
        // zero.
        Assert.True(TestCues.Peak(samples, quiet) < 50);
    }

    [Fact]
    public void The_same_plays_render_the_same_samples()
    {
        // Each run has a mixer of its own, so randomness or state carried between mixers would
        // show as a difference.
        short[] Run()
        {
            var mixer = new AudioMixer(TestCues.Table());
            mixer.Play(TestCues.Beep, 1f, 0.3f, 1.2f);
            mixer.SetLoop(TestCues.Hum, 0.5f);
            return TestCues.Render(mixer, 0.3f);
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_cue_outside_the_table_is_refused()
    {
        var mixer = new AudioMixer(TestCues.Table());
        // The table holds ids 0 to 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Play(99, 1f));
        Assert.Throws<ArgumentException>(() => new SoundClip("empty", []));
    }
}
