using Gorge.Game.Content;
using Gorge.Game.Tests.City;
using Gorge.Platform.Raylib.Rendering;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// The city in the real window drawn with everything its culling would leave out, and without: every caster in the
/// light's box against only those whose shadows can be seen, a wide mesh whole against only its parts in view.
/// </summary>
public sealed class CullingWindowTests : IDisposable
{
    private readonly TempFolder shotFolder = new();

    public void Dispose()
    {
        SceneRenderer.SkipUnseenShadowCasters = true;
        SceneRenderer.CullWideMeshParts = true;
        shotFolder.Dispose();
    }

    [WindowFact]
    public void LeavingOutCastersWhoseShadowsFallOutOfSightChangesNoPixel()
    {
        var (all, seen) = DrawBoth(culled => SceneRenderer.SkipUnseenShadowCasters = culled);
        Console.WriteLine($"shadow casters: all in the light's box {all.ShadowCasters}, those whose shadows can be seen {seen.ShadowCasters}");

        Assert.True(seen.ShadowCasters < all.ShadowCasters, $"{seen.ShadowCasters} of {all.ShadowCasters} casters drawn");
        Assert.True(seen.ShadowCasters > 0);
    }

    [WindowFact]
    public void DrawingOnlyTheGroundsPartsInViewChangesNoPixel()
    {
        var (whole, parts) = DrawBoth(culled => SceneRenderer.CullWideMeshParts = culled);
        Console.WriteLine($"draw calls: the ground whole {whole.DrawCalls}, in parts {parts.DrawCalls}");

        // Parts out of view leave gaps between the ones drawn: more calls, each for less.
        Assert.True(parts.DrawCalls > whole.DrawCalls, $"{parts.DrawCalls} vs {whole.DrawCalls}");
    }

    /// <summary>Draws the city with a culling off, then on, and checks the two pictures are the same to the last pixel.</summary>
    private (RenderStats Off, RenderStats On) DrawBoth(Action<bool> cull)
    {
        string offShot = shotFolder.File("off.png");
        string onShot = shotFolder.File("on.png");
        cull(false);
        var off = Draw(offShot);
        cull(true);
        var on = Draw(onShot);

        using var shots = new ShotPair(offShot, onShot);
        Assert.Equal((shots.First.Width, shots.First.Height), (shots.Second.Width, shots.Second.Height));
        int differing = 0;
        for (int y = 0; y < shots.First.Height; y++)
        {
            for (int x = 0; x < shots.First.Width; x++)
            {
                if (shots.Difference(x, y) > 0) differing++;
            }
        }

        Assert.Equal(0, differing);
        return (off, on);
    }

    private static RenderStats Draw(string shot)
    {
        RenderStats last = default;
        int exit = CityWindow.Run(shot, frames: 20, stats => last = stats, MainSceneBuilder.Build);
        Assert.Equal(0, exit);
        return last;
    }
}
