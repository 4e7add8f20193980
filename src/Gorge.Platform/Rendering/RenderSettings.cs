using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Rendering;

/// <summary>
/// Scene-wide look settings the renderer reads every frame: distance fog and how far from the
/// camera shadows reach. Back to the defaults when the engine is reset.
/// </summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        Engine.Resetting += Reset;
    }

    /// <summary>Fades distant geometry into <see cref="fogColor"/>.</summary>
    public static bool fog { get; set; } = true;

    /// <summary>The fog's colour; null uses the main camera's background colour, so the horizon melts into the sky.</summary>
    public static Color? fogColor { get; set; }

    /// <summary>Distance from the camera where fog starts.</summary>
    public static float fogStartDistance { get; set; } = 45f;

    /// <summary>Distance from the camera where fog hides everything.</summary>
    public static float fogEndDistance { get; set; } = 160f;

    /// <summary>Distance from the camera up to which shadows are drawn.</summary>
    public static float shadowDistance { get; set; } = 70f;

    /// <summary>Restores the defaults.</summary>
    public static void Reset()
    {
        fog = true;
        fogColor = null;
        fogStartDistance = 45f;
        fogEndDistance = 160f;
        shadowDistance = 70f;
    }
}
