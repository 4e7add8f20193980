namespace Gorge.Game.DevTools;

/// <summary>
/// Whether this is a development build: a Debug build, or any build started with the environment variable
/// GORGE_DEVTOOLS=1. Development builds show the frame-rate overlay from the start and carry the screenshot keys.
/// </summary>
public static class DeveloperBuild
{
    public const string EnvironmentVariable = "GORGE_DEVTOOLS";

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    public static bool IsDevelopment { get; } = DebugBuild || Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";
}
