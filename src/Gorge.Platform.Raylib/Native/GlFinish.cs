using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>Waits until GL has done everything handed to it; for measuring only, it stalls the frame.</summary>
internal static partial class GlFinish
{
    private const string Gl = "libGL.so.1";

    public static void Wait() => glFinish();

    [LibraryImport(Gl)]
    private static partial void glFinish();
}
