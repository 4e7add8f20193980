using System.Diagnostics;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Scenes;

/// <summary>
/// The build list of scenes and scene switching. A switch replaces every loaded scene (objects kept
/// with DontDestroyOnLoad survive) at the end of the frame in which it was asked for. A scene builder
/// may come in steps: a background load then spreads the steps over frames, a switch by name runs them all at once.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string Name, Func<Scene, IEnumerable<float>> Build)> BuildList = new();
    private static readonly List<AsyncOperation> Loading = new();
    private static int pendingIndex = -1;
    private static AsyncOperation? pendingOperation;
    private static AsyncOperation? awaitedSwitch;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Number of scenes in the build list.</summary>
    public static int sceneCountInBuildSettings => BuildList.Count;

    /// <summary>Adds a scene builder to the build list and returns its build index.</summary>
    public static int AddToBuild(string name, Action<Scene> build) => AddToBuild(name, scene => InOneStep(build, scene));

    /// <summary>
    /// Adds a scene builder that works in steps and returns its build index. Each step yields the share of the
    /// build done after it (0..1). The steps must not depend on how many frames they are spread over: between
    /// two steps the frames of the current scene run.
    /// </summary>
    public static int AddToBuild(string name, Func<Scene, IEnumerable<float>> build)
    {
        for (int i = 0; i < BuildList.Count; i++)
        {
            if (BuildList[i].Name == name)
            {
                BuildList[i] = (name, build);
                return i;
            }
        }

        BuildList.Add((name, build));
        return BuildList.Count - 1;
    }

    public static Scene GetActiveScene() => Engine.ActiveScene;

    /// <summary>The build index of a scene name, or -1.</summary>
    public static int GetBuildIndex(string name)
    {
        for (int i = 0; i < BuildList.Count; i++)
        {
            if (BuildList[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Replaces the loaded scene with the named one at the end of this frame, as far as the game can tell. A background
    /// load of that scene, done or not, is taken over rather than started again. With
    /// <see cref="buildSwitchesInBackground"/> the build goes on a few milliseconds a frame and the frames until the
    /// scene is ready are held (see there); otherwise what is left of it runs at the end of this frame.
    /// </summary>
    public static void LoadScene(string name)
    {
        int index = GetBuildIndex(name);
        if (index < 0)
        {
            Log.Error($"Scene \"{name}\" is not in the build list.");
            return;
        }

        RequestSwitch(index);
    }

    /// <inheritdoc cref="LoadScene(string)"/>
    public static void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)BuildList.Count)
        {
            Log.Error($"No scene with build index {buildIndex}.");
            return;
        }

        RequestSwitch(buildIndex);
    }

    /// <summary>
    /// When true (the window), a switch by name builds its scene the way a background load does, a few milliseconds a
    /// frame, and holds the frames until the scene is built and let through by <see cref="activationHold"/>: a held frame
    /// is drawn as it stands, but the scene runs none of its work, game time stands still and input is dropped, so the
    /// game sees the switch take effect at the end of the frame that asked for it, as when the scene is built at once.
    /// When false (the default, headless and tests), and for a switch from no scene of the build list (the program's
    /// first), the build runs in the frame the switch takes effect.
    /// </summary>
    public static bool buildSwitchesInBackground { get; set; }

    /// <summary>
    /// True from the frame that asks for a switch by name (in the window) until the switch takes effect: the engine holds
    /// the frames after the asking one, and the window presents none of them, so it keeps showing the picture of the
    /// frame before the ask.
    /// </summary>
    internal static bool IsSwitchWaiting => awaitedSwitch is not null;

    private static void RequestSwitch(int index)
    {
        // The program's first scene is built at once: there is nothing to show while it would be built.
        var load = BackgroundLoadOf(index);
        if (load is null && (!buildSwitchesInBackground || Engine.ActiveScene.buildIndex < 0))
        {
            awaitedSwitch = null;
            pendingIndex = index;
            return;
        }

        load ??= LoadSceneAsync(index)!;
        load.allowSceneActivation = true;
        pendingIndex = -1;
        awaitedSwitch = load;
    }

    private static AsyncOperation? BackgroundLoadOf(int index)
    {
        for (int i = 0; i < Loading.Count; i++)
        {
            if (Loading[i].BuildIndex == index)
            {
                return Loading[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Wall-clock milliseconds a frame spends on background builds. A frame runs at least one step, so a build
    /// is done after as many frames as it has steps, however slow the machine.
    /// </summary>
    public static double backgroundBuildMillisecondsPerFrame { get; set; } = DefaultBuildMilliseconds;

    private const double DefaultBuildMilliseconds = 6.0;

    // Short of the 0.9 of a built scene, so that a bar that waits for the build waits for the hold as well.
    private const float HeldProgress = 0.89f;

    /// <summary>
    /// Asked every frame about a scene that a background load has built and not yet activated: while it returns
    /// true the scene waits, its load's progress held just short of 0.9. The window holds the switch until the new
    /// scene's meshes are on the GPU, the code is compiled and the scene has been drawn once off-screen. Null: no hold.
    /// </summary>
    public static Func<Scene, bool>? activationHold { get; set; }

    /// <summary>
    /// Starts building a scene in the background; see <see cref="AsyncOperation"/>. A scene that is being loaded in the
    /// background already is not built twice: its load is returned.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)BuildList.Count)
        {
            Log.Error($"No scene with build index {buildIndex}.");
            return null;
        }

        if (BackgroundLoadOf(buildIndex) is { } loading)
        {
            return loading;
        }

        // The scene, its load and the builder's steps are the build's first objects, kept as long as the scene.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (name, build) = BuildList[buildIndex];
        var scene = Engine.NewStagingScene(name, buildIndex);
        var operation = new AsyncOperation(buildIndex, scene, build(scene).GetEnumerator());
        Loading.Add(operation);
        bytesAllocatedBuildingInBackground += GC.GetAllocatedBytesForCurrentThread() - before;
        return operation;
    }

    public static AsyncOperation? LoadSceneAsync(string name) => LoadSceneAsync(GetBuildIndex(name));

    internal static void Reset()
    {
        BuildList.Clear();
        Loading.Clear();
        pendingIndex = -1;
        pendingOperation = null;
        awaitedSwitch = null;
        buildSwitchesInBackground = false;
        collectWhileBuilding = false;
        activationHold = null;
        sceneLoaded = null;
        backgroundBuildMillisecondsPerFrame = DefaultBuildMilliseconds;
    }

    /// <summary>Advances background builds within the frame's budget; called once per frame, before the frame's work.</summary>
    internal static void TickLoading()
    {
        if (Loading.Count == 0)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        long budget = (long)(backgroundBuildMillisecondsPerFrame * Stopwatch.Frequency / 1000.0);
        for (int i = 0; i < Loading.Count; i++)
        {
            var op = Loading[i];
            if (!op.IsBuilt && collectWhileBuilding && !op.HasAgedWhatCameBefore)
            {
                // A frame of its own, before the first step, for what play made since the last build and keeps (a
                // game's worth, in the first game): twice through generation 1, it is old before the steps add theirs.
                op.HasAgedWhatCameBefore = true;
                CollectYoungGenerations();
                CollectYoungGenerations();
            }
            else if (!op.IsBuilt)
            {
                Build(op, start, budget);
            }
            else if (collectWhileBuilding && !op.IsPromotedToOld)
            {
                // The frame after the last step: the last steps' objects, now in generation 1, move on to the old one.
                op.IsPromotedToOld = true;
                CollectYoungGenerations();
                CollectOldGenerationAlongside();
            }

            if (op.IsBuilt && activationHold is { } hold)
            {
                op.IsHeld = hold(op.Scene);
                op.progress = op.IsHeld ? HeldProgress : 0.9f;
                if (op.IsHeld)
                {
                    continue;
                }
            }

            if (op.IsBuilt && op.allowSceneActivation && pendingIndex < 0 && pendingOperation is null)
            {
                pendingOperation = op;
            }
        }
    }

    /// <summary>
    /// True while the steps of a background load run, a few milliseconds a frame; false in a switch by name, which
    /// builds the whole scene in the frame it takes effect. A builder may leave work that can wait to the scene's
    /// first frames when it is built at once.
    /// </summary>
    public static bool isBuildingInBackground { get; private set; }

    /// <summary>
    /// Bytes background loads have allocated on the main thread, from their start to their last step, since the program started: the
    /// headless run's allocation count leaves a city built behind the game-over panel out of the game's frames.
    /// </summary>
    public static long bytesAllocatedBuildingInBackground { get; private set; }

    /// <summary>
    /// When true (the window), each frame of a background build ends with a collection of the young generations. What
    /// a scene is made of lives as long as the scene, and the collector copies every live young object into the old
    /// generation: left to itself it does that for the whole scene in one long pause in some later frame. Collected
    /// frame by frame, each pause copies only what the last frame's steps made, and the scene is old by the switch. The
    /// build's steps begin a frame later, after a frame that does the same for what the game made before the build.
    /// </summary>
    public static bool collectWhileBuilding { get; set; }

    private static void Build(AsyncOperation op, long start, long budget)
    {
        isBuildingInBackground = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            BuildWithin(op, start, budget);
        }
        finally
        {
            isBuildingInBackground = false;
            bytesAllocatedBuildingInBackground += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        if (collectWhileBuilding)
        {
            CollectYoungGenerations();
        }
    }

    /// <summary>
    /// The scenes replaced since the last build lie dead in the old generation, which grows by a scene at each build.
    /// Left to grow past its budget it would turn one of the next build's collections into a full collection that stops
    /// the game for as long as it takes to go through the whole heap. Started once a build is done, a background
    /// collection takes them back on another thread while the built scene waits, stopping the game only for a moment at
    /// its start and end, and leaves the build's frames alone.
    /// </summary>
    private static void CollectOldGenerationAlongside()
    {
        // Without background collections (concurrent collection turned off) a full one would block: leave it.
        if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.Batch)
        {
            return;
        }

#pragma warning disable RS0030
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
#pragma warning restore RS0030
    }

    /// <summary>
    /// Generation 1 as well as 0: what the frame before promoted into generation 1 moves on to the old generation now,
    /// rather than all of it at once in the next collection of generation 1 that the collector starts by itself.
    /// </summary>
    private static void CollectYoungGenerations()
    {
        // Forced, as the engine forces no other: it stalls, by a few milliseconds, a frame that shows a still panel or bar.
#pragma warning disable RS0030
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
#pragma warning restore RS0030
    }

    private static void BuildWithin(AsyncOperation op, long start, long budget)
    {
        do
        {
            if (!Engine.RunBuildStep(op.Scene, op.Steps, out float done))
            {
                op.IsBuilt = true;
                op.Steps.Dispose();
                op.progress = 0.9f;
                return;
            }

            op.progress = 0.9f * Math.Clamp(done, 0f, 0.99f);
        }
        while (Stopwatch.GetTimestamp() - start < budget);
    }

    /// <summary>Performs a pending switch; called at the end of the frame.</summary>
    internal static void ApplyPendingSwitch()
    {
        if (awaitedSwitch is { } awaited && pendingIndex < 0 && !ReferenceEquals(pendingOperation, awaited))
        {
            if (!awaited.IsBuilt && !buildSwitchesInBackground)
            {
                BuildWithin(awaited, Stopwatch.GetTimestamp(), long.MaxValue);
            }

            if (!awaited.IsBuilt || (buildSwitchesInBackground && awaited.IsHeld))
            {
                return;
            }

            pendingOperation = awaited;
        }

        awaitedSwitch = null;
        Scene scene;
        int index;
        if (pendingIndex >= 0)
        {
            index = pendingIndex;
            pendingIndex = -1;
            pendingOperation = null;
            scene = Engine.SwitchTo(BuildList[index].Name, index, BuildList[index].Build);
        }
        else if (pendingOperation is { } built)
        {
            pendingOperation = null;
            index = built.BuildIndex;
            scene = Engine.Activate(built.Scene);
        }
        else
        {
            return;
        }

        for (int i = Loading.Count - 1; i >= 0; i--)
        {
            var op = Loading[i];
            if (op.BuildIndex == index && op.allowSceneActivation)
            {
                op.progress = 1f;
                op.isDone = true;
                Loading.RemoveAt(i);
                op.RaiseCompleted();
            }
        }

        sceneLoaded?.Invoke(scene);
    }

    private static IEnumerable<float> InOneStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    /// <summary>Builds and wakes a scene at once, outside the frame (hosts load the first scene this way).</summary>
    internal static Scene LoadNow(int index)
    {
        pendingIndex = index;
        ApplyPendingSwitch();
        return Engine.ActiveScene;
    }
}
