using System.Globalization;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The settings panel, opened from the pause panel: fullscreen, pause on focus loss, the two volumes in steps
/// of a tenth, and the vibration switch (the same one as the HUD's button, kept with the progress). Back returns
/// to the pause panel.
/// </summary>
public sealed class SettingsPanel : BasePanel
{
    public const string name = "SettingsPanel";

    public const string path = "Panel/SettingsPanel";

    /// <summary>How much one press of a volume button changes it.</summary>
    public const float VolumeStep = 0.1f;

    private static readonly UIType uIType = new(path, name);

    private readonly PauseController controller;
    private readonly Action<GameSettings> refresh;
    private readonly Action<bool> refreshVibration;
    private GameSettings? settings;
    private Text? fullscreenLabel;
    private Text? focusPauseLabel;
    private Text? effectsValue;
    private Text? musicValue;
    private Text? vibrationLabel;

    public SettingsPanel(PauseController controller)
        : base(uIType)
    {
        this.controller = controller;
        refresh = _ => Refresh();
        refreshVibration = _ => Refresh();
    }

    public override void OnStart()
    {
        base.OnStart();
        if (activeOb == null)
        {
            return;
        }

        settings = GameSettings.Current;
        fullscreenLabel = Wire(SettingsPanelLayout.FullscreenButtonPath, () => settings.fullscreen = !settings.fullscreen);
        focusPauseLabel = Wire(SettingsPanelLayout.FocusPauseButtonPath, () => settings.pauseOnFocusLoss = !settings.pauseOnFocusLoss);
        Wire(SettingsPanelLayout.EffectsDownPath, () => settings.effectsVolume = Step(settings.effectsVolume, -1));
        Wire(SettingsPanelLayout.EffectsUpPath, () => settings.effectsVolume = Step(settings.effectsVolume, 1));
        Wire(SettingsPanelLayout.MusicDownPath, () => settings.musicVolume = Step(settings.musicVolume, -1));
        Wire(SettingsPanelLayout.MusicUpPath, () => settings.musicVolume = Step(settings.musicVolume, 1));
        vibrationLabel = Wire(SettingsPanelLayout.VibrationButtonPath, Vibrator.Switch);
        Wire(SettingsPanelLayout.BackButtonPath, controller.CloseSettings);
        effectsValue = UIMethod.AddOrGetComponent<Text>(activeOb, SettingsPanelLayout.EffectsValuePath);
        musicValue = UIMethod.AddOrGetComponent<Text>(activeOb, SettingsPanelLayout.MusicValuePath);
        settings.Changed += refresh;
        Vibrator.Changed += refreshVibration;
        Refresh();
    }

    public override void OnDestory()
    {
        base.OnDestory();
        if (settings is not null)
        {
            settings.Changed -= refresh;
        }

        Vibrator.Changed -= refreshVibration;
    }

    /// <summary>One step up or down, landing on whole tenths so ten presses always reach silence.</summary>
    public static float Step(float volume, int direction)
    {
        // The slack keeps 0.3 (stored as 0.29999998) a whole three tenths.
        float tenths = volume / VolumeStep;
        float next = direction > 0 ? MathF.Floor(tenths + 1e-3f) + 1f : MathF.Ceiling(tenths - 1e-3f) - 1f;
        return Math.Clamp(next * VolumeStep, 0f, 1f);
    }

    /// <summary>A volume as the panel shows it, e.g. "80%".</summary>
    public static string FormatVolume(float volume) =>
        ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private Text? Wire(string buttonPath, Action onClick)
    {
        var button = UIMethod.AddOrGetComponent<Button>(activeOb!, buttonPath);
        button.onClick.AddListener(onClick);
        return button.GetComponentInChildren<Text>();
    }

    private void Refresh()
    {
        if (settings is null)
        {
            return;
        }

        SetText(fullscreenLabel, "Fullscreen: " + OnOff(settings.fullscreen));
        SetText(focusPauseLabel, "Pause when away: " + OnOff(settings.pauseOnFocusLoss));
        SetText(effectsValue, FormatVolume(settings.effectsVolume));
        SetText(musicValue, FormatVolume(settings.musicVolume));
        SetText(vibrationLabel, "Vibration: " + OnOff(Vibrator.Enabled));
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
