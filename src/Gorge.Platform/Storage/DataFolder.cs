namespace Gorge.Platform.Storage;

/// <summary>
/// The folder that holds the saved progress and the log: the one given with
/// <c>--data-dir</c>, else the user's data folder (<c>$XDG_DATA_HOME/gorge</c> or
/// <c>~/.local/share/gorge</c> on Linux, <c>%APPDATA%\Gorge</c> on Windows,
/// <c>~/Library/Application Support/Gorge</c> on macOS).
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the log file in the data folder.</summary>
    public const string LogFileName = "gorge.log";

    /// <summary>
    /// Returns the full path of the data folder, creating it when missing.
    /// Throws <see cref="DataFolderException"/> with a message fit for the player when it
    /// cannot be found or created.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string folder;
        if (string.IsNullOrWhiteSpace(overrideDir))
        {
            folder = DefaultLocation();
        }
        else
        {
            try
            {
                folder = Path.GetFullPath(overrideDir);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new DataFolderException($"Cannot use '{overrideDir}' as the data folder: {ex.Message}", ex);
            }
        }

        EnsureExists(folder);
        return folder;
    }

    /// <summary>Like <see cref="Resolve"/>, reporting failure through <paramref name="error"/> instead of throwing.</summary>
    public static bool TryResolve(string? overrideDir, out string folder, out string? error)
    {
        try
        {
            folder = Resolve(overrideDir);
            error = null;
            return true;
        }
        catch (DataFolderException ex)
        {
            folder = string.Empty;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The user's data folder for this machine, without creating it.</summary>
    public static string DefaultLocation()
    {
        HostOs os = OperatingSystem.IsWindows() ? HostOs.Windows
            : OperatingSystem.IsMacOS() ? HostOs.MacOS
            : HostOs.Linux;
        return DefaultLocation(
            os,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            HomeFolder());
    }

    internal static string DefaultLocation(HostOs os, string? xdgDataHome, string? appData, string? home)
    {
        switch (os)
        {
            case HostOs.Windows:
                if (!string.IsNullOrEmpty(appData))
                {
                    return Path.Combine(appData, "Gorge");
                }

                return Path.Combine(RequireHome(home), "AppData", "Roaming", "Gorge");
            case HostOs.MacOS:
                return Path.Combine(RequireHome(home), "Library", "Application Support", "Gorge");
            default:
                // The XDG rules say a relative value is to be ignored.
                if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
                {
                    return Path.Combine(xdgDataHome, "gorge");
                }

                return Path.Combine(RequireHome(home), ".local", "share", "gorge");
        }
    }

    private static string? HomeFolder()
    {
        string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(profile) ? Environment.GetEnvironmentVariable("HOME") : profile;
    }

    private static string RequireHome(string? home)
    {
        if (string.IsNullOrEmpty(home))
        {
            throw new DataFolderException(
                "Cannot find a folder for saved progress: the home folder is unknown. Pass --data-dir DIR.");
        }

        return home;
    }

    private static void EnsureExists(string folder)
    {
        if (File.Exists(folder))
        {
            throw new DataFolderException(
                $"Cannot use '{folder}' as the data folder: it is a file, not a folder. Pass --data-dir with another folder.");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException(
                $"Cannot create the data folder '{folder}': {ex.Message} Pass --data-dir with a folder you can write to.", ex);
        }
    }
}
