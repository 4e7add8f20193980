using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;
using Gorge.Game.UI;

namespace Gorge.Game.Content;

/// <summary>
/// The six upgrade cards of the level-up panel, hidden until offered: Missile and Bullet share the top row,
/// Hole, Meteorite and Shield the middle row, Bigger the bottom row, so an opening always shows three stacked
/// cards. Each card is a big white-rimmed button with the skill's icon, name, a short line and its "Level" label.
/// </summary>
public static class LevelPanelContent
{
    private const float CardWidth = 900f;
    private const float CardHeight = 270f;
    private const float TopRow = 180f;
    private const float MiddleRow = -120f;
    private const float BottomRow = -420f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color LevelGold = Color.FromHex("#FFE066");
    private static readonly Color IconBack = new(1f, 1f, 1f, 0.22f);

    public static void Build(Transform root)
    {
        Card(root, LevelPanelLayout.MissileButton, SkillIcon.Missile, "Missile", "Rockets blast enemies away", TopRow);
        Card(root, LevelPanelLayout.BulletButton, SkillIcon.Bullet, "Bullet", "Shots knock enemies down", TopRow);
        Card(root, LevelPanelLayout.HoleButton, SkillIcon.Hole, "Hole", "Black holes pull enemies in", MiddleRow);
        Card(root, LevelPanelLayout.MeteroriteButton, SkillIcon.Meteorite, "Meteorite", "A stone falls from the sky", MiddleRow);
        Card(root, LevelPanelLayout.ShieldButton, SkillIcon.Shield, "Shield", "A bubble soaks up hits", MiddleRow);
        Card(root, LevelPanelLayout.BiggerButton, SkillIcon.Bigger, "Bigger", "Grow and swallow more", BottomRow);
    }

    private static void Card(Transform parent, string name, SkillIcon icon, string caption, string line, float y)
    {
        var rim = UiFactory.Panel(parent, name, Centre, new Vector2(0f, y), new Vector2(CardWidth, CardHeight), Color.White);
        var face = UiFactory.Panel(rim.transform, "Face", Centre, Vector2.Zero, new Vector2(CardWidth - 16f, CardHeight - 16f), SkillIcons.TileOf(icon));
        face.raycastTarget = false;

        var iconBack = UiFactory.Panel(rim.transform, "IconBack", Centre, new Vector2(-310f, 0f), new Vector2(200f, 200f), IconBack);
        iconBack.raycastTarget = false;
        SkillIcons.Build(iconBack.transform, icon, Vector2.Zero, 180f);

        var title = UiFactory.Label(rim.transform, "Name", Centre, new Vector2(90f, 52f), new Vector2(560f, 100f), caption, 84, Color.White);
        title.alignment = TextAnchor.MiddleLeft;
        var hint = UiFactory.Label(rim.transform, "Line", Centre, new Vector2(90f, -18f), new Vector2(560f, 56f), line, 40, Color.White);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.outline = false;
        hint.shadow = true;
        var level = UiFactory.Label(rim.transform, LevelPanelLayout.Level, Centre, new Vector2(90f, -80f), new Vector2(560f, 64f), "UNLOCK", 50, LevelGold);
        level.alignment = TextAnchor.MiddleLeft;
        level.outlineColor = new Color(0f, 0f, 0f, 0.6f);

        // A tap hint on the right edge: the whole card is the button.
        var chevron = UiFactory.Rect(rim.transform, "Chevron", Centre, new Vector2(392f, 0f), new Vector2(56f, 72f)).gameObject.AddComponent<ShapeGraphic>();
        chevron.sides = 3;
        chevron.angle = -90f;
        chevron.color = new Color(1f, 1f, 1f, 0.9f);
        chevron.raycastTarget = false;

        rim.gameObject.AddComponent<Button>().targetGraphic = rim;
        rim.gameObject.SetActive(false);
    }
}
