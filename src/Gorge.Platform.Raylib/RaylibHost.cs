using System.Diagnostics;
using Gorge.Platform.Audio;
using Gorge.Platform.Core;
using Gorge.Platform.Input;
using EngineInput = Gorge.Platform.Input.Input;
using Gorge.Platform.Raylib.Audio;
using Gorge.Platform.Raylib.Capture;
using Gorge.Platform.Raylib.Input;
using Gorge.Platform.Raylib.Native;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.Raylib.Ui;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;
using Raylib_cs;

namespace Gorge.Platform.Raylib;

/// <summary>
/// Runs the engine in a real window: opens it (checking first that there is a display and
/// OpenGL 3.3), feeds the window's input to the engine, paces frames to the target frame rate,
/// draws the world and the UI in the drawing stage of each frame, and on a clean shutdown
/// flushes the store and closes the window. Main thread only; one host per process at a time.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>Exit code when the window cannot be opened (no display, no OpenGL 3.3, missing assets).</summary>
    public const int NoWindowExitCode = 1;

    private readonly RaylibHostOptions options;
    private readonly RaylibScreenCapture capture = new();
    private readonly RaylibInput input = new();
    private readonly Action drawFrame;
    private SceneRenderer? renderer;
    private GameFont? font;
    private UiDrawer? ui;
    private EffectsDrawer? effects;
    private SceneTarget? sceneTarget;
    private readonly RenderScaleController renderScale;
    private RaylibAudioOutput? audio;
    private int appliedFrameRate = int.MinValue;
    private bool captureThisFrame;
    private bool screenshotSaved;
    private bool windowOpen;
    private bool rehearseInThisDraw;
    private Scene? rehearsing;
    private int rehearsedParts;
    private readonly HashSet<Scene> rehearsed = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> rehearsedBuilds = new();
    private bool pictureHeld;
    private bool heldThisFrame;
    private bool holdAskedThisFrame;
    private readonly HeldFramePace heldPace = HeldFramePace.ForWindow();
    private bool frameTimeSpansHold;
    private float frameTimeBeforeHold;
    private int framebufferWidth;
    private int framebufferHeight;

    private RaylibHost(RaylibHostOptions options)
    {
        this.options = options;
        drawFrame = DrawFrame;

        // Captures of a given frame (fixed frame time) must look the same on every machine: no adapting there.
        renderScale = new RenderScaleController(options.FixedDeltaTime is null ? options.RenderScale : options.RenderScale ?? 1f);
    }

    // What a frame of the loading bar may spend copying the next scene's meshes to the GPU.
    private const double PreloadMillisecondsPerFrame = 8.0;

    private RenderStats LastStats { get; set; }

    private int FrameCount { get; set; }

    /// <summary>
    /// Opens the window, calls <see cref="RaylibHostOptions.Start"/>, plays until the window is
    /// closed, the game quits or <see cref="RaylibHostOptions.Frames"/> have run, and returns the
    /// process exit code: 0, or <see cref="NoWindowExitCode"/> after printing one line that says
    /// why the window could not be opened or the screenshot not saved.
    /// </summary>
    public static int Run(RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var host = new RaylibHost(options);
        string? problem;
        try
        {
            problem = host.Open();
        }
        catch (DllNotFoundException e)
        {
            problem = $"raylib's native library could not be loaded ({e.Message.Split('\n')[0].Trim()})";
        }

        if (problem is not null)
        {
            Console.Error.WriteLine($"Gorge: {problem}");
            return NoWindowExitCode;
        }

        options.Start?.Invoke();
        return host.Play();
    }

    /// <summary>Null when the window is open and ready to draw; otherwise why not.</summary>
    private string? Open()
    {
        // Opening the window and compiling the shaders take a good part of a second: the compiling starts first,
        // the game's assemblies on threads of their own as when the game starts them.
        CodeWarmUp.Start(typeof(RaylibHost).Assembly);
        foreach (var assembly in options.WarmUp)
        {
            CodeWarmUp.Start(assembly);
        }

        string? problem = GlxProbe.FindProblem(out var connection);
        if (problem is not null) return problem;
        using var holdDisplay = connection;

        string? assets = AssetLocator.Find(options.AssetsDirectory);
        if (assets is null) return "the assets folder (shaders, fonts) was not found next to the program; set GORGE_ASSETS to it";

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) return "the window could not be opened (see the messages above)";
        windowOpen = true;

        // Escape belongs to the game, not a hidden quit.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        Screen.fullScreen = options.Fullscreen;
        ApplyFullScreen();

        try
        {
            renderer = new SceneRenderer(assets);
        }
        catch (InvalidOperationException e)
        {
            return $"no OpenGL 3.3: {e.Message}";
        }

        font = GameFont.Load(assets);
        font.UseForShapes();
        ui = new UiDrawer(font, renderer.Textures);
        effects = new EffectsDrawer(renderer.Textures);

        Engine.Reset();
        renderer.Textures.LoadShippedSprites();
        MeshPreload.accepting = true;
        SceneManager.activationHold = HoldActivation;

        // A switch by name ("Again") is built over frames too: no frame of the window does a whole scene.
        SceneManager.buildSwitchesInBackground = true;
        SceneManager.collectWhileBuilding = true;
        SceneManager.sceneLoaded += _ =>
        {
            ForgetRehearsals();
            renderer?.SceneArrived();
        };
        // A player's game logs a faulty component and plays on.
        Engine.RethrowExceptions = false;
        input.Open();
        Engine.InputBackend = input;
        ScreenCapture.Backend = capture;
        if (options.AudioMixer is not null)
        {
            audio = RaylibAudioOutput.TryOpen(options.AudioMixer);
            AudioSystem.Output = audio;
        }

        Application.isWindowed = true;
        UpdateScreenSize();
        return null;
    }

    /// <summary>
    /// Keeps a scene built in the background waiting until its first frame has nothing left to do for the first
    /// time: its meshes on the GPU, the code compiled and the physics library's paths stepped once, then the scene
    /// drawn once off-screen, a part in each frame's drawing, while the loading bar still shows (the first scene of each
    /// build index only).
    /// </summary>
    private bool HoldActivation(Scene scene)
    {
        holdAskedThisFrame = true;
        if (MeshPreload.Count > 0 || CodeWarmUp.IsRunning) return true;
        if (rehearsed.Contains(scene)) return false;

        // A scene built again from the same builder (the city after "Again") meets nothing its first build did not: its
        // meshes are the ones copied then or preloaded now, its shaders compiled. Drawing it off-screen again would only
        // cost the frames of the game-over panel a whole extra scene each.
        if (rehearsedBuilds.Contains(scene.buildIndex)) return false;

        // One scene at a time: a second one built meanwhile waits its turn rather than starting the first one over.
        if (rehearsing is null) (rehearsing, rehearsedParts) = (scene, 0);
        else if (!ReferenceEquals(rehearsing, scene)) return true;
        if (rehearsedParts >= RehearsalSteps)
        {
            rehearsed.Add(scene);
            if (scene.buildIndex >= 0) rehearsedBuilds.Add(scene.buildIndex);
            rehearsing = null;
            return false;
        }

        rehearseInThisDraw = true;
        return true;
    }

    /// <summary>
    /// Whether a scene held this frame now has what the hold waited for: its build done (the hold was asked), its meshes
    /// copied and the code compiled. The next frame then lets it in (or draws it off-screen), and a held frame before it
    /// does not wait out its length.
    /// </summary>
    private bool HoldMayEnd => holdAskedThisFrame && MeshPreload.Count == 0 && !CodeWarmUp.IsRunning;

    /// <summary>
    /// A switch may have ended the load of the scene being drawn off-screen, which would then never ask again: any
    /// scene still held starts its rehearsal anew.
    /// </summary>
    private void ForgetRehearsals()
    {
        rehearsing = null;
        rehearsed.Clear();
    }

    private int Play()
    {
        int exit = 0;
        try
        {
            while (!Raylib_cs.Raylib.WindowShouldClose() && !Application.quitRequested)
            {
                if (options.Frames is { } limit && FrameCount >= limit) break;
                heldPace.FrameStarting();
                heldThisFrame = false;
                holdAskedThisFrame = false;
                ApplyFullScreen();
                ApplyFrameRate();
                UpdateScreenSize();

                captureThisFrame = options.ScreenshotPath is not null && options.Frames is { } n && FrameCount == n - 1;
                if (captureThisFrame) capture.Capture(Path.GetFullPath(options.ScreenshotPath!));

                float frameTime = FrameTime();
                // A held frame drew nothing and raylib's frame time stood still through it: nothing to learn the scale from.
                if (!pictureHeld)
                {
                    renderScale.Observe(frameTime, LastStats.PixelMs / 1000f, Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
                }
                float delta = options.FixedDeltaTime ?? frameTime;
                RunFrame(delta);
                heldPace.FrameEnded(heldThisFrame, SceneManager.IsSwitchWaiting && !HoldMayEnd, Application.targetFrameRate);
                if (FullScreenKeyPressed()) Screen.fullScreen = !Screen.fullScreen;
                FrameCount++;
                options.FrameDrawn?.Invoke(LastStats);
            }

            if (options.ScreenshotPath is not null && !screenshotSaved)
            {
                Console.Error.WriteLine($"Gorge: the screenshot {options.ScreenshotPath} was not saved (the window closed early or the file could not be written)");
                exit = NoWindowExitCode;
            }
        }
        finally
        {
            // A clean shutdown keeps the player's progress even if the last write-behind was skipped.
            Prefs.Current.Flush();
        }

        return exit;
    }

    /// <summary>
    /// Runs a frame of the engine. A frame held for a switch (presenting nothing, running no game) gives the new scene's
    /// build most of its length instead of a playing frame's few milliseconds: it has nothing else to do.
    /// </summary>
    private void RunFrame(float delta)
    {
        if (!SceneManager.IsSwitchWaiting)
        {
            Engine.RunFrame(delta, drawFrame);
            return;
        }

        double budget = SceneManager.backgroundBuildMillisecondsPerFrame;
        SceneManager.backgroundBuildMillisecondsPerFrame = Math.Max(budget, HeldFramePace.BuildMilliseconds(Application.targetFrameRate));
        try
        {
            Engine.RunFrame(delta, drawFrame);
        }
        finally
        {
            SceneManager.backgroundBuildMillisecondsPerFrame = budget;
        }
    }

    private void DrawFrame()
    {
        if (SceneManager.IsSwitchWaiting && !captureThisFrame && !rehearseInThisDraw)
        {
            HoldPicture();
            return;
        }

        long start = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int uploads = renderer!.Meshes.UploadCount;
        double uploadMs = renderer.Meshes.UploadMilliseconds;
        Raylib_cs.Raylib.BeginDrawing();
        UploadPreloaded(PreloadMillisecondsPerFrame);
        int width = framebufferWidth;
        int height = framebufferHeight;
        float scale = renderScale.Scale;
        int sceneWidth = Math.Max(1, (int)MathF.Round(width * scale));
        int sceneHeight = Math.Max(1, (int)MathF.Round(height * scale));
        long submitted, resolved;
        if (sceneWidth < width || sceneHeight < height)
        {
            // Fewer pixels for the scene, which is where software GL spends the frame; the UI stays sharp.
            sceneTarget ??= new SceneTarget();
            sceneTarget.Begin(sceneWidth, sceneHeight);
            Rehearse(sceneWidth, sceneHeight, sceneTarget.Framebuffer);
            renderer!.Render(sceneWidth, sceneHeight, sceneTarget.Framebuffer);
            effects!.Draw(renderer);
            submitted = Stopwatch.GetTimestamp();
            sceneTarget.EndAndDraw(width, height);
            resolved = Stopwatch.GetTimestamp();
            scaledDrawingWarm = true;
        }
        else
        {
            scale = 1f;
            Rehearse(width, height, 0);
            renderer!.Render(width, height);
            effects!.Draw(renderer);
            submitted = resolved = Stopwatch.GetTimestamp();
        }

        Engine.RunGui();
        ui!.Draw(height);
        bool written = capture.WritePending();
        if (captureThisFrame) screenshotSaved = written;
        long uiDone = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        long swapped = Stopwatch.GetTimestamp();

        // A rehearsal or a screenshot presented in the middle of a hold does not end it: the frame time saved at its
        // start stays the one the new scene's second frame takes.
        if (pictureHeld && !SceneManager.IsSwitchWaiting)
        {
            pictureHeld = false;
            frameTimeSpansHold = true;
        }

        LastStats = renderer.Stats with
        {
            DrawCalls = renderer.Stats.DrawCalls + effects.DrawCalls,
            UiDrawCalls = ui.DrawCalls,
            RenderScale = scale,
            SceneMs = Milliseconds(start, submitted),
            UiMs = Milliseconds(resolved, uiDone),
            PixelMs = Milliseconds(submitted, resolved) + Milliseconds(uiDone, swapped),
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated,
            Uploads = renderer.Meshes.UploadCount - uploads,
            UploadMs = (float)(renderer.Meshes.UploadMilliseconds - uploadMs),
        };
    }

    /// <summary>
    /// A frame from the one that asks for a switch until the new scene's first presents nothing: the window keeps showing
    /// the last picture it presented before the ask (the game-over panel as the player left it, not the city without its
    /// panels), and the frame's time goes to the new scene's build. The window's events are still taken, so that it stays
    /// responsive; the engine drops them. With no swap to pace them, these frames are paced by <see cref="heldPace"/>.
    /// </summary>
    private void HoldPicture()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int uploads = renderer!.Meshes.UploadCount;
        double uploadMs = renderer.Meshes.UploadMilliseconds;
        if (!pictureHeld)
        {
            pictureHeld = true;
            frameTimeBeforeHold = Raylib_cs.Raylib.GetFrameTime();
        }

        heldThisFrame = true;
        UploadPreloaded(Math.Max(PreloadMillisecondsPerFrame, heldPace.MillisecondsLeft(Application.targetFrameRate)));
        Raylib_cs.Raylib.PollInputEvents();
        LastStats = new RenderStats(0, 0, 0, 0, 0, renderScale.Scale)
        {
            Held = true,
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated,
            Uploads = renderer.Meshes.UploadCount - uploads,
            UploadMs = (float)(renderer.Meshes.UploadMilliseconds - uploadMs),
        };
    }

    /// <summary>
    /// The frame time raylib reports, but for the frame after a held picture: raylib times a frame from the last one it
    /// presented, which would hand the new scene's second frame the whole hold as its game time. That frame gets the
    /// time of the last frame before the hold instead.
    /// </summary>
    private float FrameTime()
    {
        if (!frameTimeSpansHold) return Raylib_cs.Raylib.GetFrameTime();
        frameTimeSpansHold = false;
        return frameTimeBeforeHold;
    }

    /// <summary>
    /// The frames a held scene is drawn off-screen in: one for each of its parts, and until a frame has been drawn below
    /// the window's resolution, one more for each part drawn that way. Software GL builds its shader variants for each
    /// kind of framebuffer it draws into, and the frame the render scale first went down built all of them at once.
    /// A fixed scale never goes down: at 1 nothing is drawn below the resolution, and below 1 every frame is.
    /// </summary>
    private int RehearsalSteps => SceneRenderer.RehearsalPartCount * (scaledDrawingWarm || renderScale.IsFixed ? 1 : 2);

    private bool scaledDrawingWarm;

    /// <summary>
    /// Draws the next part of the scene the hold asked for into the framebuffer the frame is drawn in, which the frame's
    /// own drawing then clears; or, in the steps after those, into the off-screen target at the smallest render scale,
    /// stretched over the window as a scaled frame is (the frame's own drawing then covers it).
    /// </summary>
    private void Rehearse(int width, int height, uint framebuffer)
    {
        if (!rehearseInThisDraw) return;
        rehearseInThisDraw = false;
        int step = rehearsedParts++;
        if (step < SceneRenderer.RehearsalPartCount)
        {
            renderer!.Rehearse(rehearsing!, step, width, height, framebuffer);
            return;
        }

        // A frame drawn off-screen itself builds what these steps would.
        if (framebuffer != 0) return;
        int scaledWidth = Math.Max(1, (int)MathF.Round(width * RenderScaleController.Floor));
        int scaledHeight = Math.Max(1, (int)MathF.Round(height * RenderScaleController.Floor));
        sceneTarget ??= new SceneTarget();
        sceneTarget.Begin(scaledWidth, scaledHeight);
        renderer!.Rehearse(rehearsing!, step - SceneRenderer.RehearsalPartCount, scaledWidth, scaledHeight, sceneTarget.Framebuffer);
        sceneTarget.EndAndDraw(width, height);
        if (rehearsedParts == 2 * SceneRenderer.RehearsalPartCount) scaledDrawingWarm = true;
    }

    private static float Milliseconds(long from, long to) => (float)((to - from) * 1000.0 / Stopwatch.Frequency);

    /// <summary>
    /// Copies to the GPU the meshes a scene being built asked for, <paramref name="budgetMilliseconds"/> worth a frame (a
    /// few in a frame that plays, what is left of it in a held one). A mesh whose copy would take the frame past its
    /// share, judged by its vertices at the slowest rate seen lately, waits for the next frame, where it goes first: a
    /// big merged block then has a frame to itself rather than ending a full one.
    /// </summary>
    private void UploadPreloaded(double budgetMilliseconds)
    {
        if (MeshPreload.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        bool first = true;
        while (MeshPreload.TryPeek(out var mesh))
        {
            double spent = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!first && spent + (mesh.vertexCount * uploadMsPerVertex) > budgetMilliseconds) break;
            MeshPreload.TryTake(out _);
            long before = Stopwatch.GetTimestamp();
            renderer!.Meshes.Get(mesh);
            double took = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            // The slowest rate, let go slowly: one slow copy (the first, compiling as it goes) does not hold every later frame back.
            uploadMsPerVertex = Math.Max(uploadMsPerVertex * 0.9, took / Math.Max(1, mesh.vertexCount));
            first = false;
            if (spent + took >= budgetMilliseconds) break;
        }
    }

    private double uploadMsPerVertex;

    private void ApplyFrameRate()
    {
        int target = options.Uncapped ? 0 : Application.targetFrameRate;
        if (target == appliedFrameRate) return;
        appliedFrameRate = target;
        Raylib_cs.Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    /// <summary>F11 as the engine saw it this frame (so a tap between frames counts too), or Alt+Enter.</summary>
    private bool FullScreenKeyPressed() => EngineInput.GetKeyDown(KeyCode.F11) || input.FullScreenShortcut;

    /// <summary>Brings the window to the full-screen state the game asked for in <see cref="Screen.fullScreen"/>.</summary>
    private void ApplyFullScreen()
    {
        bool borderless = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Screen.fullScreen == borderless) return;

        // Borderless windowed: the gentler full screen, the monitor keeps its mode. Leaving it,
        // raylib gives the window back the size and place it had before.
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        UpdateScreenSize();
    }

    /// <summary>
    /// Reports the framebuffer's size to the engine: the 3D view, the canvas and the pointer all
    /// work in framebuffer pixels, which on a high-DPI display are more than the window's units.
    /// </summary>
    private void UpdateScreenSize()
    {
        int width = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        int height = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        if (width == framebufferWidth && height == framebufferHeight) return;
        framebufferWidth = width;
        framebufferHeight = height;
        RlglFramebuffer.SetSize(width, height);
        Screen.SetSize(width, height);
    }

    public void Dispose()
    {
        if (ReferenceEquals(ScreenCapture.Backend, capture)) ScreenCapture.Backend = null;
        if (ReferenceEquals(Engine.InputBackend, input)) Engine.InputBackend = null;
        input.Dispose();
        if (audio is not null && ReferenceEquals(AudioSystem.Output, audio)) AudioSystem.Output = null;
        audio?.Dispose();
        audio = null;
        ui?.Dispose();
        ui = null;
        effects?.Dispose();
        effects = null;
        sceneTarget?.Dispose();
        sceneTarget = null;
        renderer?.Dispose();
        renderer = null;
        font?.Dispose();
        font = null;
        if (windowOpen)
        {
            Raylib_cs.Raylib.CloseWindow();
            windowOpen = false;
        }

        Application.isWindowed = false;
    }
}
