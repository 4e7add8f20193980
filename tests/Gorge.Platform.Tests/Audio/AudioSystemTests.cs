/*
 * Checks what AudioSystem makes of the requests of a frame. Tests ask for cues, step the host, and
 * then read two results: the merged CueEvents that the constructor's subscription gathers in
 * played, and the mixer behind RecordingOutput. That mixer renders only when a test does so
 * itself, so voices do not run out during host steps. Output, volumes and mute are static and
 * would leak into the next test without Dispose.
 */
using System.Numerics;
using Gorge.Platform.Audio;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time
    /// AudioSystem.Current is used there.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly RecordingOutput output = new(new AudioMixer(TestCues.Table()));
    private readonly List<CueEvent> played = new();

    public AudioSystemTests()
    {
        AudioSystem.Output = output;
        AudioSystem.Current.CuePlayed += played.Add;
    }

    public void Dispose()
    {
        AudioSystem.Output = null;
        AudioSystem.muted = false;
        AudioSystem.effectsVolume = 1f;
        AudioSystem.musicVolume = 1f;
    }

    [Fact]
    public void Ten_asks_in_one_frame_are_one_louder_voice()
    {
        var audio = AudioSystem.Current;
        audio.PlayUi(TestCues.Boom);
        host.Step();
        float single = Assert.Single(played).Gain;
        // Clearing the voices and the list keeps the single cue, needed only as a yardstick, out
        // of the counts below.
        output.Mixer.StopAll();
        played.Clear();

        for (int i = 0; i < 10; i++)
        {
            audio.PlayUi(TestCues.Boom);
        }

        host.Step();

        var volley = Assert.Single(played);
        Assert.Equal(10, volley.Requests);
        // Ten requests make the voice louder, but by at most a factor of 2 and not by 10.
        Assert.InRange(volley.Gain / single, 1.3f, 2f);
        Assert.Equal(1, output.Mixer.VoicesOf(TestCues.Boom));
        // A step without new requests must report nothing, so the merged ones were used up.
        host.Step();
        Assert.Single(played);
    }

    [Fact]
    public void Distance_from_the_listener_softens_a_cue()
    {
        var audio = AudioSystem.Current;
        var ear = new GameObject("ear");
        audio.listener = ear.transform;
        // Empties the list first, so the one event found belongs to this distance.
        float GainAt(float distance)
        {
            played.Clear();
            audio.Play(TestCues.Beep, new Vector3(distance, 0f, 0f));
            host.Step();
            return Assert.Single(played).Gain;
        }

        float near = GainAt(5f);
        float middle = GainAt(30f);
        float far = GainAt(100f);
        Assert.Equal(1f, near, 3);
        Assert.True(middle < near && far < middle, $"{near} {middle} {far}");

        // A creature grown four times hears four times as far.
        ear.transform.localScale = new Vector3(4f);
        // At scale 4 a distance of 30 counts like 30 / 4 = 7.5, which brings back the full gain
        // that 30 lost at scale 1.
        Assert.Equal(1f, GainAt(30f), 3);
    }

    [Fact]
    public void A_held_loop_sounds_while_held_and_fades_away_after()
    {
        var audio = AudioSystem.Current;
        for (int i = 0; i < 5; i++)
        {
            // A hold lasts for one frame and has to be renewed in each; the first step without it
            // lets the loop go.
            audio.Hold(TestCues.Hum, Vector3.Zero);
            host.Step();
        }

        Assert.Equal(1, output.Mixer.VoicesOf(TestCues.Hum));
        // Held loops are not reported through CuePlayed.
        Assert.Empty(played);

        host.Step();
        // Rendering 0.3 s covers the hum's fade of 0.1 s.
        TestCues.Render(output.Mixer, 0.3f);
        Assert.Equal(0, output.Mixer.VoicesOf(TestCues.Hum));
    }

    [Fact]
    public void The_music_plays_under_everything_once_named()
    {
        AudioSystem.Current.music = TestCues.Tune;
        host.Step(3);
        Assert.Equal(1, output.Mixer.VoicesOf(TestCues.Tune));
    }

    [Fact]
    public void Plays_that_follow_quickly_rise_in_pitch_and_a_pause_starts_again()
    {
        var audio = AudioSystem.Current;
        var pitches = new List<float>();
        void Tick()
        {
            audio.PlayUi(TestCues.Tick);
            host.Step();
            pitches.Add(played[^1].Pitch);
        }

        for (int i = 0; i < 5; i++)
        {
            Tick();
            // With the step inside Tick, plays are 6 frames or 0.1 s apart, well within the 0.5 s
            // window.
            host.Step(5);
        }

        host.StepSeconds(1f);
        Tick();

        // Each quick play adds 0.1 until the cap of 1.3 holds the fifth one back from 1.4. The
        // pause of 1 s exceeds the window, so the sixth starts at 1 again. Rounding removes float
        // error.
        Assert.Equal([1f, 1.1f, 1.2f, 1.3f, 1.3f, 1f], pitches.Select(p => MathF.Round(p, 3)));
    }

    [Fact]
    public void Settings_and_panel_states_reach_the_mixer_by_the_end_of_the_frame()
    {
        AudioSystem.effectsVolume = 0.25f;
        AudioSystem.musicVolume = 2f;
        AudioSystem.muted = true;
        var panel = new object();
        var pause = new object();
        AudioSystem.Current.DuckMusic(panel);
        AudioSystem.Current.DuckMusic(pause);
        AudioSystem.Current.effectsSilenced = true;
        host.Step();

        var mixer = output.Mixer;
        Assert.Equal(0.25f, mixer.EffectsVolume);
        // The 2 set above arrives limited to 1.
        Assert.Equal(1f, mixer.MusicVolume);
        Assert.True(mixer.Muted);
        Assert.Equal(AudioSystem.Current.musicDuck, mixer.MusicDuck);
        Assert.True(mixer.EffectsSilenced);
        Assert.Equal(1f / 60f, output.SecondsSeen, 4);

        // The music comes back when the last holder lets go.
        AudioSystem.Current.ReleaseMusic(pause);
        host.Step();
        // The panel still holds the music down, so releasing the pause alone changes nothing.
        Assert.Equal(AudioSystem.Current.musicDuck, mixer.MusicDuck);
        AudioSystem.Current.ReleaseMusic(panel);
        host.Step();
        Assert.Equal(1f, mixer.MusicDuck);
    }

    [Fact]
    public void Without_an_output_cues_are_still_merged_and_reported()
    {
        AudioSystem.Output = null;
        AudioSystem.Current.PlayUi(TestCues.Beep);
        AudioSystem.Current.PlayUi(TestCues.Beep);
        host.Step();

        Assert.Equal(2, Assert.Single(played).Requests);
        // The mixer of the detached output must stay untouched.
        Assert.Equal(0, output.Mixer.ActiveVoiceCount);
    }
}
