using Gorge.Platform.Diagnostics;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge.Bench;

/// <summary>
/// Runs a bench on a fresh save kept in a folder of its own, so the store writes to a file as in the shipped game
/// and the player's progress is never touched; the log stays off the console meanwhile, and the folder goes after.
/// </summary>
public static class ThrowawaySave
{
    public static int Run(string name, Func<PersistentStore, int> bench)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"gorge-{name}-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        Application.persistentDataPath = folder;
        Log.WriteToConsole = false;
        try
        {
            return bench(Prefs.OpenIn(folder, resetProgress: true));
        }
        finally
        {
            Log.WriteToConsole = true;
            Directory.Delete(folder, recursive: true);
        }
    }
}
