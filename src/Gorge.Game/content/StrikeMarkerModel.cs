using System.Numerics;
using Gorge.Game.City;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

/// <summary>
/// The vehicles' shared strike marker: a red target ring flat on the street, spinning slowly. At scale 2 it covers
/// the enemy missile's blast (radius 2.5). It rests at scale 0; the vehicles grow it where their shot will land.
/// </summary>
public static class StrikeMarkerModel
{
    /// <summary>Ring radius at scale 1.</summary>
    public const float Radius = 1.25f;

    private static readonly Color Red = Color.FromHex("#FF3B30");
    private static readonly Color Light = Color.FromHex("#FFD7D4");

    private static Mesh? ring;

    /// <summary>Gives <paramref name="marker"/> its ring (once) and leaves it active at scale 0.</summary>
    public static void Dress(GameObject marker)
    {
        if (marker.transform.Find("Ring") is null)
        {
            var spin = new GameObject("Ring", marker.transform);
            var material = new Material("StrikeMarker") { color = new Color(1f, 1f, 1f, 0.85f), emission = 0.7f, transparent = true, renderQueue = 3000 };
            CityBuilder.Attach(spin, ring ??= BuildRing(), material, castShadows: false);
            var punch = spin.AddComponent<PunchSelf>();
            punch.punchType = PunchSelf.PunchType.Rotation;
            punch._rotaion = new Vector3(0f, 360f, 0f);
            punch.punchRate = -2f;
        }

        marker.transform.localScale = Vector3.Zero;
        marker.SetActive(true);
    }

    private static Mesh BuildRing()
    {
        var b = new MeshBuilder();
        const int segments = 24;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            var o0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var o1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            b.Quad(o0 * (Radius * 0.8f), o0 * Radius, o1 * Radius, o1 * (Radius * 0.8f), Red);
            b.Quad(o0 * (Radius * 0.38f), o0 * (Radius * 0.48f), o1 * (Radius * 0.48f), o1 * (Radius * 0.38f), Red);
        }

        // Four ticks pointing at the centre, and the bright bull's-eye.
        for (int i = 0; i < 4; i++)
        {
            b.Placement = Matrix4x4.CreateRotationY(MathF.PI / 2f * i);
            b.Box(new Vector3(0f, 0.01f, Radius * 0.64f), new Vector3(0.12f, 0.02f, Radius * 0.3f), Red);
        }

        b.Placement = Matrix4x4.Identity;
        b.Cylinder(Vector3.Zero, Radius * 0.14f, 0.02f, 10, Light);
        return b.Build("StrikeMarker");
    }
}
