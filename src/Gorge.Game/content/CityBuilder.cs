using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Content;

// The layout draws from a fixed-seed stream of its own, not from GameRandom: every run gets the same city.
#pragma warning disable RS0030

/// <summary>
/// The city block: a ground plate with a grid of streets and blocks of colourful buildings. Buildings are solid
/// on layer 8 and are the navigation obstacles; the crossings stay free for the creature to start on.
/// </summary>
public static class CityBuilder
{
    /// <summary>Half the side of the playable square (streets run at multiples of the pitch up to it).</summary>
    public const float HalfSize = 72f;

    /// <summary>Streets each side of the centre street.</summary>
    public const int StreetsPerSide = 3;

    /// <summary>Distance between street centre lines.</summary>
    public const float BlockPitch = 24f;

    /// <summary>Street width (asphalt).</summary>
    public const float StreetWidth = 8f;

    // A mesh depends only on its shape's numbers, and every build lays out the same city: the meshes of one build
    // serve the next, so a restart makes no geometry (and the window keeps their copies on the GPU).
    private static readonly Dictionary<(Vector3 Size, Color Facade), Mesh> BuildingMeshes = new();
    private static readonly Dictionary<float, Mesh> TreeMeshes = new();
    private static Mesh? groundMesh;

    /// <summary>Builds the city under <paramref name="parent"/> and returns the building footprints.</summary>
    public static List<ObstacleFootprint> Build(Transform parent, Material shared)
    {
        var footprints = new List<ObstacleFootprint>();
        foreach (float _ in BuildSteps(parent, shared, footprints))
        {
        }

        return footprints;
    }

    /// <summary>
    /// Builds the city under <paramref name="parent"/> one city block a step, adding the building footprints to
    /// <paramref name="footprints"/>; each step yields the share of the city built.
    /// </summary>
    public static IEnumerable<float> BuildSteps(Transform parent, Material shared, List<ObstacleFootprint> footprints)
    {
        var random = new Random(20261223);
        BuildGround(parent, shared);
        int index = 0;
        const int blocks = 2 * StreetsPerSide * 2 * StreetsPerSide;
        int built = 0;
        for (int i = -StreetsPerSide; i < StreetsPerSide; i++)
        {
            for (int j = -StreetsPerSide; j < StreetsPerSide; j++)
            {
                var center = new Vector3((i + 0.5f) * BlockPitch, 0f, (j + 0.5f) * BlockPitch);
                index = BuildBlock(parent, shared, center, random, footprints, index);
                yield return ++built / (float)blocks;
            }
        }
    }

    /// <summary>Street crossings (centre of the map first): where people and soldiers can stand.</summary>
    public static List<Vector3> Crossings()
    {
        var list = new List<Vector3>();
        for (int i = 1 - StreetsPerSide; i < StreetsPerSide; i++)
        {
            for (int j = 1 - StreetsPerSide; j < StreetsPerSide; j++)
            {
                list.Add(new Vector3(i * BlockPitch, 0f, j * BlockPitch));
            }
        }

        list.Sort(static (a, b) => a.LengthSquared().CompareTo(b.LengthSquared()));
        return list;
    }

    private static void BuildGround(Transform parent, Material shared)
    {
        var ground = new GameObject("Ground", parent);
        Attach(ground, groundMesh ??= GroundMesh(), shared, castShadows: false);
    }

    private static Mesh GroundMesh()
    {
        var b = new MeshBuilder();
        float s = HalfSize + 20f;
        b.Box(new Vector3(0f, -0.55f, 0f), new Vector3(s * 2f, 1f, s * 2f), Palette.Grass);

        // Streets between the blocks, each with a sidewalk edge and dashed centre line.
        for (int k = -StreetsPerSide; k <= StreetsPerSide; k++)
        {
            float c = k * BlockPitch;
            b.Box(new Vector3(c, -0.04f, 0f), new Vector3(StreetWidth + 2f, 0.04f, HalfSize * 2f + 10f), Palette.Sidewalk);
            b.Box(new Vector3(0f, -0.04f, c), new Vector3(HalfSize * 2f + 10f, 0.04f, StreetWidth + 2f), Palette.Sidewalk);
        }

        for (int k = -StreetsPerSide; k <= StreetsPerSide; k++)
        {
            float c = k * BlockPitch;
            b.Box(new Vector3(c, -0.01f, 0f), new Vector3(StreetWidth, 0.04f, HalfSize * 2f + 10f), Palette.Asphalt);
            b.Box(new Vector3(0f, -0.01f, c), new Vector3(HalfSize * 2f + 10f, 0.04f, StreetWidth), Palette.Asphalt);
        }

        for (int k = -StreetsPerSide; k <= StreetsPerSide; k++)
        {
            float c = k * BlockPitch;
            for (float d = -HalfSize; d < HalfSize; d += 4f)
            {
                // No dashes across the crossings.
                float along = MathF.Abs(d + 1f - (MathF.Round((d + 1f) / BlockPitch) * BlockPitch));
                if (along < StreetWidth * 0.5f + 1f)
                {
                    continue;
                }

                b.Box(new Vector3(c, 0.02f, d + 1f), new Vector3(0.25f, 0.02f, 1.6f), Palette.Stripe);
                b.Box(new Vector3(d + 1f, 0.02f, c), new Vector3(1.6f, 0.02f, 0.25f), Palette.Stripe);
            }
        }

        return b.Build("Ground");
    }

