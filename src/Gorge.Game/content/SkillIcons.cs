/*
 * Draws a skill's icon as a small tree of UI objects and supplies the tile colour that goes behind
 * it. Build makes a square box, picks the drawing by SkillIcon and adds the parts through Box for
 * rectangles and Shape for polygons, stars and rings. Part positions and sizes are written for a
 * square 100 units wide with its origin in the centre, and the factor s scales them to the
 * requested size. Parts are listed from back to front, so the order of the calls matters. Slanted
 * icons put their parts under a turned Group, whose axes the offsets then follow.
 */
using System.Numerics;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Game.Content;

/// <summary>
/// Flat icons of the six skills, drawn from rectangles and shapes so each reads at a glance: a bullet, a shield
/// with a star, a flaming rock, a black hole, a rocket, and the creature with an up arrow. Each skill has its own
/// tile colour, shared by the HUD slots and the level-up cards.
/// </summary>
public static class SkillIcons
{
    public static readonly Color BulletTile = Color.FromHex("#F78C6B");
    /// <summary>
    /// Also fills the star on the shield icon, so that the star looks cut through to the tile;
    /// changing this colour changes both.
    /// </summary>
    public static readonly Color ShieldTile = Color.FromHex("#118AB2");
    public static readonly Color MeteorTile = Color.FromHex("#FF9F1C");
    public static readonly Color HoleTile = Color.FromHex("#7B5CFF");
    public static readonly Color MissileTile = Color.FromHex("#EF476F");
    /// <summary>
    /// Also what TileOf returns for a value without an arm of its own, in step with the default
    /// drawing in Build.
    /// </summary>
    public static readonly Color BiggerTile = Color.FromHex("#06D6A0");

    private static readonly Color Gold = Color.FromHex("#FFE066");
    private static readonly Color Brass = Color.FromHex("#C9962B");
    private static readonly Color Flame = Color.FromHex("#FFD166");
    private static readonly Color Ember = Color.FromHex("#E63946");
    private static readonly Color Rock = Color.FromHex("#7A5C4A");
    private static readonly Color RockDark = Color.FromHex("#54392C");
    private static readonly Color Night = Color.FromHex("#120A2A");
    private static readonly Color Lilac = Color.FromHex("#C7B8FF");
    private static readonly Color Blush = Color.FromHex("#FFD6E0");
    /// <summary>
    /// Same value as HoleTile but declared apart, so changing one leaves the other as it is.
    /// </summary>
    private static readonly Color Creature = Color.FromHex("#7B5CFF");
    private static readonly Color Pupil = Color.FromHex("#1B1B2A");

    /// <summary>The tile colour of a skill.</summary>
    public static Color TileOf(SkillIcon icon) => icon switch
    {
        SkillIcon.Bullet => BulletTile,
        SkillIcon.Shield => ShieldTile,
        SkillIcon.Meteorite => MeteorTile,
        SkillIcon.Hole => HoleTile,
        SkillIcon.Missile => MissileTile,
        _ => BiggerTile,
    };

