using Gorge.Platform.Tests.Physics;

namespace Gorge.Platform.Tests;

/// <summary>
/// What the test assembly does when started as a program: plays one scene and prints what came of it, so that a
/// test can compare two separate processes (hash seeds, addresses and thread timings differ between them).
/// </summary>
public static class ScenarioProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == CratePile.Name && int.TryParse(args[1], out int frames))
        {
            Console.Out.Write(CratePile.Play(frames));
            return 0;
        }

        Console.Error.WriteLine($"usage: {CratePile.Name} FRAMES");
        return 2;
    }
}