    /// <summary>Builds one city block and returns the index of the next building.</summary>
    private static int BuildBlock(Transform parent, Material shared, Vector3 center, Random random, List<ObstacleFootprint> footprints, int index)
    {
        float inner = BlockPitch - StreetWidth - 2f;
        int split = random.Next(1, 3);
        float cell = inner / split;
        for (int i = 0; i < split; i++)
        {
            for (int j = 0; j < split; j++)
            {
                var c = center + new Vector3(((i + 0.5f) * cell) - (inner * 0.5f), 0f, ((j + 0.5f) * cell) - (inner * 0.5f));
                if (random.NextDouble() < 0.15)
                {
                    BuildTree(parent, shared, c, random);
                    continue;
                }

                float w = cell - 1.2f - ((float)random.NextDouble() * 1.5f);
                float d = cell - 1.2f - ((float)random.NextDouble() * 1.5f);
                float h = 4f + ((float)random.NextDouble() * (split == 1 ? 16f : 10f));
                var facade = Palette.Facades[random.Next(Palette.Facades.Length)];
                BuildBuilding(parent, shared, c, new Vector3(w, h, d), facade, index++);
                footprints.Add(new ObstacleFootprint(c, new Vector2(w, d)));
            }
        }

        return index;
    }

    private static void BuildBuilding(Transform parent, Material shared, Vector3 foot, Vector3 size, Color facade, int index)
    {
        var building = new GameObject("Building" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        building.transform.position = foot;
        building.layer = GameLayers.Building;
        if (!BuildingMeshes.TryGetValue((size, facade), out var mesh))
        {
            mesh = BuildingMesh(size, facade);
            BuildingMeshes.Add((size, facade), mesh);
        }

        Attach(building, mesh, shared, castShadows: true);
        var box = building.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.size = size;
    }

    private static Mesh BuildingMesh(Vector3 size, Color facade)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, facade, Palette.Roof);

        // Rows of windows on all four faces.
        const float floor = 2.2f;
        for (float y = 1.4f; y < size.Y - 0.8f; y += floor)
        {
            for (float x = (-size.X * 0.5f) + 1.1f; x < (size.X * 0.5f) - 0.7f; x += 1.6f)
            {
                b.Box(new Vector3(x, y, (size.Z * 0.5f) + 0.02f), new Vector3(0.8f, 1f, 0.06f), Palette.Window);
                b.Box(new Vector3(x, y, (-size.Z * 0.5f) - 0.02f), new Vector3(0.8f, 1f, 0.06f), Palette.Window);
            }

            for (float z = (-size.Z * 0.5f) + 1.1f; z < (size.Z * 0.5f) - 0.7f; z += 1.6f)
            {
                b.Box(new Vector3((size.X * 0.5f) + 0.02f, y, z), new Vector3(0.06f, 1f, 0.8f), Palette.Window);
                b.Box(new Vector3((-size.X * 0.5f) - 0.02f, y, z), new Vector3(0.06f, 1f, 0.8f), Palette.Window);
            }
        }

        // A rim and a little roof box.
        b.Box(new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f), facade * new Color(0.8f, 0.8f, 0.8f));
        b.Box(new Vector3(size.X * 0.2f, size.Y + 0.8f, -size.Z * 0.15f), new Vector3(1.6f, 1.2f, 1.6f), Palette.Sidewalk, Palette.Roof);

        return b.Build("Building");
    }

    private static void BuildTree(Transform parent, Material shared, Vector3 foot, Random random)
    {
        float r = 1.2f + ((float)random.NextDouble() * 0.6f);
        var tree = new GameObject("Tree", parent);
        tree.transform.position = foot;
        if (!TreeMeshes.TryGetValue(r, out var mesh))
        {
            mesh = TreeMesh(r);
            TreeMeshes.Add(r, mesh);
        }

        Attach(tree, mesh, shared, castShadows: true);
    }

    private static Mesh TreeMesh(float r)
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.25f, 1.4f, 6, Palette.TreeTrunk);
        b.Ball(new Vector3(0f, 1.4f + r, 0f), new Vector3(r), 7, 4, Palette.TreeLeaf);
        return b.Build("Tree");
    }

    /// <summary>Gives <paramref name="obj"/> a mesh and the shared vertex-colour material.</summary>
    public static MeshRenderer Attach(GameObject obj, Mesh mesh, Material material, bool castShadows = true)
    {
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [material];
        renderer.castShadows = castShadows;
        return renderer;
    }
}
