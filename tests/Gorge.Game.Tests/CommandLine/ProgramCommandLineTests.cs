/*
 * Runs the program's real entry point inside the test process and checks its exit code and what it
 * prints. RunMain redirects the console, calls Main and puts the process-wide state back, so each
 * test sees only its own output. One test stops at the command line, the other plays a short
 * headless run whose results cannot be written.
 */
namespace Gorge.Game.Tests.CommandLine;

/// <summary>The executable itself stops before opening anything when its command line is unusable.</summary>
public sealed class ProgramCommandLineTests
{
    [Theory]
    [InlineData(2, "option --window expects WxH", "--window", "big")]
    [InlineData(2, "option --headless needs --frames", "--headless")]
    [InlineData(2, "unknown option '--cheat'", "--cheat")]
    [InlineData(0, "Usage: Gorge [options]", "--help")]
    [InlineData(2, "from 64 to 16384", "--window", "1x1")]
    public void Main_ends_with_the_parsers_exit_code(int expectedExit, string expectedText, params string[] args)
    {
        var (exit, output, error) = RunMain(args);

        Assert.Equal(expectedExit, exit);
        // Help goes to normal output and refusals go to the error stream, so the expected exit
        // code tells which text to search.
        Assert.Contains(expectedText, (expectedExit == 0 ? output : error), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("report.json", "The run report could not be written to")]
    [InlineData("prefs.json", "Progress was not saved: ")]
    public void A_headless_run_that_cannot_keep_its_results_says_so_and_exits_1(string folderInTheWay, string said)
    {
        // The random part of the name keeps runs from sharing a folder.
        string dataDir = Path.Combine(Path.GetTempPath(), "gorge-main-" + Guid.NewGuid().ToString("N"));
        // A folder with the file's name stands where the file should go, so writing it fails. With
        // "prefs.json" the report path stays free and only saving the progress is blocked.
        Directory.CreateDirectory(Path.Combine(dataDir, folderInTheWay));
        try
        {
            var (exit, _, error) = RunMain(
                ["--data-dir", dataDir, "--headless", "--frames", "30", "--seed", "2", "--report", Path.Combine(dataDir, "report.json")]);

            Assert.Equal(1, exit);
            Assert.Contains(said, error, StringComparison.Ordinal);
            Assert.Contains(Path.Combine(dataDir, folderInTheWay), error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static (int Exit, string Output, string Error) RunMain(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var savedOut = Console.Out;
        var savedError = Console.Error;
        // Main may replace the current store, so it is remembered here together with the console
        // writers and the log switch.
        var savedStore = Gorge.Platform.Storage.Prefs.Current;
        bool savedConsole = Gorge.Platform.Diagnostics.Log.WriteToConsole;
        Console.SetOut(output);
        Console.SetError(error);
        // Log messages have to reach the console to be part of the captured text.
        Gorge.Platform.Diagnostics.Log.WriteToConsole = true;
        try
        {
            // Tuple elements are evaluated from left to right, so Main has finished before the two
            // writers are read.
            return (Program.Main(args), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedError);
            Gorge.Platform.Diagnostics.Log.WriteToConsole = savedConsole;
            Gorge.Platform.Storage.Prefs.Current = savedStore;
        }
    }
}
