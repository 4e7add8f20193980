/*
 * Plays one seeded bot game in two separate processes and requires the same report from both.
 * StartGame launches the built game with its own data folder and report file; Finish waits for it
 * to end, insists on exit code 0 and returns the report without its measured fields. Separate
 * processes reveal what two runs inside one cannot: .NET seeds string hash codes anew for each
 * process, so a game that relied on hash order could differ here.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Gorge.Game.Tests.Run;

public sealed class CrossProcessRunTests
{
    /// <summary>Starts the built game headless with the bot, writing its report into <paramref name="folder"/>.</summary>
    private static Process StartGame(TempFolder folder, string name, int seed, int frames)
    {
        // The dotnet command line sets this variable to its own executable, so the child runs on
        // the same host; without it, "dotnet" is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Data folder and report are both named after the run, so two games running at the same
        // time do not touch each other's files.
        string[] args =
        [
            "exec", Path.Combine(AppContext.BaseDirectory, "Gorge.dll"),
            "--data-dir", folder.File(name), "--reset-progress", "--headless", "--bot",
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--report", folder.File(name + ".json"),
        ];
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }

    /// <summary>The report of a finished run without the measured fields (frame times, allocation per frame).</summary>
    private static string Finish(Process process, string reportPath)
    {
        process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // The child's error output goes into the failure message, since it is otherwise lost with
        // the process.
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {error}");

        using var report = JsonDocument.Parse(File.ReadAllBytes(reportPath));
        var kept = new Dictionary<string, JsonElement>();
        foreach (var property in report.RootElement.EnumerateObject())
        {
            // These fields measure the machine and not the game, so they differ between two
            // correct runs.
            if (property.Name is not ("frameMs" or "allocBytesPerFrame" or "allocBytes"))
            {
                kept[property.Name] = property.Value.Clone();
            }
        }

        return JsonSerializer.Serialize(kept);
    }

    [Fact]
    public void A_seeded_bot_run_reports_the_same_game_in_two_processes()
    {
        using var folder = new TempFolder();
        const int seed = 23;
        const int frames = 6000;
        using var first = StartGame(folder, "first", seed, frames);
        using var second = StartGame(folder, "second", seed, frames);
        string a = Finish(first, folder.File("first.json"));
        string b = Finish(second, folder.File("second.json"));

        // Makes sure the compared text really contains game figures, as two empty reports would be
        // equal too.
        Assert.Contains("\"soldier\":", a, StringComparison.Ordinal);
        Assert.Equal(a, b);
    }
}
