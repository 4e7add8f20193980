using System.Globalization;
using Gorge.Platform.Core;
using Gorge.Platform.Input;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.DevTools;

/// <summary>
/// The frame-rate overlay: the average frames per second over each <see cref="updateInterval"/>, drawn as a
/// big red label at the top left, below the HUD ("60.00 FPS"). It sets the target frame rate to 60 when it starts. Shown from
/// the start in development builds; <see cref="toggleKey"/> (F3) shows or hides it in any build.
/// Measured on unscaled time, so the reading stays true while the game's clock is stopped.
/// </summary>
public sealed class FrameRate : Behaviour
{
    /// <summary>Most distinct readings whose labels are kept (a steady rate reuses one label, no garbage).</summary>
    private const int MaxCachedLabels = 512;

    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeLeft;

    /// <summary>The last reading, frames per second; 0 before the first interval ends.</summary>
    public float reading;

    /// <summary>Whether the label is drawn.</summary>
    public bool showLabel = DeveloperBuild.IsDevelopment;

    public KeyCode toggleKey = KeyCode.F3;

    private readonly Dictionary<int, string> labels = new();

    private readonly GuiStyle style = new()
    {
        fontSize = 50,
        textColor = Color.Red,
        alignment = TextAnchor.UpperLeft,
        backgroundColor = new Color(0f, 0f, 0f, 0f),
    };

    /// <summary>
    /// Where the label is drawn, in screen pixels from the top left: at the left edge just below the HUD's top
    /// row (level, experience and health bars end 340 canvas units down), scaled like the canvas, so it never
    /// covers the HUD at any window size. 40, 180 with 50-pixel text in the 540 x 960 window.
    /// </summary>
    public static Rect LabelRect
    {
        get
        {
            float scale = CanvasScale();
            return new Rect(80f * scale, 360f * scale, 600f * scale, 120f * scale);
        }
    }

    private static float CanvasScale() => Canvas.ComputeScaleFactor(
        new System.Numerics.Vector2(Screen.width, Screen.height), new System.Numerics.Vector2(1080f, 1920f), CanvasScaleMode.Expand, 0.5f, minimumHeight: Content.UiFactory.CanvasMinimumHeight);

    protected override void Start()
    {
        timeLeft = updateInterval;
        Application.targetFrameRate = 60;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey))
        {
            showLabel = !showLabel;
        }

        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        timeLeft -= dt;
        accum += 1f / dt;
        frames++;
        if (timeLeft <= 0f)
        {
            reading = accum / frames;
            timeLeft = updateInterval;
            accum = 0f;
            frames = 0;
        }
    }

    protected override void OnGui()
    {
        if (showLabel && reading > 0f)
        {
            style.fontSize = Math.Max(8, (int)MathF.Round(100f * CanvasScale()));
            Gui.Label(LabelRect, stringFPS, style);
        }
    }

    /// <summary>The label of the last reading ("60.00 FPS"), empty before the first; made only when asked, so a hidden overlay makes no text.</summary>
    public string stringFPS => reading > 0f ? Label(reading) : string.Empty;

    private string Label(float fps)
    {
        int key = (int)MathF.Round(fps * 100f);
        if (!labels.TryGetValue(key, out var text))
        {
            if (labels.Count >= MaxCachedLabels)
            {
                labels.Clear();
            }

            text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", key / 100.0);
            labels[key] = text;
        }

        return text;
    }
}
