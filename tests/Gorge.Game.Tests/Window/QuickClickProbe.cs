using System.Runtime.InteropServices;
using Gorge.Platform.Core;
using Gorge.Platform.Input;
using Gorge.Platform.Raylib.Native;
using Gorge.Platform.Timing;
using RaylibApi = Raylib_cs.Raylib;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// Clicks inside the real window through the X server's test extension, each press and release sent back to
/// back so that both reach the window between two of its frames, and counts the presses and releases the
/// engine reports. The X input is the same a person's quick click or touchpad tap makes.
/// </summary>
internal sealed unsafe partial class QuickClickProbe : Behaviour
{
    private const string Xtst = "libXtst.so.6";

    public int clicks = 2;
    public int presses;
    public int releases;
    public int framesWithEvents;
    public bool sent;
    private nint display;

    protected override void Update()
    {
        int events = Input.pointerEventCount;
        if (events > 0) framesWithEvents++;
        for (int i = 0; i < events; i++)
        {
            if (Input.GetPointerEvent(i).Down) presses++;
            else releases++;
        }

        if (Time.frameCount == 3)
        {
            display = Xlib.XOpenDisplay(null);
            if (display == 0) return;
            var corner = RaylibApi.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)corner.X + 100, (int)corner.Y + 100, 0);
            Xlib.XFlush(display);
        }
        else if (Time.frameCount == 8 && display != 0)
        {
            for (int i = 0; i < clicks; i++)
            {
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
            }

            Xlib.XCloseDisplay(display);
            display = 0;
            sent = true;
        }
    }

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
