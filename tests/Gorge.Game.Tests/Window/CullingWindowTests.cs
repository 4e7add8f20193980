using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Tests.City;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// The city in the real window drawn with everything its culling would leave out, and without: every caster in the
/// light's box against only those whose shadows can be seen, a wide mesh whole against only its parts in view, every
/// caster each frame against the still ones' shadows kept from frame to frame.
/// </summary>
public sealed class CullingWindowTests : IDisposable
{
    private readonly TempFolder shotFolder = new();

    public void Dispose()
    {
        SceneRenderer.SkipUnseenShadowCasters = true;
        SceneRenderer.CullWideMeshParts = true;
        SceneRenderer.CacheStillShadows = true;
        shotFolder.Dispose();
    }

    [WindowFact]
    public void LeavingOutCastersWhoseShadowsFallOutOfSightChangesNoPixel()
    {
        // Every caster drawn each frame: the still ones' cache holds all of its larger box, whatever this leaves out.
        SceneRenderer.CacheStillShadows = false;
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

    [WindowFact]
    public void TheStillCastersShadowsFromTheCacheMatchDrawingEveryCasterEachFrame()
    {
        // Long enough for the city's casters to count as still and be drawn from the cache.
        int frames = StaticShadowCache.SettleFrames + 30;
        // The cache's map is drawn larger and at an offset: a shadow's edge may land on the other side of a pixel's
        // centre here and there, nothing more.
        var (drawn, cached) = DrawBoth(culled => SceneRenderer.CacheStillShadows = culled, frames, allowedPixels: 20);
        Console.WriteLine($"draw calls: every caster each frame {drawn.DrawCalls}, still ones from the cache {cached.DrawCalls}");

        Assert.True(cached.DrawCalls < drawn.DrawCalls, $"{cached.DrawCalls} vs {drawn.DrawCalls}");
    }

    [WindowFact]
    public void AStillBuildingThatMovesTakesItsShadowAlong()
    {
        // The building nearest the creature settles into the cache, then moves; later frames must not keep its old shadow.
        int moveAt = StaticShadowCache.SettleFrames + 20;
        DrawBoth(culled => SceneRenderer.CacheStillShadows = culled, moveAt + 10, allowedPixels: 20, frame =>
        {
            if (frame != moveAt) return;
            MeshRenderer? nearest = null;
            foreach (var renderer in MeshRenderer.All)
            {
                if (!renderer.castShadows || !renderer.gameObject.name.StartsWith("Building", StringComparison.Ordinal)) continue;
                if (nearest is null || renderer.transform.position.LengthSquared() < nearest.transform.position.LengthSquared()) nearest = renderer;
            }

            Assert.NotNull(nearest);
            nearest.transform.position += new Vector3(3f, 0f, 2f);
        });
    }

    /// <summary>Draws the city with a culling off, then on, and checks the two pictures are the same (to the last pixel unless told otherwise).</summary>
    private (RenderStats Off, RenderStats On) DrawBoth(Action<bool> cull, int frames = 20, int allowedPixels = 0, Action<int>? afterFrame = null)
    {
        string offShot = shotFolder.File("off.png");
        string onShot = shotFolder.File("on.png");
        cull(false);
        var off = Draw(offShot, frames, afterFrame);
        cull(true);
        var on = Draw(onShot, frames, afterFrame);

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

        Console.WriteLine($"pixels that differ: {differing}");
        Assert.True(differing <= allowedPixels, $"{differing} pixels differ");
        return (off, on);
    }

    private static RenderStats Draw(string shot, int frames, Action<int>? afterFrame)
    {
        RenderStats last = default;
        int drawn = 0;
        int exit = CityWindow.Run(shot, frames, stats =>
        {
            last = stats;
            afterFrame?.Invoke(++drawn);
        }, MainSceneBuilder.Build);
        Assert.Equal(0, exit);
        return last;
    }
}
