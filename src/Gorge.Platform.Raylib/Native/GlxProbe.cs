using System.Runtime.InteropServices;

namespace Gorge.Platform.Raylib.Native;

/// <summary>
/// Checks, before raylib opens its window, that an X display can be opened and
/// that it gives an OpenGL 3.3 core context. raylib 5.5 crashes inside
/// <c>InitWindow</c> when either is missing, so the host asks first and can
/// say plainly what is wrong.
/// </summary>
internal static unsafe partial class GlxProbe
{
    private const string Gl = "libGL.so.1";

    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxDepthSize = 12;
    private const int GlxContextMajor = 0x2091;
    private const int GlxContextMinor = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    private static int xErrors;

    /// <summary>
    /// Null when a window with OpenGL 3.3 can be made; otherwise a one-line
    /// reason for the player. Only Linux is probed: the other desktops always
    /// have a display and a 3.3 driver. On success <paramref name="connection"/>
    /// holds a connection to the X server open: dispose it once the window is
    /// up. A server that resets when its last client leaves (Xvfb does) then
    /// cannot do so between the check and the window.
    /// </summary>
    public static string? FindProblem(out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run under a desktop session, or xvfb-run for a virtual one)";
        try
        {
            return Probe(display, out connection);
        }
        catch (DllNotFoundException)
        {
            return "no OpenGL: libX11 or libGL is not installed (install the Mesa GL drivers)";
        }
        catch (EntryPointNotFoundException)
        {
            return "no OpenGL 3.3: the GL library lacks GLX 1.3";
        }
    }

    private static string? Probe(string display, out IDisposable? connection)
    {
        connection = null;
        nint dpy = Open();
        if (dpy == 0) return $"no display: cannot open X display \"{display}\"";
        bool keep = false;
        try
        {
            int screen = Xlib.XDefaultScreen(dpy);
            int* fbAttribs = stackalloc int[]
            {
                GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, GlxDepthSize, 16, 0,
            };
            int count;
            nint* configs = glXChooseFBConfig(dpy, screen, fbAttribs, &count);
            if (configs == null || count == 0) return "no OpenGL: the display offers no double-buffered RGBA visual";
            nint config = configs[0];
            Xlib.XFree(configs);

            nint createPtr;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) createPtr = glXGetProcAddressARB(name);
            if (createPtr == 0) return "no OpenGL 3.3: the driver cannot create core-profile contexts";
            var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)createPtr;

            int* ctxAttribs = stackalloc int[]
            {
                GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            // A refused context is reported as an X error, whose default handler ends the process.
            xErrors = 0;
            nint previous = Xlib.XSetErrorHandler(&OnXError);
            nint context = create(dpy, config, 0, 1, ctxAttribs);
            Xlib.XSync(dpy, 0);
            Xlib.XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
            if (context == 0 || xErrors > 0)
                return "no OpenGL 3.3: the driver refused a 3.3 core context (update the graphics driver or Mesa)";
            glXDestroyContext(dpy, context);
            connection = new Connection(dpy);
            keep = true;
            return null;
        }
        finally
        {
            if (!keep) Xlib.XCloseDisplay(dpy);
        }
    }

    /// <summary>Opens the display, waiting out a server reset (a second or so) if one is under way.</summary>
    private static nint Open()
    {
        for (int attempt = 0; ; attempt++)
        {
            nint dpy = Xlib.XOpenDisplay(null);
            if (dpy != 0 || attempt >= 20) return dpy;
            // Runs once before the window and the frame loop exist, so blocking stalls nothing.
#pragma warning disable RS0030
            Thread.Sleep(50);
#pragma warning restore RS0030
        }
    }

    private sealed class Connection(nint display) : IDisposable
    {
        private nint display = display;

        public void Dispose()
        {
            if (display == 0) return;
            Xlib.XCloseDisplay(display);
            display = 0;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        xErrors++;
        return 0;
    }

    [LibraryImport(Gl)]
    private static partial nint* glXChooseFBConfig(nint display, int screen, int* attribs, int* count);

    [LibraryImport(Gl)]
    private static partial nint glXGetProcAddressARB(byte* name);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(nint display, nint context);
}
