using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>The start panel's structure that its behaviours look up: the experience bar, the vibration switch and the skill slots.</summary>
public static class StartPanelLayout
{
    public const string ExpBar = "Expbar";
    public const string Level = "Level";
    public const string Exp = "Exp";
    public const string LevelPath = ExpBar + "/" + Level;
    public const string ExpPath = ExpBar + "/" + Exp;

    public const string VibButton = "VibButton";

    /// <summary>The red bar across the vibration button, shown while vibration is off.</summary>
    public const string VibOff = "Off";
    public const int VibOffIndex = 0;

    /// <summary>A skill slot's cool-down fill and its locked shade.</summary>
    public const string SlotFill = "Fill";
    public const string SlotShade = "Shade";
    public const int SlotFillIndex = 0;
    public const int SlotShadeIndex = 1;

    public const string AmmoSlot = "Ammo";
    public const string ShieldSlot = "Shield";
    public const string MeteorSlot = "Meteor";
    public const string HoleSlot = "Hole";
    public const string MissileSlot = "Missile";

    /// <summary>The skill slots in slot order: bullet, shield, meteorite, hole, missile.</summary>
    public static readonly string[] SkillSlots = [AmmoSlot, ShieldSlot, MeteorSlot, HoleSlot, MissileSlot];

    public static TemplateLookup[] Lookups()
    {
        var lookups = new List<TemplateLookup>
        {
            TemplateLookup.At<Button>(VibButton),
            TemplateLookup.ChildOf<Transform>(VibButton, VibOffIndex, VibOff),
            TemplateLookup.At<Text>(LevelPath),
            TemplateLookup.At<Image>(ExpPath),
            TemplateLookup.At<StartPanelItems>(string.Empty),
            TemplateLookup.At<RectTransform>(GuideContent.MaskPanelName + "/" + GuideContent.HoleMaskName),
        };
        foreach (var slot in SkillSlots)
        {
            lookups.Add(TemplateLookup.ChildOf<Image>(slot, SlotFillIndex, SlotFill));
            lookups.Add(TemplateLookup.ChildOf<Image>(slot, SlotShadeIndex, SlotShade));
        }

        return [.. lookups];
    }
}
