/*
 * Checks which cues the game sends to the audio system and how panels, pauses, settings and screen
 * position act on the sound. A test builds a WeaponsCity, listens to CuePlayed on the current
 * audio system, triggers an event and steps the host before it looks at what was played. The
 * volume test works on a bare host instead, with settings it installs and later replaces.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Tests.Weapons;
using Gorge.Game.UI;
using Gorge.Game.Weapons;
using Gorge.Platform.Audio;

namespace Gorge.Game.Tests.Frame;

public sealed class GameAudioTests
{
    /// <summary>Every cue the audio system sends on, by name, in order.</summary>
    private sealed class CueRecorder
    {
        /// <summary>
        /// Subscribes to whichever audio system is current at construction, so the tests make the
        /// city first.
        /// </summary>
        public CueRecorder() => AudioSystem.Current.CuePlayed += e => Cues.Add((SoundCue)e.Cue);

        public List<SoundCue> Cues { get; } = new();

        /// <summary>
        /// Hands over a copy and empties the list, so an assertion sees only the cues since the
        /// last call.
        /// </summary>
        public List<SoundCue> Take()
        {
            var taken = new List<SoundCue>(Cues);
            Cues.Clear();
            return taken;
        }
    }

    [Fact]
    public void A_swallow_a_missile_blast_a_shield_break_and_a_level_up_each_sound_once()
    {
        var city = new WeaponsCity();
        var cues = new CueRecorder();
        city.Host.Step(5);
        Assert.Empty(cues.Take());

        var soldier = city.Soldier(new Vector3(0f, 0f, 3f));
        // Drops what spawning the soldier may have sounded, leaving only the swallow to be
        // counted.
        cues.Take();
        soldier.BeEnten(city.Player.posInhalation!, 0);
        city.StepFor(1.5f);
        Assert.Equal([SoundCue.Swallow], cues.Take());

        var missile = city.Projectile<MissileBehavior>(CreatBullet.Missile, ProjectileTemplates.MissilePath, Vector3.Zero);
        missile.ThrowGrenade(new Vector3(12f, 0f, 8f));
        city.StepFor(1.5f);
        Assert.Equal([SoundCue.MissileLaunch, SoundCue.MissileExplosion], cues.Take());

        city.RaiseShield(1);
        city.StepFor(0.5f);
        // Drops the cues of raising the shield, so that only its breaking is checked.
        cues.Take();
        city.Shield.TriggerShowGlassFragemnts(4, city.Shield.n);
        city.StepFor(0.5f);
        Assert.Equal([SoundCue.ShieldShatter], cues.Take());

        // The panel that follows stops the game clock: step frames, not game time.
        city.Player.CountExpNumber(city.Player.maxExp);
        city.Host.Step(120);
        Assert.Equal([SoundCue.LevelUp], cues.Take());
    }

    [Fact]
    public void The_level_up_panel_lowers_the_music_and_a_pick_clicks_and_brings_it_back()
    {
        var city = new WeaponsCity();
        var cues = new CueRecorder();
        city.Player.CountExpNumber(city.Player.maxExp);
        // Waits by frames, up to 120, until the panel is on top; the pick below casts the top
        // panel to LevelUpPanel.
        city.Host.StepUntil(() => GameSession.TopPanelName == LevelUpPanel.name, 120);
        Assert.True(AudioSystem.Current.musicDucked);

        var panel = (LevelUpPanel)GameSession.Panels!.Top!;
        // Clears the level-up cue that came with the panel, so only the pick's own cue remains.
        cues.Take();
        panel.OnBiggerUp();
        city.Host.Step();

        Assert.Equal([SoundCue.CardPick], cues.Take());
        Assert.False(AudioSystem.Current.musicDucked);
    }

    [Fact]
    public void Soldiers_firing_together_are_one_quiet_volley()
    {
        var city = new WeaponsCity();
        var volleys = new List<CueEvent>();
        AudioSystem.Current.CuePlayed += volleys.Add;
        var guns = new List<Gorge.Game.Enemies.Gun>();
        for (int i = 0; i < 10; i++)
        {
            var soldier = city.Soldier(new Vector3(-6f + i * 1.3f, 0f, 8f));
            var gun = soldier.GetComponentInChildren<Gorge.Game.Enemies.Gun>(true);
            Assert.NotNull(gun);
            guns.Add(gun);
        }

        volleys.Clear();
        // All ten shots fall between two host steps. The one event expected after the step carries
        // Requests of 10, so requests for a cue in the same frame are merged and counted, not
        // dropped.
        foreach (var gun in guns)
        {
            gun.Shoot();
        }

        city.Host.Step();

        var volley = Assert.Single(volleys, e => e.Cue == (int)SoundCue.SoldierGunfire);
        Assert.Equal(10, volley.Requests);
    }

    [Fact]
    public void A_pause_silences_the_effects_and_lowers_the_music_until_play_resumes()
    {
        var city = new WeaponsCity();
        var pause = PauseController.Instance!;
        pause.Pause();
        city.Host.Step();
        // Checked a step after the call, as the paused state reaches the audio system by then; the
        // resume below gets a step too.
        Assert.True(AudioSystem.Current.effectsSilenced);
        Assert.True(AudioSystem.Current.musicDucked);

        pause.Resume();
        city.Host.Step();
        Assert.False(AudioSystem.Current.effectsSilenced);
        Assert.False(AudioSystem.Current.musicDucked);
    }

    [Fact]
    public void The_volume_settings_apply_at_once_and_follow_every_change()
    {
        var host = GameHost.Create();
        var settings = new GameSettings { effectsVolume = 0.4f, musicVolume = 0.6f };
        // Set before GameSession.Start, which applies the volumes of the current settings.
        GameSettings.Current = settings;
        try
        {
            GameSession.Start();
            Assert.Equal(0.4f, AudioSystem.effectsVolume);
            Assert.Equal(0.6f, AudioSystem.musicVolume);

            // No call or step follows the two changes, so the new volumes must reach the audio
            // system from the setters alone.
            settings.musicVolume = 0.1f;
            settings.effectsVolume = 0f;
            Assert.Equal(0.1f, AudioSystem.musicVolume);
            Assert.Equal(0f, AudioSystem.effectsVolume);
            host.Step();
        }
        finally
        {
            // Settings and volumes are static and would carry over into other tests. Follow is
            // needed as well, to tie the audio to the fresh settings object.
            GameSettings.Current = new GameSettings();
            GameAudio.Follow(GameSettings.Current);
        }
    }

    [Theory]
    [InlineData(-6f)]
    [InlineData(0f)]
    [InlineData(6f)]
    public void Where_a_cue_shows_on_screen_pans_it(float sideways)
    {
        var city = new WeaponsCity();
        var played = new List<CueEvent>();
        AudioSystem.Current.CuePlayed += played.Add;
        var camera = Gorge.Platform.Rendering.Camera.main!;
        // Offset along the camera's right vector, so the sign of sideways is left or right on
        // screen whatever way the camera is turned.
        var place = city.Player.transform.position + camera.transform.right * sideways;

        GameAudio.Play(SoundCue.MissileExplosion, place);
        city.Host.Step();

        float pan = Assert.Single(played, e => e.Cue == (int)SoundCue.MissileExplosion).Pan;
        // Only the side is compared. Rounding to two places lets a tiny remainder at the centre,
        // such as 0.003, count as 0.
        Assert.Equal(MathF.Sign(sideways), MathF.Sign(MathF.Round(pan, 2)));
    }
}
