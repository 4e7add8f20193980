namespace Gorge;

/// <summary>Entry point: reads the command line and picks the window or the headless host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
