using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Tests.Window;
using Gorge.Platform.Core;
using Gorge.Platform.Raylib;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.Timing;
using RaylibApi = Raylib_cs.Raylib;

namespace Gorge.Game.Tests.City;

/// <summary>The city drawn in the real window with its scenery merged and without: the same picture for fewer draws.</summary>
public sealed class CombineMeshWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gorge-merge-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void MergingTheSceneryLeavesTheCityLookingTheSameAndCutsItsDrawCalls()
    {
        Directory.CreateDirectory(folder);
        string mergedShot = Path.Combine(folder, "merged.png");
        string separateShot = Path.Combine(folder, "separate.png");
        var merged = Draw(mergedShot, merge: true);
        var separate = Draw(separateShot, merge: false);
        Console.WriteLine($"city draw calls: merged {merged.DrawCalls} (objects {merged.Objects}), separate {separate.DrawCalls} (objects {separate.Objects})");

        Assert.True(merged.DrawCalls < separate.DrawCalls, $"merged {merged.DrawCalls} vs separate {separate.DrawCalls}");
        Assert.True(merged.Objects < separate.Objects);

        var a = RaylibApi.LoadImage(mergedShot);
        var b = RaylibApi.LoadImage(separateShot);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int differing = 0, total = 0;
            for (int y = 0; y < a.Height; y += 2)
            {
                for (int x = 0; x < a.Width; x += 2)
                {
                    var p = RaylibApi.GetImageColor(a, x, y);
                    var q = RaylibApi.GetImageColor(b, x, y);
                    total++;
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) differing++;
                }
            }

            Assert.True(differing < total / 100, $"{differing} of {total} pixels differ");
        }
        finally
        {
            RaylibApi.UnloadImage(a);
            RaylibApi.UnloadImage(b);
        }
    }

    private static RenderStats Draw(string shot, bool merge)
    {
        RenderStats last = default;
        int exit = RaylibHost.Run(new RaylibHostOptions
        {
            Width = 540,
            Height = 960,
            Frames = 20,
            FixedDeltaTime = 1f / 60f,
            ScreenshotPath = shot,
            FrameDrawn = stats => last = stats,
            Start = () =>
            {
                Gorge.Platform.Diagnostics.Log.WriteToConsole = false;
                GameRandom.InitState(1);
                GameContent.Register();
                Engine.LoadSceneNow(GameContent.MainSceneName, scene =>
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
                                while (holder.childCount > 0)
                                {
                                    holder.GetChild(0).SetParent(holder.parent, worldPositionStays: true);
                                }
                            }
                        }
                    }
                });
            },
        });
        Assert.Equal(0, exit);
        return last;
    }
}
