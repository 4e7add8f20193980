namespace Gorge.Game.DevTools;

/// <summary>
/// Whether the developer tools are on: the game was started with the environment variable GORGE_DEVTOOLS=1.
/// Then the frame-rate overlay shows from the start and the screenshot keys are placed. Players never see
/// them by accident, whatever the build configuration (the README's play command is a Debug build).
/// F3 shows or hides the overlay in any run.
/// </summary>
public static class DeveloperBuild
{
    public const string EnvironmentVariable = "GORGE_DEVTOOLS";

    public static bool IsDevelopment { get; } = Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";
}
