/*
 * Turns the argument array into a CommandLineOptions or a one-sentence error. Parse walks the
 * arguments once, splits off inline values, checks each name against IsKnown and TakesValue, and
 * hands values to Apply or ApplyRenderScale, which return null on success or the error text. Rules
 * between options are checked after the walk, so the order of options does not matter. TryParse
 * wraps Parse for the entry point, printing the outcome and mapping it to an exit code. Parsing
 * stops at the first problem found, so only one error is reported per run.
 */
using System.Globalization;

namespace Gorge;

/// <summary>
/// Reads the game's command line. Options take their value as the next argument or after
/// '=' (<c>--seed 7</c>, <c>--seed=7</c>); each may be given once.
/// </summary>
public static class CommandLineParser
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Smallest window side accepted, in pixels: below it nothing of the game can be seen.</summary>
    public const int MinWindowSide = 64;

    /// <summary>Largest window side accepted, in pixels.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>The text printed by <c>--help</c> and after every command-line error.</summary>
    public const string Usage =
        """
        Usage: Gorge [options]

        Plays Gorge in a window. Options:
          --data-dir DIR      keep saves and logs in DIR (default: the user's data folder)
          --reset-progress    start from a fresh save
          --window WxH        window size in pixels (64 to 16384 a side), e.g. 540x960
          --fullscreen        start in a borderless full-screen window
          --seed N            seed the random generator with the whole number N
          --frames N          stop after N frames (N > 0)
          --screenshot FILE   save a PNG of the last frame to FILE (needs --frames)
          --headless          play without a window (needs --frames)
          --bot               let the autoplay bot play (in the window or headless)
          --render-scale X    draw the 3D scene at X (0.25 to 1) times the window's resolution
                              (default: lowered when needed to hold the frame rate)
          --report FILE       write a JSON run report to FILE (needs --headless)
          --mute              start without sound
          --audio-out FILE    write the run's sound to FILE as a WAV (needs --headless)
          --help              show this text and exit
        """;

    /// <summary>
    /// Parses <paramref name="args"/> for the program's entry point. Returns null when the game
    /// should run with <paramref name="options"/>; otherwise the exit code to end with: 0 after
    /// printing the usage for <c>--help</c> to <paramref name="output"/>, or
    /// <see cref="UsageExitCode"/> after printing the error and the usage to <paramref name="error"/>.
    /// </summary>
    public static int? TryParse(string[] args, TextWriter output, TextWriter error, out CommandLineOptions options)
    {
        var result = Parse(args);
        if (!result.Succeeded)
        {
            // The out parameter needs a value on every path; these are plain defaults, so the
            // caller has to go by the returned exit code.
            options = new CommandLineOptions();
            error.WriteLine("Gorge: " + result.Error);
            error.WriteLine();
            error.WriteLine(Usage);
            return UsageExitCode;
        }

        options = result.Options;
        // Help is honoured only once the whole line has parsed: "--help --seed abc" ends with the
        // usage exit code, not 0.
        if (options.ShowHelp)
        {
            output.WriteLine(Usage);
            return 0;
        }

        return null;
    }

    /// <summary>As the overload above, with <c>--help</c> printed to the console.</summary>
    public static int? TryParse(string[] args, TextWriter error, out CommandLineOptions options) =>
        TryParse(args, Console.Out, error, out options);

    /// <summary>Parses <paramref name="args"/>; never throws for bad input.</summary>
    public static CommandLineParseResult Parse(string[] args)
    {
        // A null array is a caller's mistake and throws; anything wrong inside the array comes
        // back as a failed result.
        ArgumentNullException.ThrowIfNull(args);

        // Null means the option was not given, which the checks after the loop rely on.
        string? dataDir = null, report = null, screenshot = null, audioOut = null;
        bool reset = false, fullscreen = false, headless = false, bot = false, help = false, mute = false;
        int? width = null, height = null, seed = null, frames = null;
        float? renderScale = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b", and "--seed=7"
            // splits at index 6 into "--seed" and "7". An index of 2 would leave an empty name, so
            // "--=7" stays whole and is reported as unknown. "--seed=" gives an empty value, not
            // null, so the next argument is not taken in its place.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            // The short forms are folded before the duplicate check, so "-h --help" counts as the
            // same option given twice.
            if (name is "-h" or "-?")
            {
                name = "--help";
            }

            if (!IsKnown(name))
            {
                return Fail(arg.StartsWith('-')
                    ? $"unknown option '{name}'."
                    : $"unexpected argument '{arg}' (options start with --).");
            }

            if (!seen.Add(name))
            {
                return Fail($"option {name} is given more than once.");
            }

            if (TakesValue(name))
            {
                string? value = inlineValue;
                if (value is null)
                {
                    // A following argument that starts with "--" is read as the next option, so
                    // the value counts as missing. A single dash is let through, which is what
                    // makes "--seed -5" work; a value that itself starts with "--" has to be
                    // written after '='.
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        return Fail($"option {name} expects {Expected(name)}.");
                    }

                    // Advancing i here keeps the loop from reading the value as an option of its
                    // own.
                    value = args[++i];
                }

                string? problem = name == "--render-scale"
                    ? ApplyRenderScale(value, ref renderScale)
                    : Apply(name, value, ref dataDir, ref report, ref screenshot, ref audioOut, ref width, ref height, ref seed, ref frames);
                if (problem is not null)
                {
                    return Fail(problem);
                }
            }
            else
            {
                // Even an empty inline value is refused: "--mute=" fails just as "--mute=1" does.
                if (inlineValue is not null)
                {
                    return Fail($"option {name} takes no value (got '{arg}').");
                }

                switch (name)
                {
                    case "--reset-progress": reset = true; break;
                    case "--fullscreen": fullscreen = true; break;
                    case "--headless": headless = true; break;
                    case "--bot": bot = true; break;
                    case "--mute": mute = true; break;
                    case "--help": help = true; break;
                }
            }
        }

        // Help starts no game, so combinations that could not be played are let through with it;
        // "--help --headless" still shows the usage.
        if (!help)
        {
            if (headless && frames is null)
            {
                return Fail("option --headless needs --frames N (how many frames to play).");
            }

            if (report is not null && !headless)
            {
                return Fail("option --report needs --headless.");
            }

            if (audioOut is not null && !headless)
            {
                return Fail("option --audio-out needs --headless (a window plays its sound instead).");
            }

            if (screenshot is not null && frames is null)
            {
                return Fail("option --screenshot needs --frames N (the frame to capture).");
            }

            if (screenshot is not null && headless)
            {
                return Fail("option --screenshot cannot be used with --headless: there is no window to capture.");
            }
        }

        return CommandLineParseResult.Success(new CommandLineOptions
        {
            DataDir = dataDir,
            ResetProgress = reset,
            WindowWidth = width,
            WindowHeight = height,
            Fullscreen = fullscreen,
            Seed = seed,
            Headless = headless,
            Frames = frames,
            Bot = bot,
            ReportPath = report,
            ScreenshotPath = screenshot,
            RenderScale = renderScale,
            Mute = mute,
            AudioOutPath = audioOut,
            ShowHelp = help,
        });
    }

    private static CommandLineParseResult Fail(string message) => CommandLineParseResult.Failure(message);

    /// <summary>
    /// A new option has to be listed here, and in TakesValue if it has a value; otherwise it is
    /// refused as unknown or its value is refused. It also needs a case where its result is stored.
    /// </summary>
    private static bool IsKnown(string name) => name is "--data-dir" or "--reset-progress" or "--window"
        or "--fullscreen" or "--seed" or "--headless" or "--frames" or "--bot" or "--report"
        or "--screenshot" or "--render-scale" or "--mute" or "--audio-out" or "--help";

    private static bool TakesValue(string name) => name is "--data-dir" or "--window" or "--seed"
        or "--frames" or "--report" or "--screenshot" or "--render-scale" or "--audio-out";

    /// <summary>
    /// The default arm serves the options that name a file: --report, --screenshot and --audio-out.
    /// </summary>
    private static string Expected(string name) => name switch
    {
        "--data-dir" => "a folder (DIR)",
        "--window" => "a size WxH in pixels, e.g. 540x960",
        "--seed" => "a whole number N",
        "--frames" => "a positive whole number N",
        "--render-scale" => "a number X from 0.25 to 1",
        _ => "a file name (FILE)",
    };

    /// <summary>
    /// Checks one value and stores it through the matching ref, returning null, or returns the
    /// error and leaves the refs untouched. The numeric options are finished in the first switch;
    /// the text options fall through to the shared empty check and the second switch.
    /// </summary>
    private static string? Apply(
        string name,
        string value,
        ref string? dataDir,
        ref string? report,
        ref string? screenshot,
        ref string? audioOut,
        ref int? width,
        ref int? height,
        ref int? seed,
        ref int? frames)
    {
        switch (name)
        {
            case "--window":
                int x = value.IndexOfAny(['x', 'X']);
                // For "540x960" the separator is at 3, giving 540 and 960. An x of -1 means no
                // separator and 0 means no width; "540x" fails on the empty height and "1x2x3" on
                // the height "2x3". Both limits are inclusive, so 64x64 passes and 63x64 does not.
                if (x <= 0 || !TryParseInt(value.AsSpan(0, x), out int w) || !TryParseInt(value.AsSpan(x + 1), out int h)
                    || w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
                {
                    return $"option --window expects WxH with whole numbers from {MinWindowSide} to {MaxWindowSide}, e.g. 540x960 (got '{value}').";
                }

                // Width and height are set together, so in the result either both have a value or
                // both are null.
                width = w;
                height = h;
                return null;
            case "--seed":
                if (!TryParseInt(value, out int s))
                {
                    return $"option --seed expects a whole number from {int.MinValue} to {int.MaxValue} (got '{value}').";
                }

                seed = s;
                return null;
            case "--frames":
                // Zero and negative numbers parse as integers, so the sign is checked separately.
                if (!TryParseInt(value, out int f) || f <= 0)
                {
                    return $"option --frames expects a positive whole number (got '{value}').";
                }

                frames = f;
                return null;
        }

        // Only text options get here. It catches "--report=" as well as a quoted blank argument.
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"option {name} expects {Expected(name)}, not an empty value.";
        }

        switch (name)
        {
            case "--data-dir": dataDir = value; break;
            case "--report": report = value; break;
            case "--audio-out": audioOut = value; break;
            // The default arm is --screenshot. Any other text option added to TakesValue without a
            // case here would overwrite the screenshot path.
            default: screenshot = value; break;
        }

        return null;
    }

    private static string? ApplyRenderScale(string value, ref float? renderScale)
    {
        // The style allows digits and a decimal point only, so signs, exponents and spaces fail,
        // and the invariant culture makes "0.75" valid on every system while "0,75" is not. The
        // range test is written as a negation so that NaN, which fails every comparison, is
        // rejected too.
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float scale) || !(scale >= 0.25f && scale <= 1f))
        {
            return $"option --render-scale expects a number from 0.25 to 1, e.g. 0.75 (got '{value}').";
        }

        renderScale = scale;
        return null;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, without spaces or group separators, whatever
    /// the system's language. Empty text and numbers beyond the int range, such as 2147483648,
    /// return false rather than throw.
    /// </summary>
    private static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
