namespace Gorge.Platform.Timing;

/// <summary>
/// Frame time. <see cref="deltaTime"/> is game time (scaled by <see cref="timeScale"/>); inside a fixed
/// step it reads <see cref="fixedDeltaTime"/>. A frame's raw delta is clamped to <see cref="maximumDeltaTime"/>
/// so a long hitch does not snowball.
/// </summary>
public static class Time
{
    private static float timeScaleValue = 1f;

    public static float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDeltaTime;

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest raw frame delta taken into account (1/3 s).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game-time multiplier; 0 freezes everything that runs on game time.</summary>
    public static float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game seconds since the engine started.</summary>
    public static float time { get; private set; }

    public static float unscaledTime { get; private set; }

    public static float fixedTime { get; private set; }

    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep { get; internal set; }

    private static float frameDeltaTime;

    internal static float FixedAccumulator { get; set; }

    internal static void Reset()
    {
        timeScaleValue = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        frameDeltaTime = 0f;
        unscaledDeltaTime = 0f;
        time = 0f;
        unscaledTime = 0f;
        fixedTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
        FixedAccumulator = 0f;
    }

    internal static void BeginFrame(float rawDelta)
    {
        float clamped = rawDelta < 0f || float.IsNaN(rawDelta) ? 0f : MathF.Min(rawDelta, maximumDeltaTime);
        unscaledDeltaTime = clamped;
        unscaledTime += clamped;
        frameDeltaTime = clamped * timeScaleValue;
        time += frameDeltaTime;
        FixedAccumulator += frameDeltaTime;
        frameCount++;
    }

    internal static void AdvanceFixed() => fixedTime += fixedDeltaTime;
}
