using Gorge.Platform.Timing;

namespace Gorge.Game.Frame;

/// <summary>Classifies the screen by its height-to-width ratio.</summary>
public static class DeviceInfo
{
    public static DeviceType CurrentDevice => Classify(Screen.width, Screen.height);

    public static bool IsEditor => Application.isEditor;

    /// <summary>The class of a screen of the given pixel size; landscape and in-between ratios are Normal.</summary>
    public static DeviceType Classify(int width, int height)
    {
        float r = height / (float)width;
        if (r > 1.3f && r < 1.4f)
        {
            return DeviceType.iPad;
        }

        if (r > 1.7f && r < 1.8f)
        {
            return DeviceType.Normal;
        }

        if (r > 1.8f && r < 2.1f)
        {
            return DeviceType.AndroidNarrow;
        }

        if (r > 2.1f && r < 2.2f)
        {
            return DeviceType.iPhoneX;
        }

        return r > 2.2f ? DeviceType.SuperNarrow : DeviceType.Normal;
    }
}
