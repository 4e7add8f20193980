/*
 * Draws the same city twice through Draw, with SceneRenderer's caster skipping off and then on,
 * and compares the two screenshots pixel by pixel. The switch is static, so Draw sets it before
 * each run and Dispose turns it back on for whatever runs next.
 */
using Gorge.Game.Content;
using Gorge.Game.Tests.City;
using Gorge.Platform.Raylib.Rendering;

namespace Gorge.Game.Tests.Window;

/// <summary>The city in the real window with every caster in the light's box drawn into the shadow map, and without those whose shadows fall out of sight.</summary>
public sealed class ShadowCasterWindowTests : IDisposable
{
    private readonly TempFolder shotFolder = new();

    public void Dispose()
    {
        SceneRenderer.SkipUnseenShadowCasters = true;
        shotFolder.Dispose();
    }

    [WindowFact]
    public void LeavingOutCastersWhoseShadowsFallOutOfSightChangesNoPixel()
    {
        string allShot = shotFolder.File("all.png");
        string seenShot = shotFolder.File("seen.png");
        var all = Draw(allShot, skipUnseen: false);
        var seen = Draw(seenShot, skipUnseen: true);
        Console.WriteLine($"shadow casters: all in the light's box {all.ShadowCasters}, those whose shadows can be seen {seen.ShadowCasters}");

        // Without a real drop in casters, identical pictures would prove nothing.
        Assert.True(seen.ShadowCasters < all.ShadowCasters, $"{seen.ShadowCasters} of {all.ShadowCasters} casters drawn");
        Assert.True(seen.ShadowCasters > 0);
        using var shots = new ShotPair(allShot, seenShot);
        // The loops take their bounds from the first shot, so the sizes must agree before pixels
        // are compared.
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
    }

    private static RenderStats Draw(string shot, bool skipUnseen)
    {
        SceneRenderer.SkipUnseenShadowCasters = skipUnseen;
        RenderStats last = default;
        // Each callback overwrites the stats, leaving those of the last one reported.
        int exit = CityWindow.Run(shot, frames: 20, stats => last = stats, MainSceneBuilder.Build);
        Assert.Equal(0, exit);
        return last;
    }
}
