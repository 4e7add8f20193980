using System.Numerics;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>The low-poly meshes of the creature and the soldier, built once per program.</summary>
public static class Models
{
    private static Mesh? creatureTorso;
    private static Mesh? creatureFoot;
    private static Mesh? soldierTorso;
    private static Mesh? soldierLeg;
    private static Mesh? shieldBubble;

    /// <summary>The creature's body: a round purple blob with a belly, big eyes, a wide mouth and two horns. About 1.8 tall.</summary>
    public static Mesh CreatureTorso => creatureTorso ??= BuildCreatureTorso();

    public static Mesh CreatureFoot => creatureFoot ??= BuildFoot(Palette.CreatureBody * new Color(0.8f, 0.8f, 0.8f), 0.32f);

    /// <summary>The soldier's upper body: torso, arms, head, helmet and rifle. Stands on y = 0.55 (the hips).</summary>
    public static Mesh SoldierTorso => soldierTorso ??= BuildSoldierTorso();

    /// <summary>One soldier leg, hanging from its hip at the origin.</summary>
    public static Mesh SoldierLeg => soldierLeg ??= BuildSoldierLeg();

    /// <summary>The shield's glass bubble.</summary>
    public static Mesh ShieldBubble => shieldBubble ??= BuildBubble();

    private static Mesh BuildCreatureTorso()
    {
        var b = new MeshBuilder();
        b.Ball(new Vector3(0f, 0.95f, 0f), new Vector3(0.85f, 0.9f, 0.8f), 10, 6, Palette.CreatureBody);
        b.Ball(new Vector3(0f, 0.8f, 0.42f), new Vector3(0.55f, 0.55f, 0.42f), 8, 5, Palette.CreatureBelly);

        // Eyes on top of the head, looking forward.
        foreach (float side in new[] { -1f, 1f })
        {
            b.Ball(new Vector3(0.3f * side, 1.55f, 0.45f), new Vector3(0.22f), 8, 5, Palette.EyeWhite);
            b.Ball(new Vector3(0.32f * side, 1.56f, 0.64f), new Vector3(0.09f), 6, 4, Palette.EyeDark);
            b.Cylinder(new Vector3(0.45f * side, 1.65f, -0.1f), 0.12f, 0.45f, 5, Palette.Horn, topRadius: 0f);
        }

        // The mouth: a dark, wide opening.
        b.Ball(new Vector3(0f, 1.05f, 0.74f), new Vector3(0.42f, 0.16f, 0.12f), 8, 4, Palette.CreatureMouth);
        return b.Build("CreatureTorso");
    }

    private static Mesh BuildFoot(Color color, float size)
    {
        var b = new MeshBuilder();
        b.Ball(new Vector3(0f, size * 0.5f, 0.08f), new Vector3(size * 0.8f, size * 0.5f, size), 6, 3, color);
        return b.Build("Foot");
    }

    private static Mesh BuildSoldierTorso()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.82f, 0f), new Vector3(0.46f, 0.52f, 0.28f), Palette.Uniform);
        b.Box(new Vector3(0f, 0.6f, 0f), new Vector3(0.48f, 0.1f, 0.3f), Palette.UniformDark);
        b.Ball(new Vector3(0f, 1.26f, 0f), new Vector3(0.2f, 0.21f, 0.2f), 7, 4, Palette.Skin);
        b.Ball(new Vector3(0f, 1.36f, -0.02f), new Vector3(0.25f, 0.14f, 0.25f), 8, 3, Palette.UniformDark);

        // Arms forward, holding the rifle.
        b.Box(new Vector3(-0.3f, 0.9f, 0.14f), new Vector3(0.14f, 0.14f, 0.42f), Palette.Uniform);
        b.Box(new Vector3(0.3f, 0.9f, 0.14f), new Vector3(0.14f, 0.14f, 0.42f), Palette.Uniform);
        b.Box(new Vector3(0.12f, 0.92f, 0.5f), new Vector3(0.08f, 0.12f, 0.7f), Palette.Gun);
        return b.Build("SoldierTorso");
    }

    private static Mesh BuildSoldierLeg()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, -0.22f, 0f), new Vector3(0.17f, 0.44f, 0.2f), Palette.UniformDark);
        b.Box(new Vector3(0f, -0.5f, 0.04f), new Vector3(0.19f, 0.12f, 0.28f), Palette.Boots);
        return b.Build("SoldierLeg");
    }

    private static Mesh BuildBubble()
    {
        var b = new MeshBuilder();
        b.Ball(new Vector3(0f, 1f, 0f), new Vector3(1.4f), 12, 7, Palette.Shield);
        return b.Build("ShieldBubble");
    }
}
