using Gorge.Game.Frame;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge;

/// <summary>Entry point: reads the command line, opens the data folder, and plays in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int? exit = CommandLineParser.TryParse(args, Console.Error, out var options);
        if (exit is not null)
        {
            return exit.Value;
        }

        if (!DataFolder.TryResolve(options.DataDir, out string folder, out string? folderError))
        {
            Console.Error.WriteLine($"Gorge: {folderError}");
            return 1;
        }

        Application.persistentDataPath = folder;
        Log.OpenFile(Path.Combine(folder, DataFolder.LogFileName));
        CrashHandler.Install();
        try
        {
            var store = Prefs.OpenIn(folder, options.ResetProgress);
            GameSettings.Current = GameSettings.Open(folder);
            int exitCode = options.Headless ? HeadlessRunner.Run(options, store) : WindowRunner.Run(options);

            // Said again at the end, where a player or a script looks, after the error at the failure.
            if (store.SaveFailure is { } why)
            {
                Log.Error($"Progress was not saved: {why}.");
                if (options.Headless && exitCode == 0)
                {
                    exitCode = 1;
                }
            }

            return exitCode;
        }
        catch (Exception e)
        {
            return CrashHandler.Report(e, "in the game loop");
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
