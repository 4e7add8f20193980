using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>
/// Turns a depth texture into one the GPU compares and filters itself: a linear-filtered read through a
/// shadow sampler returns the share of the four nearest texels that pass the depth test, so the soft shadow
/// edge costs one read a pixel instead of four. rlgl's texture parameters know neither setting, hence the
/// direct GL calls (both core since GL 1.4, exported by libGL itself).
/// </summary>
internal static partial class GlDepthCompare
{
    private const string Gl = "libGL.so.1";
    private const int Texture2D = 0x0DE1;
    private const int MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;
    private const int CompareMode = 0x884C, CompareRefToTexture = 0x884E;
    private const int CompareFunc = 0x884D, LessOrEqual = 0x0203;

    public static void Enable(uint depthTexture)
    {
        glBindTexture(Texture2D, depthTexture);
        glTexParameteri(Texture2D, MinFilter, Linear);
        glTexParameteri(Texture2D, MagFilter, Linear);
        glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        glTexParameteri(Texture2D, CompareFunc, LessOrEqual);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport(Gl)]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport(Gl)]
    private static partial void glTexParameteri(int target, int name, int value);
}
