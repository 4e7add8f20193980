using Gorge.Platform.Audio;
using Gorge.Platform.Raylib.Rendering;

namespace Gorge.Platform.Raylib;

/// <summary>How the windowed host opens its window and how long it plays.</summary>
public sealed record RaylibHostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Gorge";

    /// <summary>Window client width in pixels (the phone-shaped portrait default).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window client height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Start in a borderless window covering the monitor (F11 toggles it at run time).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Stop after this many frames; null plays until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last of <see cref="Frames"/> frames as a PNG here (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where shaders and fonts are; null looks next to the program and up the source tree.</summary>
    public string? AssetsDirectory { get; init; }

    /// <summary>
    /// Called once the window is open and the engine reset, before the first frame: load or build
    /// the first scene here.
    /// </summary>
    public Action? Start { get; init; }

    /// <summary>
    /// The game's assemblies, compiled in the background from before the window opens (with the engine's and the
    /// host's), so that the loading scene's first frames find more of the code compiled.
    /// </summary>
    public IReadOnlyList<System.Reflection.Assembly> WarmUp { get; init; } = [];

    /// <summary>
    /// The mixer to play through the sound device; null opens no device. Without a device the game plays
    /// silently after one log line.
    /// </summary>
    public AudioMixer? AudioMixer { get; init; }

    /// <summary>Draw as fast as possible: no vsync and no frame cap (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// The fraction of the window's resolution the 3D scene is drawn at (0.25 to 1; the UI is always sharp);
    /// null lets the window lower it to hold the frame rate and raise it again when there is room.
    /// </summary>
    public float? RenderScale { get; init; }

    /// <summary>Fixed seconds per frame instead of the wall clock (reproducible captures); null for real time.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Called after each frame is drawn, with what it cost.</summary>
    public Action<RenderStats>? FrameDrawn { get; init; }
}
