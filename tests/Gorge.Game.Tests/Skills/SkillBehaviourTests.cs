/*
 * Tests how the skill manager drives timed skill components: switching them on, handing them
 * levels, saving the picks and triggering them on a countdown. City starts the main scene on a
 * prepared store and adds a probe that records what it is given instead of attacking. Tests then
 * pick upgrades through the manager, let time pass and read the probe, the manager's levels, the
 * saved keys or the panel. The probe must be listed before the first frame, because saved levels
 * are handed out during start-up.
 */
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Skills;

public sealed class SkillBehaviourTests
{
    /// <summary>A skill component that only counts its triggers.</summary>
    private sealed class ProbeSkill : SkillBehaviour
    {
        public int triggers;
        public int levelSeen;

        public override int Level
        {
            set
            {
                // The base setter still runs, so the component behaves as usual; levelSeen only
                // keeps a copy and stays 0 until a level is handed over.
                base.Level = value;
                levelSeen = value;
            }
        }

        public override void TriggerAttack() => triggers++;
    }

    private static (HeadlessHost Host, SkillManager Skills, ProbeSkill Probe) City(SkillType type, params (string Key, int Value)[] saved)
    {
        var store = GameHost.StoreWith(saved);

        // The probe joins the city before its first frame, as a scene's own skill component would.
        var host = GameHost.Create(store: store);
        host.LoadScene(GameContent.MainSceneName);
        // Keeps the enemy manager's frame updates out of the test, so that skills change only
        // through the picks made here.
        EnemyManager.Instance!.enabled = false;
        var probe = new GameObject("Probe").AddComponent<ProbeSkill>();
        probe.skillType = type;
        // A period of one second lets the tests read expected trigger counts directly from the
        // seconds they step.
        probe.timer = 1f;
        var skills = SkillManager.Instance!;
        skills.skillList.Add(probe);
        host.Step();
        return (host, skills, probe);
    }

    [Fact]
    public void TheShieldPickSwitchesItsComponentOnAndHandsItEachNewLevel()
    {
        var (host, skills, probe) = City(SkillType.levelShield);
        Assert.False(probe.ActiveSkill);
        // The component is given level 1 even before a pick, so levelSeen alone cannot show that
        // the skill is owned; ActiveSkill does.
        Assert.Equal(1, probe.levelSeen);

        // Two full periods pass without a trigger, so the countdown does not fire for a skill that
        // is switched off.
        host.StepSeconds(2f);
        Assert.Equal(0, probe.triggers);

        skills.ShieldUp();
        Assert.True(probe.ActiveSkill);
        Assert.Equal(1, probe.levelSeen);
        skills.ShieldUp();
        skills.ShieldUp();
        Assert.Equal(3, probe.levelSeen);
        Assert.Equal(0, skills.levelMeteorite);
    }

    [Theory]
    [InlineData(SkillType.levelShield, "Shield")]
    [InlineData(SkillType.levelMeteorite, "Meteorite")]
    public void ATimedSkillTakesSixPicksAndRefusesTheSeventh(SkillType type, string key)
    {
        var (_, skills, probe) = City(type);
        Action up = type == SkillType.levelShield ? skills.ShieldUp : skills.MetoriteUp;
        // A function and not a value, because the level has to be read again after each pick.
        Func<int> level = type == SkillType.levelShield ? () => skills.levelShield : () => skills.levelMeteorite;
        for (int pick = 1; pick <= 6; pick++)
        {
            up();
            Assert.Equal(pick, level());
            Assert.Equal(pick, probe.levelSeen);
            Assert.Equal(pick, Prefs.GetInt(key));
        }

        // The seventh pick changes nothing: not the level, not the component, not the save.
        up();
        Assert.Equal(6, level());
        Assert.Equal(6, probe.levelSeen);
        Assert.Equal(6, Prefs.GetInt(key));
    }

    [Fact]
    public void TheMeteoritePickLightsItsSlotThroughItsComponent()
    {
        var (host, skills, probe) = City(SkillType.levelMeteorite);
        var items = GameManager.Instance!.panelItems!;
        skills.MetoriteUp();
        skills.MetoriteUp();
        // Gives the shade over the slot time to fade; an alpha of 0 means that the slot is fully
        // lit.
        host.StepSeconds(0.6f);
        Assert.True(probe.ActiveSkill);
        Assert.Equal(2, probe.levelSeen);
        Assert.Equal(0f, items.meteorShade!.color.a, 3);
    }

    [Fact]
    public void ARestartSwitchesTheSavedSkillsComponentOnAtItsLevel()
    {
        var (host, _, probe) = City(SkillType.levelMeteorite, ("Meteorite", 4));
        var items = GameManager.Instance!.panelItems!;
        // No pick was made in this run, so the component can only have been switched on by the
        // saved level 4.
        Assert.True(probe.ActiveSkill);
        Assert.Equal(4, probe.levelSeen);
        host.StepSeconds(0.6f);
        Assert.Equal(0f, items.meteorShade!.color.a, 3);
    }

    [Fact]
    public void TheCountdownTriggersEachPeriodAndStandsStillWhileTheCharacterIsInactive()
    {
        var (host, skills, probe) = City(SkillType.levelShield);
        skills.ShieldUp();
        // With a period of one second, 2.5 seconds give triggers at 1 and 2 and stop halfway to
        // the third, well away from either edge.
        host.StepSeconds(2.5f);
        Assert.Equal(2, probe.triggers);

        var player = GameSession.Player!;
        player.IsActive = false;
        float held = probe.CountTimer;
        host.StepSeconds(3f);
        Assert.Equal(2, probe.triggers);
        // Compared without tolerance, since a countdown that stands still must not change at all.
        Assert.Equal(held, probe.CountTimer);

        player.IsActive = true;
        // Active time is now 2.5 + 1.05 = 3.55 seconds, past the third trigger and short of the
        // fourth; the three inactive seconds do not count.
        host.StepSeconds(1.05f);
        Assert.Equal(3, probe.triggers);
    }
}
