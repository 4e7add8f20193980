namespace Gorge.Game.Tests.Window;

/// <summary>A test that opens a real window: skipped, with the reason, when there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no DISPLAY: this test opens a real window; run the tests under xvfb-run (CI does)";
        }
    }
}
