using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>
/// Keeps rlgl's idea of the window's framebuffer size true after a resize: raylib updates its own
/// viewport then, but not the size rlgl reports, and passes that restore the window's viewport
/// (after the shadow map, for one) read it.
/// </summary>
internal static partial class RlglFramebuffer
{
    private const string Library = "raylib";

    public static void SetSize(int width, int height)
    {
        SetWidth(width);
        SetHeight(height);
    }

    [LibraryImport(Library, EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetWidth(int width);

    [LibraryImport(Library, EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetHeight(int height);
}
