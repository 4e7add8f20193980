using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>Turns colour writes off for a depth-only pass and on again; rlgl has no call for it.</summary>
internal static partial class GlColorMask
{
    private const string Gl = "libGL.so.1";

    public static void Set(bool write)
    {
        byte on = write ? (byte)1 : (byte)0;
        glColorMask(on, on, on, on);
    }

    [LibraryImport(Gl)]
    private static partial void glColorMask(byte red, byte green, byte blue, byte alpha);
}
