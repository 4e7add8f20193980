namespace Gorge.Platform.Raylib;

/// <summary>Finds the game's assets folder (shaders, fonts): next to the program, or in the source tree when run from it.</summary>
public static class AssetLocator
{
    private const string Marker = "shaders/lit.fs";

    /// <summary>The assets folder, or null when none is found.</summary>
    public static string? Find(string? preferred = null)
    {
        if (IsAssets(preferred)) return Path.GetFullPath(preferred!);
        string? fromEnvironment = Environment.GetEnvironmentVariable("GORGE_ASSETS");
        if (IsAssets(fromEnvironment)) return Path.GetFullPath(fromEnvironment!);

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (IsAssets(candidate)) return candidate;
        }

        return null;
    }

    private static bool IsAssets(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(Path.Combine(path, Marker));
}
