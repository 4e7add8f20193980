/*
 * Fills the scene in one pass: ground, props scattered from a seeded random sequence, light and
 * camera, then DrawBenchHud adds the UI. The props share one material and the meshes of a single
 * DrawBenchShapes.All call, so no prop owns geometry. The camera gets no position here, because
 * DrawBenchFollowCamera sets it in LateUpdate.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Bench;

/// <summary>Builds the draw scenario's city: ground, 2,000 props on a street grid, the sun, a follow camera and the HUD.</summary>
internal static class DrawBenchScene
{
    public const int ObjectCount = 2000;
    public const float CitySize = 200f;

    /// <summary>Builds the scene into the scene being created; returns the number of props.</summary>
    public static int Build()
    {
        // The fixed seed and the order of draws (block, x, z, turn, scale) repeat the same city on
        // each run; one more draw in the loop would shift all later props.
        var random = new Random(7);
        var meshes = DrawBenchShapes.All();
        var material = new Material("CityProps");

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Ground();
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.sharedMaterial = new Material("Ground");
        groundRenderer.castShadows = false;

        // Blocks of 20 units with 6-unit streets between them; props stand inside the blocks.
        for (int i = 0; i < ObjectCount; i++)
        {
            int block = random.Next(100);
            // Block 37 is column 7, row 3, so its corner is x = 140 - 100 + 3 = 43 and z = 60 -
            // 100 + 3 = -37. Offsets below 14 leave 3 units free at each edge, half a street.
            float bx = ((block % 10) * 20f) - (CitySize / 2f) + 3f;
            float bz = ((block / 10) * 20f) - (CitySize / 2f) + 3f;
            var position = new Vector3(bx + ((float)random.NextDouble() * 14f), 0f, bz + ((float)random.NextDouble() * 14f));
            var prop = new GameObject("Prop" + i);
            prop.transform.position = position;
            prop.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            float scale = 0.8f + ((float)random.NextDouble() * 0.5f);
            prop.transform.localScale = new Vector3(scale);
            // Cycling by index gives each of the ten meshes exactly 200 props.
            prop.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            prop.AddComponent<MeshRenderer>().sharedMaterial = material;
        }

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.95f, 0f);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 160f;
        camera.AddComponent<DrawBenchFollowCamera>();
        DrawBenchHud.Build();
        return ObjectCount;
    }

    /// <summary>
    /// Builds a chequerboard of 400 tiles, 10 units wide. Tiles repeat their corner vertices
    /// instead of sharing them, so the two greens do not blend at the edges.
    /// </summary>
    private static Mesh Ground()
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        const int tiles = 20;
        float tile = CitySize / tiles;
        for (int z = 0; z < tiles; z++)
        {
            for (int x = 0; x < tiles; x++)
            {
                var c = (x + z) % 2 == 0 ? Color.FromHex("#9CCB78") : Color.FromHex("#A8D386");
                float x0 = (x * tile) - (CitySize / 2f), z0 = (z * tile) - (CitySize / 2f);
                int s = positions.Count;
                positions.Add(new Vector3(x0, 0f, z0));
                positions.Add(new Vector3(x0, 0f, z0 + tile));
                positions.Add(new Vector3(x0 + tile, 0f, z0 + tile));
                positions.Add(new Vector3(x0 + tile, 0f, z0));
                for (int k = 0; k < 4; k++) colors.Add(c);
                // Both triangles run counter-clockwise seen from above; s was read before the four
                // corners were added, so it points at the first.
                indices.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
            }
        }

        return new Mesh("Ground") { vertices = positions.ToArray(), colors = colors.ToArray(), triangles = indices.ToArray() };
    }
}
