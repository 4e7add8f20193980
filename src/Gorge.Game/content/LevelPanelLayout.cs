using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>The level-up panel's upgrade cards that <see cref="UI.LevelUpPanel"/> offers, each a button with its "Level" label.</summary>
public static class LevelPanelLayout
{
    public const string MissileButton = "MissileButton";
    public const string BulletButton = "BulletButton";
    public const string HoleButton = "HoleButton";
    public const string MeteroriteButton = "MeteroriteButton";
    public const string ShieldButton = "ShieldButton";
    public const string BiggerButton = "BiggerButton";

    /// <summary>The label on each card that shows the skill's level.</summary>
    public const string Level = "Level";

    public const string MissileLevel = MissileButton + "/" + Level;
    public const string BulletLevel = BulletButton + "/" + Level;
    public const string HoleLevel = HoleButton + "/" + Level;
    public const string MeteroriteLevel = MeteroriteButton + "/" + Level;
    public const string ShieldLevel = ShieldButton + "/" + Level;
    public const string BiggerLevel = BiggerButton + "/" + Level;

    public static readonly string[] Buttons = [MissileButton, BulletButton, HoleButton, MeteroriteButton, ShieldButton, BiggerButton];

    /// <summary>The path of <paramref name="button"/>'s level label.</summary>
    public static string LevelPathOf(string button) => button + "/" + Level;

    public static TemplateLookup[] Lookups()
    {
        var lookups = new List<TemplateLookup>();
        foreach (var button in Buttons)
        {
            lookups.Add(TemplateLookup.At<Button>(button));
            lookups.Add(TemplateLookup.At<Text>(LevelPathOf(button)));
        }

        return [.. lookups];
    }
}
