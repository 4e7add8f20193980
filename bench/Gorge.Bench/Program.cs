namespace Gorge.Bench;

/// <summary>
/// The bench harness: <c>dotnet run -c Release --project bench/Gorge.Bench -- SCENARIO [options]</c>.
/// Each scenario prints its summary as its last line.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Scenarios = new(StringComparer.Ordinal)
    {
        ["loop"] = LoopBench.Run,
        ["tweens"] = TweenBench.Run,
        ["game"] = GameBench.Run,
        ["crowd"] = CrowdBench.Run,
        ["draw"] = DrawBench.Run,
        ["window"] = WindowBench.Run,
        ["play"] = PlayBench.Run,
        ["sounds"] = SoundsBench.Run,
        ["audio"] = AudioBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Scenarios.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: Gorge.Bench <{string.Join('|', Scenarios.Keys)}> [options]");
            return 2;
        }

        return run(args[1..]);
    }
}