    /// <summary>Draws the icon centred in a new <paramref name="size"/>-wide square under <paramref name="parent"/>.</summary>
    public static RectTransform Build(Transform parent, SkillIcon icon, Vector2 position, float size)
    {
        var box = UiFactory.Rect(parent, "Icon", new Vector2(0.5f), position, new Vector2(size));
        // Scale from the 100-unit drawing to real size. The HUD passes 150 * 0.78 = 117, so s is
        // 1.17 and a part 30 units wide becomes 35.1.
        float s = size / 100f;
        var t = box.transform;
        switch (icon)
        {
            case SkillIcon.Bullet:
                // A negative angle turns clockwise, so the upright bullet below leans to the
                // right. The streaks reach 59 units below the centre, past the 50 of the half
                // square.
                var bullet = Group(t, "Bullet", -40f, s);
                Box(bullet, "Body", 0f, -6f, 30f, 46f, Gold, s);
                // A round shape centred one unit below the body's top edge (-6 + 23 = 17): its
                // lower half is lost in the body of the same colour, and its upper half makes the
                // rounded nose.
                Shape(bullet, "Tip", 0f, 16f, 30f, 30f, Gold, s);
                Box(bullet, "Casing", 0f, -34f, 36f, 12f, Brass, s);
                Box(bullet, "Streak1", -12f, -50f, 6f, 18f, Color.White, s);
                Box(bullet, "Streak2", 12f, -50f, 6f, 18f, Color.White, s);
                break;
            case SkillIcon.Shield:
                Box(t, "Top", 0f, 21f, 64f, 22f, Color.White, s);
                // The half turn makes the triangle taper downwards; it overlaps the bar above it,
                // and being the same white the two read as one shield.
                Shape(t, "Point", 0f, -4f, 74f, 56f, Color.White, s, sides: 3, angle: 180f);
                Shape(t, "Star", 0f, 6f, 34f, 34f, ShieldTile, s, sides: 5, star: 0.45f);
                break;
            case SkillIcon.Meteorite:
                // Tail, core and rock have their centres on one diagonal, (14, 14), (8, 8) and
                // (-12, -12), so the flames trail to the upper right of a rock falling to the
                // lower left.
                Shape(t, "Tail", 14f, 14f, 62f, 62f, Flame, s, sides: 3, angle: -45f);
                Shape(t, "TailCore", 8f, 8f, 40f, 40f, Ember, s, sides: 3, angle: -45f);
                Shape(t, "Rock", -12f, -12f, 48f, 48f, Rock, s, sides: 7, angle: 10f);
                Shape(t, "Crater1", -20f, -6f, 12f, 12f, RockDark, s, sides: 8);
                Shape(t, "Crater2", -6f, -20f, 10f, 10f, RockDark, s, sides: 8);
                break;
            case SkillIcon.Hole:
                Shape(t, "Rim", 0f, 0f, 84f, 84f, Color.White, s, ring: 0.12f);
                Shape(t, "Swirl", 0f, 0f, 62f, 62f, Lilac, s, ring: 0.2f);
                Shape(t, "Core", 0f, 0f, 40f, 40f, Night, s);
                // Sits about 42 units from the centre (30 on each axis), which is the radius of
                // the 84-unit rim, so it glints on the rim's edge.
                Shape(t, "Sparkle", 30f, 30f, 22f, 22f, Color.White, s, sides: 4, star: 0.35f);
                break;
            case SkillIcon.Missile:
                // The parts are laid out for an upright rocket and the group tilts them together,
                // so offsets here run along the rocket's own axes.
                var rocket = Group(t, "Rocket", -45f, s);
                Box(rocket, "Body", 0f, 0f, 22f, 52f, Color.White, s);
                Shape(rocket, "Nose", 0f, 31f, 26f, 24f, Ember, s, sides: 3);
                Shape(rocket, "FinL", -15f, -20f, 18f, 26f, Blush, s, sides: 3);
                Shape(rocket, "FinR", 15f, -20f, 18f, 26f, Blush, s, sides: 3);
                Shape(rocket, "Flame", 0f, -36f, 18f, 22f, Flame, s, sides: 3, angle: 180f);
                break;
            // Takes Bigger and any value without a case. A new skill needs a case here and an arm
            // in TileOf, or it shows up as this creature on the BiggerTile colour.
            default:
                Shape(t, "Body", -10f, -8f, 58f, 58f, Creature, s);
                Shape(t, "EyeL", -21f, 4f, 16f, 16f, Color.White, s);
                Shape(t, "EyeR", 1f, 4f, 16f, 16f, Color.White, s);
                // Each pupil is one unit right of and above the centre of its eye, which turns the
                // gaze towards the arrow.
                Shape(t, "PupilL", -20f, 5f, 7f, 7f, Pupil, s);
                Shape(t, "PupilR", 2f, 5f, 7f, 7f, Pupil, s);
                Shape(t, "Arrow", 30f, 28f, 30f, 26f, Color.White, s, sides: 3);
                Box(t, "Shaft", 30f, 4f, 11f, 30f, Color.White, s);
                break;
        }

        return box;
    }

    /// <summary>An empty, turned group (degrees, counter-clockwise) that the parts of a slanted icon hang under.</summary>
    private static Transform Group(Transform parent, string name, float degrees, float s)
    {
        // The group is sized and turned but not scaled, so parts under it still have to be
        // multiplied by s.
        var group = UiFactory.Rect(parent, name, new Vector2(0.5f), Vector2.Zero, new Vector2(100f * s));
        group.transform.localRotation = Rotation.Euler(0f, 0f, degrees);
        return group.transform;
    }

    private static void Box(Transform parent, string name, float x, float y, float w, float h, Color color, float s)
    {
        var image = UiFactory.Panel(parent, name, new Vector2(0.5f), new Vector2(x * s, y * s), new Vector2(w * s, h * s), color);
        image.raycastTarget = false;
    }

    /// <summary>
    /// The defaults give a solid disc, as 28 sides look round at icon size. Callers pass fewer
    /// sides for polygons, a non-zero star for a star and a non-zero ring for a hollow band.
    /// </summary>
    private static void Shape(Transform parent, string name, float x, float y, float w, float h, Color color, float s, int sides = 28, float star = 0f, float ring = 0f, float angle = 0f)
    {
        var shape = UiFactory.Rect(parent, name, new Vector2(0.5f), new Vector2(x * s, y * s), new Vector2(w * s, h * s)).gameObject.AddComponent<ShapeGraphic>();
        shape.color = color;
        shape.sides = sides;
        shape.starInner = star;
        shape.ringThickness = ring;
        shape.angle = angle;
        // Switched off here as in Box, so that no part of an icon catches the pointer in place of
        // the control it decorates.
        shape.raycastTarget = false;
    }
}
