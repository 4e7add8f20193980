namespace Gorge.Platform.Timing;

/// <summary>The size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int width { get; private set; } = 540;

    public static int height { get; private set; } = 960;

    public static bool fullScreen { get; set; }

    /// <summary>Hosts report the surface size here when it changes.</summary>
    public static void SetSize(int width, int height)
    {
        Screen.width = Math.Max(1, width);
        Screen.height = Math.Max(1, height);
    }
}
