/*
 * Pins down what the command line parser accepts, what it refuses and what it prints. Parse
 * returns a result with options or an error, while TryParse also writes to two given writers and
 * returns an exit code, or null when the game should run. Good lines mostly go through the Parse
 * helper at the end, which fails the test with the parser's own message. Bad lines and help go
 * through TryParse with string writers, so that the exit code and both streams can be checked.
 */
namespace Gorge.Game.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    [Fact]
    public void No_arguments_plays_with_defaults()
    {
        var result = CommandLineParser.Parse([]);

        Assert.True(result.Succeeded);
        var o = result.Options;
        // Options that carry a value are null when not given, so the caller can tell a missing
        // seed from a seed of 0.
        Assert.Null(o.DataDir);
        Assert.Null(o.WindowWidth);
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
        Assert.Null(o.RenderScale);
        // One assertion covers all six switches, since a single true one makes the whole
        // expression true.
        Assert.False(o.Headless || o.Bot || o.Fullscreen || o.ResetProgress || o.ShowHelp || o.Mute);
        Assert.Null(o.AudioOutPath);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed shows that a value may start with a dash as long as it reads as a number: -12
        // is taken as the value of --seed and not as an unknown option.
        var o = Parse(
            "--data-dir", "/tmp/g", "--reset-progress", "--window", "540x960", "--fullscreen",
            "--seed", "-12", "--headless", "--frames", "600", "--bot", "--report", "out/run.json", "--render-scale", "0.75",
            "--mute", "--audio-out", "out/run.wav");

        Assert.Equal("/tmp/g", o.DataDir);
        Assert.True(o.ResetProgress);
        Assert.Equal(540, o.WindowWidth);
        Assert.Equal(960, o.WindowHeight);
        Assert.True(o.Fullscreen);
        Assert.Equal(-12, o.Seed);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.True(o.Bot);
        Assert.Equal("out/run.json", o.ReportPath);
        // 0.75 has an exact float representation, so plain equality is enough here.
        Assert.Equal(0.75f, o.RenderScale);
        Assert.True(o.Mute);
        Assert.Equal("out/run.wav", o.AudioOutPath);
    }

    /// <summary>
    /// The rows also cover an upper-case X in the window size, the smallest allowed window of
    /// 64x64, and both ends of the int range. One more than the highest seed, 2147483648, is
    /// refused in the bad rows further down.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed=7", "--window=1080X1920" }, 7, 1080, 1920)]
    [InlineData(new[] { "--seed", "2147483647" }, int.MaxValue, null, null)]
    [InlineData(new[] { "--seed", "-2147483648", "--window", "64x64" }, int.MinValue, 64, 64)]
    public void Values_can_follow_or_be_joined_with_equals(string[] args, int seed, int? width, int? height)
    {
        var o = Parse(args);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(width, o.WindowWidth);
        Assert.Equal(height, o.WindowHeight);
    }

    [Fact]
    public void A_windowed_run_may_stop_after_some_frames_and_capture_the_last()
    {
        // Without --headless this is a windowed run, and --frames is what makes --screenshot
        // legal.
        var o = Parse("--frames", "120", "--screenshot", "shot.png");
        Assert.False(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("shot.png", o.ScreenshotPath);
    }

    /// <summary>
    /// The first string is a part of the expected message and the rest is the command line. A
    /// missing value and a bad value are worded differently: "--seed" alone gives "a whole number
    /// N", while "--seed seven" gives the text without the N. "--frames --headless" counts as a
    /// missing value, because the next option is not swallowed. The window rows step over each
    /// limit, such as 540x63 just below the lowest height of 64.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("option --seed expects a whole number N", "--seed")]
    [InlineData("option --seed expects a whole number", "--seed", "seven")]
    [InlineData("option --seed expects a whole number", "--seed", "2147483648")]
    [InlineData("option --seed expects a whole number", "--seed", "1.5")]
    [InlineData("option --frames expects a positive whole number", "--frames", "0", "--headless")]
    [InlineData("option --frames expects a positive whole number", "--frames", "-3")]
    [InlineData("option --frames expects a positive whole number N", "--frames", "--headless")]
    [InlineData("option --window expects WxH", "--window", "540")]
    [InlineData("option --window expects WxH", "--window", "0x960")]
    [InlineData("from 64 to 16384", "--window", "1x1")]
    [InlineData("option --window expects WxH", "--window", "540x63")]
    [InlineData("option --window expects WxH", "--window", "540x-960")]
    [InlineData("option --window expects WxH", "--window", "x960")]
    [InlineData("option --window expects WxH", "--window", "540x960x2")]
    [InlineData("option --window expects WxH", "--window", "99999x960")]
    [InlineData("option --render-scale expects a number from 0.25 to 1", "--render-scale", "0.2")]
    [InlineData("option --render-scale expects a number from 0.25 to 1", "--render-scale", "1.5")]
    [InlineData("option --render-scale expects a number from 0.25 to 1", "--render-scale", "half")]
    [InlineData("option --render-scale expects a number X from 0.25 to 1", "--render-scale")]
    [InlineData("option --data-dir expects a folder", "--data-dir")]
    [InlineData("option --data-dir expects a folder (DIR), not an empty value", "--data-dir=")]
    [InlineData("option --report expects a file name", "--headless", "--frames", "5", "--report")]
    [InlineData("option --seed is given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("option --headless takes no value", "--headless=yes", "--frames", "5")]
    [InlineData("option --headless needs --frames", "--headless")]
    [InlineData("option --report needs --headless", "--report", "r.json")]
    [InlineData("option --audio-out needs --headless", "--audio-out", "run.wav")]
    [InlineData("option --audio-out expects a file name", "--headless", "--frames", "5", "--audio-out")]
    [InlineData("option --mute takes no value", "--mute=yes")]
    [InlineData("option --screenshot needs --frames", "--screenshot", "s.png")]
    [InlineData("option --screenshot cannot be used with --headless", "--headless", "--frames", "3", "--screenshot", "s.png")]
    public void Bad_command_lines_exit_with_code_2_naming_the_option(string expectedMessage, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The options are discarded because only the exit code and the printed text matter for a
        // refused line.
        int? exit = CommandLineParser.TryParse(args, output, error, out _);

        Assert.Equal(2, exit);
        string text = error.ToString();
        Assert.Contains(expectedMessage, text, StringComparison.Ordinal);
        Assert.Contains("Usage: Gorge [options]", text, StringComparison.Ordinal);
        // Errors and the usage text that follows them go to the error writer only, so output that
        // is piped elsewhere stays empty.
        Assert.Equal(string.Empty, output.ToString());
        // Parse has to refuse the same line, so that both entry points agree.
        Assert.False(CommandLineParser.Parse(args).Succeeded);
    }

    /// <summary>
    /// The last row would be an error without --help, because --headless needs --frames. Asking for
    /// help wins over that check.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "--help")]
    public void Help_prints_the_usage_and_exits_0(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, CommandLineParser.TryParse(args, output, error, out var options));

        // The options are filled in even though an exit code is returned.
        Assert.True(options.ShowHelp);
        Assert.Contains("--data-dir DIR", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, error.ToString());
    }

    [Fact]
    public void A_good_command_line_lets_the_game_run()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Null means that there is no exit code and the game should go on to run.
        Assert.Null(CommandLineParser.TryParse(["--headless", "--frames", "10", "--bot"], output, error, out var options));
        Assert.True(options.Bot);

        // The bot can also play in the window, as an unattended demo.
        Assert.Null(CommandLineParser.TryParse(["--bot"], output, error, out var windowed));
        Assert.True(windowed.Bot);
        Assert.False(windowed.Headless);
        // The two texts are joined, so the result is empty only if neither call wrote to either
        // writer.
        Assert.Equal(string.Empty, output.ToString() + error.ToString());
    }

    /// <summary>
    /// For lines that must be valid. The parser's error is the assertion message, so a failing test
    /// shows why the line was refused.
    /// </summary>
    private static CommandLineOptions Parse(params string[] args)
    {
        var result = CommandLineParser.Parse(args);
        Assert.True(result.Succeeded, result.Error);
        return result.Options;
    }
}
