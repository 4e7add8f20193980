namespace Gorge;

/// <summary>What the player asked for on the command line. Absent options are null or false.</summary>
public sealed class CommandLineOptions
{
    /// <summary>Folder for saves and logs (<c>--data-dir</c>); null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Wipe the saved progress before the game starts (<c>--reset-progress</c>).</summary>
    public bool ResetProgress { get; init; }

    /// <summary>Window width in pixels (<c>--window WxH</c>); null for the default.</summary>
    public int? WindowWidth { get; init; }

    /// <summary>Window height in pixels (<c>--window WxH</c>); null for the default.</summary>
    public int? WindowHeight { get; init; }

    /// <summary>Start in a borderless full-screen window (<c>--fullscreen</c>).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Seed of the game's random generator (<c>--seed N</c>); null for a time-based seed.</summary>
    public int? Seed { get; init; }

    /// <summary>Play without a window (<c>--headless</c>); always comes with <see cref="Frames"/>.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (<c>--frames N</c>); null to play until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Let the autoplay bot steer (<c>--bot</c>); headless only.</summary>
    public bool Bot { get; init; }

    /// <summary>Where to write the JSON run report (<c>--report FILE</c>); headless only.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Where to save a PNG of the last frame (<c>--screenshot FILE</c>); comes with <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The 3D scene's fraction of the window's resolution (<c>--render-scale X</c>); null to let the window adapt it.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Start without sound (<c>--mute</c>).</summary>
    public bool Mute { get; init; }

    /// <summary>Where to write the run's sound as a WAV file (<c>--audio-out FILE</c>); headless only.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>Print the usage text and exit (<c>--help</c>).</summary>
    public bool ShowHelp { get; init; }
}
