/*
 * Plays the same crate pile in two separate processes and demands identical text, down to the last
 * digit of each pose. Separate processes matter because .NET seeds string hashes afresh in each,
 * so an order that leans on them can differ between runs yet stay hidden within one.
 */
using System.Diagnostics;

namespace Gorge.Platform.Tests.Physics;

public sealed class CrossProcessDeterminismTests
{
    /// <summary>Runs this assembly as a program with <paramref name="args"/> and returns what it printed.</summary>
    private static Process Start(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for its children; otherwise the host is
        // looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ScenarioProgram).Assembly.Location);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }

    private static string Finish(Process process)
    {
        // Read before waiting, since a child stuck on a full output pipe would never exit.
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {error}");
        return output;
    }

    [Fact]
    public void A_pile_of_touching_bodies_ends_the_same_in_two_processes()
    {
        using var first = Start(CratePile.Name, "900");
        using var second = Start(CratePile.Name, "900");
        string a = Finish(first);
        string b = Finish(second);

        // Two empty outputs would also be equal, so this first makes sure that the last of the 60
        // crates was reported and that the plough hit something.
        Assert.Contains("crate59 ", a, StringComparison.Ordinal);
        Assert.Contains("CollisionEnter:plough", a, StringComparison.Ordinal);
        Assert.Equal(a, b);
    }
}
