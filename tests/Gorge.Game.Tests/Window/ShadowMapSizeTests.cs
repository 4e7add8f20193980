using Gorge.Platform.Raylib.Rendering;

namespace Gorge.Game.Tests.Window;

public class ShadowMapSizeTests
{
    [Theory]
    [InlineData(540, 960, 1024)]     // the phone-sized window at full scale: the full map
    [InlineData(1080, 1920, 1024)]   // a bigger scene never gets more than the full map
    [InlineData(1080, 1920 / 2, 1024)] // ... nor one at half scale still as tall as the phone
    [InlineData(378, 672, 1024)]     // a little below full scale keeps it
    [InlineData(270, 480, 512)]      // half scale: a quarter of the texels
    [InlineData(480, 270, 512)]      // landscape reads its longer side too
    [InlineData(90, 160, 256)]       // never below the smallest map
    public void The_shadow_map_follows_the_scenes_longer_side(int width, int height, int expected)
    {
        Assert.Equal(expected, SceneRenderer.ShadowMapSizeFor(SceneRenderer.DefaultShadowMapSize, width, height));
    }
}
