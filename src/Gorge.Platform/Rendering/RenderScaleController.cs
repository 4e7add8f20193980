namespace Gorge.Platform.Rendering;

/// <summary>
/// Picks the fraction of the window's resolution the 3D scene is drawn at, so that the frame rate holds
/// its target at any window size. It watches the time between frames over short windows, by their median
/// so that a single long frame (a scene loading) moves nothing: a window that misses the budget lowers the
/// scale (more for a bigger miss, never below <see cref="Floor"/>); clear headroom raises it again. A capped frame rate hides headroom (every frame takes the budget), so a
/// lowered scale also tries one step up now and then, waiting longer after each try that missed.
/// Only the part of a frame spent waiting for pixels shrinks with the scale: a frame that misses the budget
/// while its pixels are a small share of it (the game logic or the draw calls are the cost) keeps its
/// sharpness, and one that has lost it on the way gets it back.
/// A fixed scale turns all of this off.
/// </summary>
public sealed class RenderScaleController
{
    /// <summary>The lowest scale the controller goes to: below about half, edges break up.</summary>
    public const float Floor = 0.5f;

    private const int WindowFrames = 30;
    private const float StepUp = 0.05f;
    private const float MaxStepDown = 0.2f;
    private const float MissFactor = 1.1f;
    private const float HeadroomFactor = 0.8f;
    private const float FirstProbeSeconds = 4f;
    private const float LongestProbeSeconds = 30f;

    // Pixels below this share of a missed frame are not worth blurring for; above the second one they are.
    private const float PixelsNotTheCost = 0.15f;
    private const float PixelsTheCost = 0.3f;

    private readonly float? fixedScale;
    private readonly float[] window = new float[WindowFrames];
    private readonly float[] pixelWindow = new float[WindowFrames];
    private int windowCount;
    private float sinceChange;
    private float probeWait = FirstProbeSeconds;
    private bool probing;

    /// <summary>A controller that adapts (<paramref name="fixedScale"/> null) or holds the given scale (clamped to 0.25..1).</summary>
    public RenderScaleController(float? fixedScale = null)
    {
        this.fixedScale = fixedScale is { } f ? Math.Clamp(f, 0.25f, 1f) : null;
        Scale = this.fixedScale ?? 1f;
    }

    /// <summary>The scale to draw the next frame at, 0.25..1.</summary>
    public float Scale { get; private set; }

    /// <summary>Whether the scale is fixed by a setting.</summary>
    public bool IsFixed => fixedScale is not null;

    /// <summary>
    /// Counts one frame that took <paramref name="seconds"/>, of which <paramref name="pixelSeconds"/> went to
    /// waiting for its pixels (finishing the scene, the buffer swap), aiming at <paramref name="targetFps"/>
    /// frames a second.
    /// </summary>
    public void Observe(float seconds, float pixelSeconds, int targetFps)
    {
        if (fixedScale is not null || !(seconds > 0f) || targetFps <= 0)
        {
            return;
        }

        window[windowCount] = seconds;
        pixelWindow[windowCount++] = Math.Clamp(pixelSeconds, 0f, seconds);
        sinceChange += seconds;
        if (windowCount < WindowFrames)
        {
            return;
        }

        Array.Sort(window);
        Array.Sort(pixelWindow);
        float typical = window[WindowFrames / 2];
        float pixels = Math.Min(pixelWindow[WindowFrames / 2], typical);
        windowCount = 0;
        float budget = 1f / targetFps;
        if (typical > budget * MissFactor)
        {
            if (pixels < typical * PixelsTheCost)
            {
                // The rest of the frame is the cost: blurring would buy little. Win back sharpness it is not paying for.
                if (pixels < typical * PixelsNotTheCost && Scale < 1f)
                {
                    SetScale(Scale + StepUp);
                }

                probing = false;
                return;
            }

            // Pixel work goes with the square of the scale: the step that would fit the pixels into what the rest
            // of the frame leaves, at most halving them in one go when the rest alone is over the budget.
            float rest = typical - pixels;
            float room = MathF.Max(budget - rest, pixels * 0.5f);
            float wanted = Scale * MathF.Sqrt(room / pixels);
            SetScale(Math.Max(wanted, Scale - MaxStepDown));
            if (probing)
            {
                probeWait = Math.Min(LongestProbeSeconds, probeWait * 2f);
            }

            probing = false;
            return;
        }

        if (Scale >= 1f)
        {
            probing = false;
            return;
        }

        if (typical < budget * HeadroomFactor)
        {
            probing = false;
            probeWait = FirstProbeSeconds;
            SetScale(Scale + StepUp);
        }
        else if (probing)
        {
            // The step up held the budget: keep it, and try the next one soon.
            probing = false;
            probeWait = FirstProbeSeconds;
        }
        else if (sinceChange >= probeWait)
        {
            probing = true;
            SetScale(Scale + StepUp);
        }
    }

    private void SetScale(float scale)
    {
        Scale = Math.Clamp(scale, Floor, 1f);
        sinceChange = 0f;
    }
}
