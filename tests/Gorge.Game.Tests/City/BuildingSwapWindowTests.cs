/*
 * Draws the main scene twice in the real window, once with OcclusionCulling enabled and once with
 * it disabled, and compares the two results. Draw runs the scene, sets up the view during its
 * second frame, and returns the last frame's statistics together with the creature's pixel and the
 * building's screen rectangle. Outline and ToImage turn world positions into the image coordinates
 * that ShotPair reads. The test then checks draw calls, the creature's pixel, and where the
 * changed pixels lie.
 */
using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Tests.Window;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.City;

/// <summary>The creature behind a building, drawn in the real window with the building swapped and without.</summary>
public sealed class BuildingSwapWindowTests : IDisposable
{
    /// <summary>
    /// A folder named by the environment variable outlives the test; otherwise a fresh GUID keeps
    /// parallel or repeated runs from sharing files.
    /// </summary>
    private readonly string folder = Environment.GetEnvironmentVariable("GORGE_KEEP_SHOTS")
        ?? Path.Combine(Path.GetTempPath(), "gorge-swap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("GORGE_KEEP_SHOTS") is null && Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void OnlyTheBuildingInFrontOfTheCreatureChangesOnScreenAndTheBlockKeepsItsDrawCall()
    {
        Directory.CreateDirectory(folder);
        string swappedShot = Path.Combine(folder, "swapped.png");
        string wholeShot = Path.Combine(folder, "whole.png");
        var swapped = Draw(swappedShot, occlusion: true);
        var whole = Draw(wholeShot, occlusion: false);
        Console.WriteLine($"draw calls with the building swapped {swapped.Stats.DrawCalls}, without {whole.Stats.DrawCalls}");

        // The stand-in is one more draw; the block that lost a building still draws in its one call.
        Assert.InRange(swapped.Stats.DrawCalls, whole.Stats.DrawCalls, whole.Stats.DrawCalls + 1);

        using var shots = new ShotPair(swappedShot, wholeShot);

        // The creature shows through where the building hid it.
        var (cx, cy) = swapped.Creature;
        Assert.True(shots.Difference(cx, cy) > 40, $"the creature's pixel ({cx}, {cy}) looks the same with the building swapped");

        // Everything else, the neighbours in the block included, is drawn as before.
        var r = swapped.BuildingRect;
        int changed = 0, changedOutside = 0;
        for (int y = 0; y < shots.First.Height; y += 2)
        {
            for (int x = 0; x < shots.First.Width; x += 2)
            {
                if (shots.Difference(x, y) <= 24)
                {
                    continue;
                }

                changed++;
                // The rectangle packs its maximum corner in Z and W; two pixels of slack absorb
                // rounding and edge smoothing.
                bool inside = x >= r.X - 2 && x <= r.Z + 2 && y >= r.Y - 2 && y <= r.W + 2;
                changedOutside += inside ? 0 : 1;
            }
        }

        Assert.True(changed > 50, $"only {changed} pixels changed");
        // Two percent may fall outside: with 1,000 changed samples, up to 20 are tolerated.
        Assert.True(changedOutside <= changed / 50, $"{changedOutside} of {changed} changed pixels lie outside the building's outline {r}");
    }

    private static (RenderStats Stats, (int X, int Y) Creature, Vector4 BuildingRect) Draw(string shot, bool occlusion)
    {
        RenderStats last = default;
        int frame = 0;
        (int, int) creature = default;
        Vector4 rect = default;
        int exit = CityWindow.Run(
            shot,
            frames: 12,
            stats =>
            {
                last = stats;
                // The view is arranged once, on frame 2; the remaining frames up to 12 are drawn
                // with it, and last ends up holding the final frame's statistics.
                if (++frame != 2)
                {
                    return;
                }

                var view = BuildingInTheWay.Place();
                var watch = Camera.main!.GetComponent<OcclusionCulling>()!;
                watch.enabled = occlusion;
                // Half a unit above the target's position, so the sampled pixel lands on the body
                // and not at its base.
                creature = ToImage(watch.Target!.position + new Vector3(0f, 0.5f, 0f));
                rect = Outline(view);
            },
            MainSceneBuilder.Build);
        Assert.Equal(0, exit);
        return (last, creature, rect);
    }

    /// <summary>The building's box on screen (image pixels, top-left origin) as min x, min y, max x, max y.</summary>
    private static Vector4 Outline(BuildingInTheWay view)
    {
        var box = view.Box;
        var centre = view.Building.transform.position + box.center;
        var half = (box.size * 0.5f) + new Vector3(0.4f, 1.5f, 0.4f); // the rim and the roof box
        // Starting from the opposite extremes makes the first corner replace both bounds.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the signs of X, Y and Z, so 0 to 7 visits each corner
            // once; i = 5 gives +X, -Y, +Z.
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var (x, y) = ToImage(corner);
            lo = Vector2.Min(lo, new Vector2(x, y));
            hi = Vector2.Max(hi, new Vector2(x, y));
        }

        return new Vector4(lo.X, lo.Y, hi.X, hi.Y);
    }

    private static (int X, int Y) ToImage(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        // Screen Y grows upwards and image Y downwards, so a point at screen Y 100 lands on image
        // row 860.
        return ((int)MathF.Round(p.X), (int)MathF.Round(CityWindow.Height - p.Y));
    }
}
