/*
 * Checks the pause menu from end to end: what stands still, how the panels stack and return, and
 * what the settings and quit buttons change. The tests run a headless city, press Escape, Start or
 * East or tap buttons at their screen position, step the host, and then read GameSession,
 * PauseController and Time. City supplies a store with the missile unlocked, and ButtonOnTop finds
 * a button in whichever panel is on top at that moment. Most checks compare values taken before an
 * action with those after it, so the order of the steps matters.
 */
using System.Collections;
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Input;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class PauseTests
{
    /// <summary>One timer of every kind the engine runs on game time: a delayed call, a routine and a tween.</summary>
    private sealed class TimerProbe : Behaviour
    {
        public bool invoked;
        public bool routineDone;

        /// <summary>
        /// The call and the routine fall due at 1 s. The tween covers 10 units in 2 s at an even
        /// pace, 5 units per second, so its position shows how much game time has passed.
        /// </summary>
        public void Begin()
        {
            Invoke(nameof(Ring), 1f);
            StartCoroutine(Wait());
            transform.DOMove(new Vector3(10f, 0f, 0f), 2f).SetEase(Ease.Linear);
        }

        private void Ring() => invoked = true;

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            routineDone = true;
        }
    }

    /// <summary>
    /// The missile is unlocked only if the store has no entry for it, so a test can pass a store
    /// with its own level. The pause test needs it for a countdown to watch.
    /// </summary>
    private static HeadlessHost City(PersistentStore? store = null)
    {
        store ??= new PersistentStore();
        if (!store.HasKey("Missile"))
        {
            store.SetInt("Missile", 1);
        }

        return GameHost.InCity(store: store);
    }

    /// <summary>
    /// The path is looked up in the top panel at each call, so ask again after a panel opens or
    /// closes.
    /// </summary>
    private static Button ButtonOnTop(string path) =>
        GameSession.Panels!.Top!.activeOb!.transform.Find(path)!.GetComponent<Button>()!;

    [Fact]
    public void WhilePausedNoTimerMovesAndResumeGoesOnFromWhereTheyWere()
    {
        var host = City();
        var enemies = EnemyManager.Instance!;
        var skills = SkillManager.Instance!;
        var probe = new GameObject("Probe").AddComponent<TimerProbe>();
        probe.Begin();
        host.StepSeconds(0.5f);
        Assert.True(skills.activeMiss);

        // With nothing in reach the missile waits at 0; a countdown under way shows it holding.
        skills.countDownTimeMissile = 2f;

        host.Input.TapKey(KeyCode.Escape);
        host.Step();
        Assert.True(PauseController.Instance!.IsPaused);
        Assert.Equal(PausePanel.name, GameSession.TopPanelName);
        // These values are read after the step that opened the pause, so they are what has to hold
        // during it.
        float spawner = enemies.countTimer;
        float tankSpawner = enemies.countTimerTank;
        float missile = skills.countDownTimeMissile;
        float time = Time.time;
        var tweened = probe.transform.position;

        // Three seconds is longer than any of the probe's timers needs, so a timer that ignored
        // the pause would have finished by now.
        host.StepSeconds(3f);
        Assert.Equal(spawner, enemies.countTimer);
        Assert.Equal(tankSpawner, enemies.countTimerTank);
        Assert.Equal(missile, skills.countDownTimeMissile);
        Assert.Equal(time, Time.time);
        Assert.Equal(tweened, probe.transform.position);
        Assert.False(probe.invoked);
        Assert.False(probe.routineDone);

        host.Input.TapKey(KeyCode.Escape);
        host.Step();
        Assert.False(PauseController.Instance.IsPaused);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(1f, Time.timeScale);
        // The probe had run for only about half of its 1 s, so the resume must not fire it at
        // once.
        Assert.False(probe.invoked);

        // The frame after the resume runs a whole frame of game time again, from the values that were held.
        host.Step();
        Assert.Equal(spawner - host.DeltaTime, enemies.countTimer, 4);
        Assert.Equal(missile - host.DeltaTime, skills.countDownTimeMissile, 4);
        host.StepSeconds(0.6f);
        Assert.True(probe.invoked);
        Assert.True(probe.routineDone);
        // Game time is now about 0.5 s before the pause, one frame and 0.6 s after it, a little
        // over 1.1 s. At 5 units per second that gives about 5.5; counting the 3 s pause would
        // have put the tween at its end, 10.
        Assert.InRange(probe.transform.position.X, 5f, 6.5f);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void APauseOverTheLevelUpPanelReturnsToItAndItsOwnFreezeHolds(float secondsOpen)
    {
        var host = City();
        GameHost.LevelUp(host);
        host.StepSeconds(secondsOpen);
        host.Input.TapGamepadButton(GamepadButton.Start);
        host.Step();
        Assert.Equal(PausePanel.name, GameSession.TopPanelName);
        Assert.Equal(0f, Time.timeScale);
        host.StepSeconds(2f);

        // A tap on the card under the pause panel picks nothing: the dimmed screen takes it.
        var panels = GameSession.Panels!;
        // Index 1 is the level-up panel, next to the pause panel on the stack. It is kept because
        // the same button is tapped twice, once covered and once uncovered.
        var level = (LevelUpPanel)panels.stack_UI.ToArray()[1];
        host.Tap(GameSession.ScreenCenterOf(level.biggerBtn!));
        Assert.Equal(0, SkillManager.Instance!.levelBigger);

        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(PausePanelLayout.ResumeButtonPath)));
        Assert.Equal(LevelUpPanel.name, GameSession.TopPanelName);
        // Closing the pause must not restart time while the level-up panel is open. The wait is
        // long enough to show that time still stands at 0, whether the panel had been open for 0.2
        // s or 1 s.
        host.StepSeconds(0.6f);
        Assert.Equal(0f, Time.timeScale);

        // The same tap works now that the panel is on top: the skill goes from 0 to 1, the panel
        // closes and time runs again.
        host.Tap(GameSession.ScreenCenterOf(level.biggerBtn!));
        Assert.Equal(1, SkillManager.Instance.levelBigger);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LosingTheWindowsFocusPausesWhenTheSettingSaysSo(bool pauseOnFocusLoss)
    {
        var host = City();
        // The setting is changed after the city is up, so it must be read when the focus is lost
        // and not just at the start.
        GameSettings.Current.pauseOnFocusLoss = pauseOnFocusLoss;
        host.Input.SetFocused(false);
        host.Step(2);
        Assert.Equal(pauseOnFocusLoss, PauseController.Instance!.IsPaused);
        Assert.Equal(pauseOnFocusLoss ? 0f : 1f, Time.timeScale);

        // Coming back does not resume by itself: the player decides.
        host.Input.SetFocused(true);
        host.Step(2);
        Assert.Equal(pauseOnFocusLoss, PauseController.Instance.IsPaused);
    }

    [Fact]
    public void QuitSavesTheProgressAndClosesTheGame()
    {
        using var folder = new TempFolder();
        var store = PersistentStore.Open(folder.Path);
        var host = City(store);
        host.Input.TapKey(KeyCode.Escape);
        host.Step();
        // The value is set while paused and read back below through a second store opened on the
        // same folder, so it can only come from what quitting wrote to disk.
        store.SetInt("Exp", 42);
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(PausePanelLayout.QuitButtonPath)));
        Assert.True(Application.quitRequested);
        Assert.Equal(42, PersistentStore.Open(folder.Path).GetInt("Exp"));
    }

    [Fact]
    public void TheSettingsPanelFlipsAndStepsTheSettingsAndBackReturnsToThePause()
    {
        var host = City();
        var settings = GameSettings.Current;
        host.Input.TapKey(KeyCode.Escape);
        host.Step();
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(PausePanelLayout.SettingsButtonPath)));
        Assert.Equal(SettingsPanel.name, GameSession.TopPanelName);
        // The label is held across the taps, so the later check shows that the panel rewrites this
        // same text in place.
        var label = ButtonOnTop(SettingsPanelLayout.FullscreenButtonPath).GetComponentInChildren<Text>()!;
        Assert.Equal("Fullscreen: Off", label.text);

        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(SettingsPanelLayout.FullscreenButtonPath)));
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(SettingsPanelLayout.FocusPauseButtonPath)));
        // Two steps of a tenth bring the music to 0.6, which the panel shows as 60%.
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(SettingsPanelLayout.MusicDownPath)));
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(SettingsPanelLayout.MusicDownPath)));
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(SettingsPanelLayout.EffectsUpPath)));
        Assert.True(settings.fullscreen);
        Assert.False(settings.pauseOnFocusLoss);
        Assert.Equal(0.6f, settings.musicVolume, 4);
        Assert.Equal(1f, settings.effectsVolume);
        Assert.Equal("Fullscreen: On", label.text);
        var top = GameSession.Panels!.Top!.activeOb!.transform;
        Assert.Equal("60%", top.Find(SettingsPanelLayout.MusicValuePath)!.GetComponent<Text>()!.text);

        // The vibration switch is the HUD's: its marker follows.
        bool vibration = Vibrator.Enabled;
        // The old state is kept because the marker shows when vibration is off: if it was on, the
        // tap turns it off and the marker becomes active, so activeSelf equals the old value.
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(SettingsPanelLayout.VibrationButtonPath)));
        Assert.Equal(!vibration, Vibrator.Enabled);
        Assert.Equal(vibration, GameManager.Instance!.startPanel!.vibOffOb!.activeSelf);

        host.Input.TapKey(KeyCode.Escape);
        host.Step();
        Assert.Equal(PausePanel.name, GameSession.TopPanelName);
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(PausePanelLayout.SettingsButtonPath)));
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(SettingsPanelLayout.BackButtonPath)));
        Assert.Equal(PausePanel.name, GameSession.TopPanelName);

        // The gamepad's East steps back out of the menus and resumes, but does not pause the game.
        host.Tap(GameSession.ScreenCenterOf(ButtonOnTop(PausePanelLayout.SettingsButtonPath)));
        host.Input.TapGamepadButton(GamepadButton.East);
        host.Step();
        Assert.Equal(PausePanel.name, GameSession.TopPanelName);
        host.Input.TapGamepadButton(GamepadButton.East);
        host.Step();
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        host.Input.TapGamepadButton(GamepadButton.East);
        host.Step();
        Assert.False(PauseController.Instance!.IsPaused);
    }

    /// <summary>
    /// A value between tenths goes to the next tenth in the direction of the step: 0.95 down gives
    /// 0.9, not 0.85. The ends hold: 0.05 down stops at 0, and 1 up stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.95f, -1, 0.9f)]
    [InlineData(0.8f, 1, 0.9f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(0f, -1, 0f)]
    public void AVolumeStepLandsOnAWholeTenth(float from, int direction, float to)
    {
        Assert.Equal(to, SettingsPanel.Step(from, direction), 4);
    }
}
