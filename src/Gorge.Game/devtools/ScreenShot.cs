using System.Globalization;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Input;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.DevTools;

/// <summary>
/// The screenshot keys for store pictures: P freezes the game and saves the screen as a PNG under
/// "Gorge_Screenshot/WxH/" in the data folder (named WxH_guid.png, so shots of one screen size gather in one
/// folder); O lets the game run again. Without a window (headless) there is nothing to capture: the platform
/// logs that, and no file is counted.
/// </summary>
public sealed class ScreenShot : Behaviour
{
    public const KeyCode ShotKey = KeyCode.P;

    public const KeyCode ResumeKey = KeyCode.O;

    /// <summary>The file of the last capture, or null.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The folder for shots of a <paramref name="size"/> ("1080x1920") screen.</summary>
    public static string FolderFor(string size) =>
        Path.Combine(Application.persistentDataPath, Application.productName + "_Screenshot", size);

    protected override void Update()
    {
        if (Input.GetKeyDown(ShotKey))
        {
            Capture();
        }

        if (Input.GetKeyDown(ResumeKey))
        {
            Time.timeScale = 1f;
        }
    }

    /// <summary>Freezes the game and captures the screen; true when a capture was made.</summary>
    public bool Capture()
    {
        Time.timeScale = 0f;
        string size = Screen.width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.height.ToString(CultureInfo.InvariantCulture);
        string folder = FolderFor(size);
        string file = size + "_" + Guid.NewGuid().ToString("D") + ".png";
        int count;
        try
        {
            Directory.CreateDirectory(folder);
            count = Directory.GetFiles(folder).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("screenshot: cannot use the folder " + folder + " (" + e.Message + ")");
            return false;
        }

        if (!ScreenCapture.CaptureScreenshot(Path.Combine(folder, file)))
        {
            return false;
        }

        LastFile = Path.Combine(folder, file);
        Log.Info("***截图成功:" + file + "  |***存放路径" + folder + "  |***该尺寸数量" + (count + 1).ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
