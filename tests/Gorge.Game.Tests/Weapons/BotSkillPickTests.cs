/*
 * Checks which of the offered skill buttons the autoplay bot picks, given the levels held by the
 * SkillManager that building a WeaponsCity puts in place.
 */
using Gorge.Game.DevTools;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.Weapons;

public sealed class BotSkillPickTests
{
    private static List<Button> Offer(params string[] names)
    {
        var buttons = new List<Button>();
        foreach (string name in names)
        {
            buttons.Add(new GameObject(name).AddComponent<Button>());
        }

        return buttons;
    }

    [Fact]
    public void TheBotTakesAnOfferedSkillItDoesNotOwnYetThenOneBelowItsCap()
    {
        _ = new WeaponsCity();
        var skills = SkillManager.Instance!;
        skills.levelMissile = 2;
        skills.levelBigger = 3;
        var random = new Random(5);
        var offered = Offer("MissileButton", "ShieldButton", "BiggerButton");
        for (int i = 0; i < 20; i++)
        {
            // Only the shield has been given no level here, so its index 1 must win whatever the
            // random source says.
            Assert.Equal(1, AutoplayBot.PreferNewSkill(offered, random));
        }

        // Everything owned: any skill still below its cap, never the one at its cap.
        skills.levelShield = 6;
        // Sixty draws from a seeded source collect both remaining indices, 0 and 2; a pick of 1
        // would break the set equality.
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            seen.Add(AutoplayBot.PreferNewSkill(offered, random));
        }

        Assert.Equal(new HashSet<int> { 0, 2 }, seen);
    }
}
