using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// Once the city is in front, resizes the real window to each of <see cref="sizes"/> in turn, lets it settle,
/// captures the frame and notes where the HUD's controls are, then quits.
/// </summary>
internal sealed class ResizeProbe : Behaviour
{
    private const int SettleFrames = 4;

    public (int Width, int Height)[] sizes = [];
    public string folder = string.Empty;
    public readonly List<Shot> shots = new();
    private int step = -1;
    private int frameOfStep;

    protected override void Update()
    {
        if (step < 0)
        {
            if (GameSession.TopPanelName != StartPanel.name) return;
            step = 0;
            frameOfStep = Time.frameCount;
            RaylibApi.SetWindowSize(sizes[0].Width, sizes[0].Height);
            return;
        }

        int age = Time.frameCount - frameOfStep;
        if (age == SettleFrames)
        {
            // Saved when this frame is drawn, so the next size waits for the frame after.
            var (width, height) = sizes[step];
            string path = Path.Combine(folder, $"{width}x{height}.png");
            ScreenCapture.CaptureScreenshot(path);
            var hud = GameObject.Find(StartPanel.name)!.transform;
            shots.Add(new Shot(
                path,
                new Vector2(Screen.width, Screen.height),
                Camera.main!.backgroundColor,
                ClearOfLabel(hud.Find("VibButton")!),
                ClearOfLabel(hud.Find("Expbar/LevelBadge")!)));
        }
        else if (age > SettleFrames)
        {
            step++;
            frameOfStep = Time.frameCount;
            if (step == sizes.Length)
            {
                Application.Quit();
                return;
            }

            RaylibApi.SetWindowSize(sizes[step].Width, sizes[step].Height);
        }
    }

    /// <summary>A point inside the control near its lower-left corner, away from the label in its middle.</summary>
    private static Vector2 ClearOfLabel(Transform ui)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.Of(ui.gameObject).GetScreenCorners(corners);
        return Vector2.Lerp(corners[0], corners[2], 0.15f);
    }

    /// <summary>A captured frame: where it was saved, the engine's screen size, the sky colour, and points inside two HUD controls in pixels (y up).</summary>
    public sealed record Shot(string Path, Vector2 Screen, Color Sky, Vector2 VibButton, Vector2 LevelBadge);
}
