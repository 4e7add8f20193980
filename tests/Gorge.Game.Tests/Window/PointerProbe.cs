/*
 * Plays a click, a P key press and two F11 presses at fixed frame numbers, and stores what Input
 * and Screen report in public fields. Update reads the input before it plays anything, so an event
 * is noticed in a later Update at the earliest. Releases are played some frames after their
 * presses, and the screen state is read five frames after each F11 press.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gorge.Platform.Core;
using Gorge.Platform.Input;
using Gorge.Platform.Timing;
using RaylibApi = Raylib_cs.Raylib;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// Feeds the window synthetic mouse and key events through raylib's event playback, then records
/// what the engine's input and screen reported afterwards, as game code would read them.
/// </summary>
internal sealed class PointerProbe : Behaviour
{
    // raylib's event kinds for playback.
    private const uint KeyDown = 2;
    private const uint KeyUp = 1;
    private const uint MouseButtonUp = 5;
    private const uint MouseButtonDown = 6;
    private const uint MousePosition = 7;

    public Vector2 windowPoint = new(120f, 300f);
    public bool pressedSeen;
    public bool releasedSeen;
    public bool keySeen;
    public Vector3 positionWhenPressed;
    /// <summary>
    /// Counts the frames that report a press; the button is held for several frames, so a held
    /// button mistaken for a press would count more than once.
    /// </summary>
    public int pressFrames;
    public bool fullScreenAfterF11;
    public Vector2 sizeAfterF11;
    /// <summary>
    /// Starts as true, so false can only come from the reading at frame 16, not from a run that
    /// ended early.
    /// </summary>
    public bool fullScreenAfterSecondF11 = true;
    public Vector2 sizeAfterSecondF11;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            pressedSeen = true;
            positionWhenPressed = Input.mousePosition;
            pressFrames++;
        }

        if (Input.GetMouseButtonUp(0)) releasedSeen = true;
        if (Input.GetKeyDown(KeyCode.P)) keySeen = true;

        switch (Time.frameCount)
        {
            case 3:
                // The move goes before the press, so that the button goes down at windowPoint; the
                // casts drop any fraction of a pixel.
                Play(MousePosition, (int)windowPoint.X, (int)windowPoint.Y);
                Play(MouseButtonDown, 0, 0);
                Play(KeyDown, (int)Raylib_cs.KeyboardKey.P, 0);
                break;
            case 6:
                Play(MouseButtonUp, 0, 0);
                Play(KeyUp, (int)Raylib_cs.KeyboardKey.P, 0);
                Play(KeyDown, (int)Raylib_cs.KeyboardKey.F11, 0);
                break;
            case 8:
                // F11 has to come up before frame 11 plays it again, or the second key-down would
                // not be a new press.
                Play(KeyUp, (int)Raylib_cs.KeyboardKey.F11, 0);
                break;
            case 11:
                fullScreenAfterF11 = Screen.fullScreen;
                sizeAfterF11 = new Vector2(Screen.width, Screen.height);
                Play(KeyDown, (int)Raylib_cs.KeyboardKey.F11, 0);
                break;
            case 13:
                Play(KeyUp, (int)Raylib_cs.KeyboardKey.F11, 0);
                break;
            case 16:
                fullScreenAfterSecondF11 = Screen.fullScreen;
                sizeAfterSecondF11 = new Vector2(Screen.width, Screen.height);
                break;
        }
    }

    private static void Play(uint type, int a, int b)
    {
        var e = new PlaybackEvent { Type = type, A = a, B = b };
        // Unsafe.As checks nothing: it rereads the same bytes as raylib's type, so PlaybackEvent
        // must match that type in size and field order. Frame, C and D stay zero.
        RaylibApi.PlayAutomationEvent(Unsafe.As<PlaybackEvent, Raylib_cs.AutomationEvent>(ref e));
    }

    /// <summary>raylib's playback event laid out field by field: frame, kind, four parameters.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PlaybackEvent
    {
        public uint Frame;
        public uint Type;
        public int A;
        public int B;
        public int C;
        public int D;
    }
}
