/*
 * Checks how the data folder is chosen and created. DefaultLocation takes the system, environment
 * values and home folder as arguments, so the rules for each platform can be tested on one
 * machine. Resolve and TryResolve work on real paths in a temporary folder, the first throwing on
 * failure and the second returning false with a message.
 */
using Gorge.Platform.Storage;

namespace Gorge.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// On Linux a relative XDG value is ignored just like a missing one, and macOS ignores even an
    /// absolute one.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/xdg", null, "/home/ann", "/xdg/gorge")]
    [InlineData("Linux", null, null, "/home/ann", "/home/ann/.local/share/gorge")]
    [InlineData("Linux", "", null, "/home/ann", "/home/ann/.local/share/gorge")]
    [InlineData("Linux", "relative/xdg", null, "/home/ann", "/home/ann/.local/share/gorge")]
    [InlineData("MacOS", "/xdg", null, "/Users/ann", "/Users/ann/Library/Application Support/Gorge")]
    public void The_default_folder_follows_the_platform_convention(
        string os, string? xdg, string? appData, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.DefaultLocation(Enum.Parse<HostOs>(os), xdg, appData, home));
    }

    [Fact]
    public void On_windows_the_folder_is_under_appdata()
    {
        // Built with Path.Combine so the expected separators match the machine running the test.
        string appData = Path.Combine(_folder.Path, "Roaming");
        Assert.Equal(Path.Combine(appData, "Gorge"), DataFolder.DefaultLocation(HostOs.Windows, null, appData, "/unused"));
    }

    [Fact]
    public void Without_a_home_folder_the_error_asks_for_data_dir()
    {
        var ex = Assert.Throws<DataFolderException>(() => DataFolder.DefaultLocation(HostOs.Linux, null, null, null));
        Assert.Contains("--data-dir", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_override_is_made_absolute_and_created()
    {
        // Neither level exists yet, so Resolve has to create the parent as well.
        string wanted = Path.Combine(_folder.Path, "saves", "slot");

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_clear_error()
    {
        string file = _folder.File("occupied");
        File.WriteAllText(file, "a file, not a folder");

        var asFolder = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(file));
        Assert.Contains(file, asFolder.Message, StringComparison.Ordinal);

        // A folder below an ordinary file cannot be created on any system, which makes this
        // failure independent of permissions.
        Assert.False(DataFolder.TryResolve(Path.Combine(file, "below"), out _, out string? error));
        Assert.Contains("Cannot create the data folder", error, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(file, "below"), error, StringComparison.Ordinal);
    }
}
