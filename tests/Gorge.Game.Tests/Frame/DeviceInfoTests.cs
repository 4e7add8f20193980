/*
 * Pins the device class that DeviceInfo.Classify gives for sample screen sizes.
 */
using Gorge.Game.Frame;

namespace Gorge.Game.Tests.Frame;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// The narrow classes lie close together: width over height is 0.5 for AndroidNarrow, about
    /// 0.462 for iPhoneX and 0.45 for SuperNarrow. Landscape 1920 by 1080 counts as Normal.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, DeviceType.iPad)]
    [InlineData(1080, 1920, DeviceType.Normal)]
    [InlineData(1080, 2160, DeviceType.AndroidNarrow)]
    [InlineData(1125, 2436, DeviceType.iPhoneX)]
    [InlineData(1080, 2400, DeviceType.SuperNarrow)]
    [InlineData(1668, 2388, DeviceType.Normal)]
    [InlineData(1920, 1080, DeviceType.Normal)]
    [InlineData(1000, 1800, DeviceType.Normal)]
    [InlineData(540, 960, DeviceType.Normal)]
    public void ScreensAreClassifiedByTheirAspectRatio(int width, int height, DeviceType expected)
    {
        Assert.Equal(expected, DeviceInfo.Classify(width, height));
    }
}
