/*
 * Runs the main scene twice in the real window, with its combiners working and with their children
 * moved out of reach, then compares render statistics and screenshots. Draw returns the last
 * frame's statistics and leaves a picture in the temporary folder. Merging has to lower both draw
 * calls and object count while the sampled pixels stay nearly the same.
 */
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Tests.Window;
using Gorge.Platform.Raylib.Rendering;

namespace Gorge.Game.Tests.City;

/// <summary>The city drawn in the real window with its scenery merged and without: the same picture for fewer draws.</summary>
public sealed class CombineMeshWindowTests : IDisposable
{
    private readonly TempFolder shotFolder = new();

    public void Dispose() => shotFolder.Dispose();

    [WindowFact]
    public void MergingTheSceneryLeavesTheCityLookingTheSameAndCutsItsDrawCalls()
    {
        string mergedShot = shotFolder.File("merged.png");
        string separateShot = shotFolder.File("separate.png");
        var merged = Draw(mergedShot, merge: true);
        var separate = Draw(separateShot, merge: false);
        Console.WriteLine($"city draw calls: merged {merged.DrawCalls} (objects {merged.Objects}), separate {separate.DrawCalls} (objects {separate.Objects})");

        Assert.True(merged.DrawCalls < separate.DrawCalls, $"merged {merged.DrawCalls} vs separate {separate.DrawCalls}");
        Assert.True(merged.Objects < separate.Objects);

        using var shots = new ShotPair(mergedShot, separateShot);
        Assert.Equal((shots.First.Width, shots.First.Height), (shots.Second.Width, shots.Second.Height));
        int differing = 0, total = 0;
        for (int y = 0; y < shots.First.Height; y += 2)
        {
            for (int x = 0; x < shots.First.Width; x += 2)
            {
                total++;
                // The gap is summed over three channels, so a shift of 8 in each still counts as
                // equal.
                if (shots.Difference(x, y) > 24) differing++;
            }
        }

        // Sampling each second pixel both ways gives 129,600 samples at 540 by 960, of which fewer
        // than 1,296 may differ.
        Assert.True(differing < total / 100, $"{differing} of {total} pixels differ");
    }

    private static RenderStats Draw(string shot, bool merge)
    {
        RenderStats last = default;
        int exit = CityWindow.Run(shot, frames: 20, stats => last = stats, scene =>
        {
            MainSceneBuilder.Build(scene);
            if (!merge)
            {
                // The same geometry, taken out from under every combiner before the scene wakes.
                foreach (var root in scene.GetRootGameObjects())
                {
                    foreach (var combiner in root.GetComponentsInChildren<CombineMesh>(true))
                    {
                        var holder = combiner.transform;
                        // Moving a child out shortens the list, so taking index 0 until none
                        // remain skips nobody, as a counting loop would. World positions are kept,
                        // so the geometry stays where it was and the combiner wakes with no
                        // children to merge.
                        while (holder.childCount > 0)
                        {
                            holder.GetChild(0).SetParent(holder.parent, worldPositionStays: true);
                        }
                    }
                }
            }
        });
        Assert.Equal(0, exit);
        return last;
    }
}
