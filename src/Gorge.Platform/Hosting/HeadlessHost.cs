using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Scenes;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Hosting;

/// <summary>
/// Runs the engine without a window: whole frames at a fixed delta with scripted input and a seeded
/// random generator. Creating a host resets the engine, so each host starts from nothing.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        if (!float.IsFinite(Options.DeltaTime) || Options.DeltaTime <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(options), Options.DeltaTime, "A headless frame must last a positive, finite number of seconds.");
        }

        DeltaTime = Options.DeltaTime;
        Engine.Reset();
        Engine.RethrowExceptions = Options.RethrowExceptions;
        GameRandom.InitState(Options.Seed);
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        Application.isWindowed = false;
        Prefs.Current = Options.Store ?? new PersistentStore();
        Input = new ScriptedInput();
        Engine.InputBackend = Input;
    }

    public HeadlessOptions Options { get; }

    public ScriptedInput Input { get; }

    /// <summary>Game seconds per frame (before the time scale); starts at the options' value.</summary>
    public float DeltaTime { get; set; }

    /// <summary>Loads the build list's scene at <paramref name="buildIndex"/> now, outside a frame.</summary>
    public Scene LoadScene(int buildIndex = 0) => SceneManager.LoadNow(buildIndex);

    /// <summary>Loads a scene of the build list by name now.</summary>
    public Scene LoadScene(string name)
    {
        int index = SceneManager.GetBuildIndex(name);
        if (index < 0)
        {
            throw new ArgumentException($"Scene \"{name}\" is not in the build list.", nameof(name));
        }

        return SceneManager.LoadNow(index);
    }

    /// <summary>Builds a scene from a builder and wakes it now (objects created, then enabled; starts next frame).</summary>
    public Scene BuildScene(string name, Action<Scene> build) => Engine.LoadSceneNow(name, build);

    /// <summary>Runs <paramref name="frames"/> whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(DeltaTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / DeltaTime - 1e-4f)));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Presses the pointer at a pixel position for one frame and releases it the next.</summary>
    public void Tap(Vector2 position)
    {
        Input.SetPointer(position, true);
        Step();
        Input.SetPointer(position, false);
        Step();
    }
}
