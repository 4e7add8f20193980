using System.Numerics;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>
/// The skill HUD on the start panel: a row of five tiles along the bottom (bullet, shield, meteorite, hole,
/// missile), each drawn behind its slot; the slot holds the cool-down fill (first child), the shade that greys an
/// unowned skill (second child) and the caption. Also the "+ n" popup template, kept hidden in the panel.
/// </summary>
public static class SkillHudContent
{
    private const float TileSize = 150f;
    private const float Pitch = 184f;
    private const float RowY = 150f;

    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Frame = new(0.1f, 0.07f, 0.2f, 0.85f);
    private static readonly Color Cooling = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Locked = new(0.16f, 0.15f, 0.22f, 0.85f);
    private static readonly Color PopupGold = Color.FromHex("#FFD166");

    /// <summary>The name of the invisible rectangle around the row of slots, for whatever points at the row as a whole.</summary>
    public const string SkillBarName = "SkillBar";

    /// <summary>
    /// Builds the five slots and the popup template under the start panel <paramref name="root"/> and wires them to
    /// <paramref name="items"/>. Returns the rectangle around the row.
    /// </summary>
    public static RectTransform Build(Transform root, StartPanelItems items)
    {
        var row = UiFactory.Rect(root, SkillBarName, Bottom, new Vector2(0f, RowY), new Vector2((4f * Pitch) + TileSize + 10f, TileSize + 60f));
        items.ammo = Slot(root, StartPanelLayout.AmmoSlot, -2, SkillIcon.Bullet, "BULLET");
        items.shield = Slot(root, StartPanelLayout.ShieldSlot, -1, SkillIcon.Shield, "SHIELD");
        items.meteor = Slot(root, StartPanelLayout.MeteorSlot, 0, SkillIcon.Meteorite, "METEOR");
        items.hole = Slot(root, StartPanelLayout.HoleSlot, 1, SkillIcon.Hole, "HOLE");
        items.missile = Slot(root, StartPanelLayout.MissileSlot, 2, SkillIcon.Missile, "MISSILE");
        items.bankNoteEffect = Popup(root);
        return row;
    }

    private static Transform Slot(Transform parent, string name, int column, SkillIcon icon, string caption)
    {
        var at = new Vector2(column * Pitch, RowY);
        var frame = UiFactory.Panel(parent, name + "Tile", Bottom, at, new Vector2(TileSize + 10f), Frame);
        frame.raycastTarget = false;
        var tile = UiFactory.Panel(frame.transform, "Face", Centre, Vector2.Zero, new Vector2(TileSize), SkillIcons.TileOf(icon));
        tile.raycastTarget = false;
        SkillIcons.Build(tile.transform, icon, new Vector2(0f, 8f), TileSize * 0.78f);

        var slot = UiFactory.Rect(parent, name, Bottom, at, new Vector2(TileSize));
        var fill = UiFactory.Panel(slot.transform, StartPanelLayout.SlotFill, Centre, Vector2.Zero, new Vector2(TileSize), Cooling);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillClockwise = true;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var shade = UiFactory.Panel(slot.transform, StartPanelLayout.SlotShade, Centre, Vector2.Zero, new Vector2(TileSize), Locked);
        shade.raycastTarget = false;
        UiFactory.Label(slot.transform, "Caption", Centre, new Vector2(0f, -(TileSize * 0.5f) - 26f), new Vector2(TileSize + 30f, 44f), caption, 30, Color.White);
        return slot.transform;
    }

    /// <summary>The popup: a big golden "+ n", centred on the canvas point it is moved to. Hidden until shown.</summary>
    private static ClaimBanknoteEffect Popup(Transform parent)
    {
        var rect = UiFactory.Rect(parent, "BankNote", Centre, Vector2.Zero, new Vector2(260f, 100f));
        var text = UiFactory.Label(rect.transform, "Value", Centre, Vector2.Zero, new Vector2(260f, 100f), "+ 1", 64, PopupGold);
        text.outlineColor = new Color(0.25f, 0.12f, 0.02f, 0.9f);
        text.outlineDistance = new Vector2(3f, 3f);
        var effect = rect.gameObject.AddComponent<ClaimBanknoteEffect>();
        effect.claimEffect = rect;
        effect.claimValueText = text;
        rect.gameObject.SetActive(false);
        return effect;
    }
}
