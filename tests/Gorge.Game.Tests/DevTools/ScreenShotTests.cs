/*
 * Checks the ScreenShot component's keys: P freezes the game and asks for a capture, O lets it run
 * again. Setup builds a 1080 by 1920 host whose data path is a temporary folder, and Press sends a
 * key through it. One test runs without a capture backend and expects a warning, the other plugs
 * in FileCapture and expects named, counted files. The data path, the backend and the time scale
 * are static, so what a test changes is put back in its finally block.
 */
using System.Text.RegularExpressions;
using Gorge.Game.DevTools;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Input;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.DevTools;

public sealed partial class ScreenShotTests
{
    /// <summary>A capture that writes a small file where it is asked to.</summary>
    private sealed class FileCapture : IScreenCaptureBackend
    {
        public readonly List<string> Paths = new();

        public void Capture(string path)
        {
            Paths.Add(path);
            // A real file is left at the path, so that the folder fills up shot by shot and the
            // logged count can go from 1 to 2.
            File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47]);
        }
    }

    /// <summary>
    /// The screen size, an underscore, a lowercase GUID in its 8-4-4-4-12 hex form and the
    /// extension, anchored at both ends so that no other prefix or suffix passes.
    /// </summary>
    [GeneratedRegex("^1080x1920_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.png$")]
    private static partial Regex ShotName();

    private static (HeadlessHost Host, ScreenShot Shot) Setup(string folder)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        // Set before the component exists, so that whatever it reads on start-up already points
        // into the temporary folder.
        Application.persistentDataPath = folder;
        ScreenShot? shot = null;
        host.BuildScene("Shots", _ => shot = new GameObject("Shots").AddComponent<ScreenShot>());
        host.Step();
        return (host, shot!);
    }

    private static void Press(HeadlessHost host, KeyCode key)
    {
        // One frame down and one frame up: without the release, a second press of the same key
        // would look like one long hold.
        host.Input.SetKey(key, true);
        host.Step();
        host.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void WithoutAWindowPFreezesTheGameAndLogsThatThereIsNothingToCaptureAndOResumes()
    {
        using var folder = new TempFolder();
        var saved = Application.persistentDataPath;
        try
        {
            var (host, shot) = Setup(folder.Path);
            using var log = new LogCapture();
            Press(host, KeyCode.P);
            Assert.Equal(0f, Time.timeScale);
            // The folder for this size is created even though nothing can be captured. It stays
            // empty, LastFile stays null, and a warning takes the place of the success line.
            string sizeFolder = Path.Combine(folder.Path, "Gorge_Screenshot", "1080x1920");
            Assert.True(Directory.Exists(sizeFolder));
            Assert.Empty(Directory.GetFiles(sizeFolder));
            Assert.Null(shot.LastFile);
            Assert.Contains(log.Warnings, w => w.Contains("no window", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("***截图成功", StringComparison.Ordinal));

            Press(host, KeyCode.O);
            Assert.Equal(1f, Time.timeScale);
        }
        finally
        {
            Application.persistentDataPath = saved;
        }
    }

    [Fact]
    public void EachShotIsNamedAfterTheScreenSizeAndCountedInItsFolder()
    {
        using var folder = new TempFolder();
        var saved = Application.persistentDataPath;
        var capture = new FileCapture();
        try
        {
            var (host, shot) = Setup(folder.Path);
            ScreenCapture.Backend = capture;
            using var log = new LogCapture();
            Press(host, KeyCode.P);
            // O is not pressed in between, so a second shot must work without resuming the game
            // first.
            Press(host, KeyCode.P);

            Assert.Equal(2, capture.Paths.Count);
            string sizeFolder = Path.Combine(folder.Path, "Gorge_Screenshot", "1080x1920");
            foreach (var path in capture.Paths)
            {
                Assert.Equal(sizeFolder, Path.GetDirectoryName(path));
                Assert.Matches(ShotName(), Path.GetFileName(path));
            }

            // Both names start with the same size, so the GUID part is what keeps the second shot
            // from overwriting the first.
            Assert.NotEqual(capture.Paths[0], capture.Paths[1]);
            var lines = log.Lines.Select(l => l.Message).Where(m => m.StartsWith("***截图成功:", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, lines.Count);
            // The line holds the file name, then the folder, then the number of shots of this
            // size, which is 1 here and 2 in the next line.
            Assert.Equal("***截图成功:" + Path.GetFileName(capture.Paths[0]) + "  |***存放路径" + sizeFolder + "  |***该尺寸数量1", lines[0]);
            Assert.EndsWith("|***该尺寸数量2", lines[1], StringComparison.Ordinal);
            Assert.Equal(capture.Paths[1], shot.LastFile);
        }
        finally
        {
            // Left in place, the backend would make the test that expects no window find one.
            ScreenCapture.Backend = null;
            Application.persistentDataPath = saved;
            Time.timeScale = 1f;
        }
    }
}
