/*
 * Checks that the start panel's experience bar, level label and vibration marker agree with the
 * saved values and with changes made during play. Each test prepares a fresh store and only then
 * lets City build the game around it, because the panel is expected to show the stored values
 * without a further step.
 */
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.UI;

public sealed class StartPanelTests
{
    private static StartPanel City(PersistentStore store)
    {
        GameHost.InQuietCity(store: store);
        return GameManager.Instance!.startPanel!;
    }

    [Fact]
    public void TheHudShowsTheSavedLevelAndExperience()
    {
        var store = new PersistentStore();
        store.SetInt("Levle", 3);
        store.SetInt("Exp", 160);
        store.SetInt("MaxExp", 320);
        var panel = City(store);
        Assert.Equal(0.5f, panel.expSlider!.fillAmount);
        Assert.Equal("3", panel.levelText!.text);
    }

    [Fact]
    public void ExperienceTweensTheBarAndALevelUpUpdatesTheLabel()
    {
        var store = new PersistentStore();
        var panel = City(store);
        var player = GameSession.Player!;
        // With an empty store 60 points end at 0.75, so the first level needs 80. Frame 15 catches
        // the bar still moving, frame 35 finds it settled, and the 20 points added later reach 80
        // exactly.
        player.CountExpNumber(60);
        GameHost.Step(15);
        Assert.InRange(panel.expSlider!.fillAmount, 0.05f, 0.74f);
        GameHost.Step(20);
        Assert.Equal(0.75f, panel.expSlider.fillAmount, 3);
        player.CountExpNumber(20);
        Assert.Equal("2", panel.levelText!.text);
    }

    [Fact]
    public void TheVibrationButtonFlipsTheSavedSettingAndItsMarker()
    {
        var store = new PersistentStore();
        store.SetInt(Vibrator.VibratorEnableKey, 0);
        var panel = City(store);
        Assert.True(panel.offVib);
        Assert.True(panel.vibOffOb!.activeSelf);

        panel.vibButton!.onClick.Invoke();
        Assert.False(panel.vibOffOb.activeSelf);
        Assert.Equal(1, store.GetInt(Vibrator.VibratorEnableKey));
        Assert.True(Vibrator.Enabled);

        panel.vibButton.onClick.Invoke();
        Assert.True(panel.vibOffOb.activeSelf);
        Assert.Equal(0, store.GetInt(Vibrator.VibratorEnableKey));
    }
}
