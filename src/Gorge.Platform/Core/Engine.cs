using System.Runtime.ExceptionServices;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Scenes;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Core;

/// <summary>
/// The frame loop and the object registry. One engine runs per process; hosts call <see cref="Reset"/>
/// to start from nothing and <see cref="RunFrame"/> once per frame. Main thread only.
/// </summary>
public static class Engine
{
    private static readonly PhaseList FixedUpdates = new(LifecycleMoments.FixedUpdate);
    private static readonly PhaseList Updates = new(LifecycleMoments.Update);
    private static readonly PhaseList LateUpdates = new(LifecycleMoments.LateUpdate);
    private static readonly PhaseList Guis = new(LifecycleMoments.OnGui);
    private static readonly List<Component> StartQueue = new(256);
    private static readonly List<EngineObject> DestroyQueue = new(64);
    private static readonly List<IEngineModule> Modules = new();
    private static readonly Dictionary<Type, IEngineModule> ModulesByType = new();
    private static readonly Stack<List<Component>> ListPool = new();
    private static readonly Comparison<Component> ByPriority = static (a, b) =>
        a.priority != b.priority ? a.priority.CompareTo(b.priority) : a.creationIndex.CompareTo(b.creationIndex);

    private static long nextCreationIndex;
    private static Scene? buildingScene;
    private static Scene activeScene = NewLoadedScene("Untitled", -1);
    private static Scene dontDestroyScene = NewLoadedScene("DontDestroyOnLoad", -1);
    private static bool anyDestroyedThisFrame;

    internal static CoroutineScheduler Coroutines { get; private set; } = new();

    internal static InvokeScheduler Invokes { get; private set; } = new();

    /// <summary>When true an exception in a component is rethrown after it is logged (tests); otherwise the frame goes on.</summary>
    public static bool RethrowExceptions { get; set; }

    /// <summary>Number of exceptions raised by components since the last reset.</summary>
    public static int ExceptionCount { get; private set; }

    /// <summary>The scene that new objects join and that <see cref="SceneManager.GetActiveScene"/> returns.</summary>
    public static Scene ActiveScene => activeScene;

    /// <summary>The scene being built (while a builder runs), else the active scene.</summary>
    public static Scene CreationScene => buildingScene ?? activeScene;

    /// <summary>Reports input for the coming frame; set by the host.</summary>
    public static Input.IInputBackend? InputBackend { get; set; }

    /// <summary>Number of components that receive Update (for diagnostics and benches).</summary>
    public static int UpdateCount => Updates.Count;

    /// <summary>Throws everything away: scenes, objects, modules, time, templates and the build list.</summary>
    public static void Reset()
    {
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        Guis.Clear();
        StartQueue.Clear();
        DestroyQueue.Clear();
        Modules.Clear();
        ModulesByType.Clear();
        // The routines still running go back to their spares, as when their objects go away in play.
        Coroutines.Clear();
        Coroutines = new CoroutineScheduler();
        Invokes = new InvokeScheduler();
        nextCreationIndex = 0;
        buildingScene = null;
        activeScene = NewLoadedScene("Untitled", -1);
        dontDestroyScene = NewLoadedScene("DontDestroyOnLoad", -1);
        ExceptionCount = 0;
        anyDestroyedThisFrame = false;
        Time.Reset();
        Application.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Input.Input.Reset();
        Rendering.MeshRenderer.All.Clear();
        Rendering.Camera.All.Clear();
        Rendering.Light.All.Clear();
        Rendering.MeshPreload.Reset();
        Resetting?.Invoke();
    }

    /// <summary>Raised by <see cref="Reset"/> so registries outside the engine core can empty themselves.</summary>
    public static event Action? Resetting;

    /// <summary>The module of type <typeparamref name="T"/>, created and registered on first use.</summary>
    public static T GetModule<T>()
        where T : class, IEngineModule, new()
    {
        if (ModulesByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var module = new T();
        ModulesByType[typeof(T)] = module;
        Modules.Add(module);
        Modules.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return module;
    }

    /// <summary>Drops every delayed call, coroutine and module-held work owned by <paramref name="root"/> and the objects below it.</summary>
    internal static void CancelOwnedWork(GameObject root)
    {
        Invokes.CancelAllIn(root);
        Coroutines.StopAllIn(root);
        for (int i = 0; i < Modules.Count; i++)
        {
            if (Modules[i] is IOwnedWorkHolder holder)
            {
                holder.CancelOwnedBy(root);
            }
        }
    }

    /// <summary>The module of type <typeparamref name="T"/> if it has been created.</summary>
    public static T? TryGetModule<T>()
        where T : class, IEngineModule => ModulesByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    /// <summary>
    /// Runs one frame: input, time, first-start steps, fixed steps, Update, delayed calls and coroutines,
    /// modules, tweens, LateUpdate, drawing (<paramref name="draw"/>, which should call <see cref="RunGui"/>),
    /// and the end of frame. While a switch by name waits for its scene to be built
    /// (<see cref="SceneManager.buildSwitchesInBackground"/>) the frame is held instead: only drawn.
    /// </summary>
    public static void RunFrame(float rawDeltaSeconds, Action? draw = null)
    {
        if (SceneManager.IsSwitchWaiting)
        {
            RunHeldFrame(draw);
            return;
        }

        Input.Input.BeginFrame(InputBackend);
        Time.BeginFrame(rawDeltaSeconds);
        SceneManager.TickLoading();

        MergeNewComponents();
        RunStarts();

        float fixedDelta = Time.fixedDeltaTime;
        while (Time.timeScale > 0f && Time.FixedAccumulator >= fixedDelta - 1e-6f)
        {
            Time.FixedAccumulator -= fixedDelta;
            Time.inFixedTimeStep = true;
            Time.AdvanceFixed();
            FixedUpdates.Run();
            RunModules(FrameStage.FixedStep);
            Time.inFixedTimeStep = false;
        }

        RunModules(FrameStage.BeforeUpdate);
        Updates.Run();
        Invokes.Tick(Time.deltaTime);
        Coroutines.Tick();
        RunModules(FrameStage.AfterUpdate);
        RunModules(FrameStage.Tweens);
        LateUpdates.Run();
        RunModules(FrameStage.AfterLateUpdate);

        if (draw is null)
        {
            RunGui();
        }
        else
        {
            draw();
        }

        EndOfFrame();
    }

    /// <summary>
    /// A frame while a switch waits for its scene to be built: the build goes on and the frame is drawn as it stands,
    /// but no component or module runs, game time stands still and the input is dropped; the switch takes effect at
    /// its end once the scene is ready.
    /// </summary>
    private static void RunHeldFrame(Action? draw)
    {
        Input.Input.BeginFrame(InputBackend);
        SceneManager.TickLoading();
        holdingFrame = true;
        try
        {
            draw?.Invoke();
        }
        finally
        {
            holdingFrame = false;
        }

        SceneManager.ApplyPendingSwitch();
    }

    private static bool holdingFrame;

    /// <summary>Calls OnGui on every component that draws overlays; the host calls it while drawing. Nothing in a held frame.</summary>
    public static void RunGui()
    {
        if (!holdingFrame)
        {
            Guis.Run();
        }
    }

    internal static void ReportException(Exception e, Component? source, string moment)
    {
        ExceptionCount++;
        Log.Error($"{moment} of {source}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
        if (RethrowExceptions)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    internal static void Prepare(Component component)
    {
        var info = ComponentTypeInfo.Of(component.GetType());
        component.priority = info.Priority;
        component.moments = info.Moments;
        component.creationIndex = nextCreationIndex++;
    }

    /// <summary>Numbers the components of <paramref name="root"/> and below anew, in the order a copy made now would get.</summary>
    internal static void RenumberAsNew(GameObject root)
    {
        var components = root.components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].creationIndex = nextCreationIndex++;
        }

        var children = root.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RenumberAsNew(children[i].gameObject);
        }
    }

    internal static void ObjectJoinedScene(GameObject obj) => RefreshActiveState(obj);

    internal static void SetSceneRecursive(GameObject obj, Scene? scene)
    {
        obj.scene = scene;
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].gameObject, scene);
        }
    }

    /// <summary>Recomputes activeInHierarchy below <paramref name="root"/> and fires the moments that follow.</summary>
    internal static void RefreshActiveState(GameObject root)
    {
        var changed = RentList();
        UpdateActiveCache(root, changed);
        ApplyTransitions(changed, wakeInBatch: false);
        ReturnList(changed);
    }

    internal static void RefreshEnabledState(Behaviour behaviour)
    {
        if (behaviour.destroyed || !behaviour.awoken)
        {
            if (behaviour.isActiveAndEnabled && !behaviour.awoken)
            {
                WakeAddedComponent(behaviour);
            }

            return;
        }

        bool shouldRun = behaviour.isActiveAndEnabled;
        if (shouldRun && !behaviour.enabledAndActive)
        {
            Enable(behaviour);
        }
        else if (!shouldRun && behaviour.enabledAndActive)
        {
            Disable(behaviour);
        }
    }

    internal static void WakeAddedComponent(Component component)
    {
        if (!component.awoken)
        {
            AwakeComponent(component);
        }

        if (component.isActiveAndEnabled && !component.enabledAndActive)
        {
            Enable(component);
        }
    }

    internal static void Destroy(EngineObject? target)
    {
        if (target is null || target.destroyed || target.destroyPending)
        {
            return;
        }

        if (target is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its object instead.");
            return;
        }

        target.destroyPending = true;
        DestroyQueue.Add(target);
    }

    internal static void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (obj is null)
        {
            return;
        }

        var root = obj.transform.root.gameObject;
        if (ReferenceEquals(root.scene, dontDestroyScene))
        {
            return;
        }

        root.scene?.RemoveRoot(root);
        dontDestroyScene.AddRoot(root);
        SetSceneRecursive(root, dontDestroyScene);
        RefreshActiveState(root);
    }

    internal static GameObject? FindActiveByName(string name)
    {
        return FindIn(activeScene, name, byTag: false) ?? FindIn(dontDestroyScene, name, byTag: false);
    }

    internal static GameObject? FindActiveByTag(string tag)
    {
        return FindIn(activeScene, tag, byTag: true) ?? FindIn(dontDestroyScene, tag, byTag: true);
    }

    /// <summary>Unloads the loaded scene, builds the new one in one go and wakes it (creation of all, then enable).</summary>
    internal static Scene SwitchTo(string name, int buildIndex, Func<Scene, IEnumerable<float>> build)
    {
        UnloadActiveScene();
        var scene = NewStagingScene(name, buildIndex);
        activeScene = scene;
        using (var steps = build(scene).GetEnumerator())
        {
            while (RunBuildStep(scene, steps, out _))
            {
            }
        }

        WakeScene(scene);
        return scene;
    }

    /// <summary>A scene to build into: not loaded, so nothing built in it is created, enabled or found until it is activated.</summary>
    internal static Scene NewStagingScene(string name, int buildIndex) => new(name, buildIndex);

    /// <summary>Runs the next step of a scene's build with new objects joining <paramref name="scene"/>; false when no step was left.</summary>
    internal static bool RunBuildStep(Scene scene, IEnumerator<float> steps, out float done)
    {
        var outer = buildingScene;
        buildingScene = scene;
        try
        {
            bool more = steps.MoveNext();
            done = more ? steps.Current : 1f;
            return more;
        }
        finally
        {
            buildingScene = outer;
        }
    }

    /// <summary>Unloads the loaded scene and puts the built <paramref name="scene"/> in its place, then wakes it.</summary>
    internal static Scene Activate(Scene scene)
    {
        UnloadActiveScene();
        activeScene = scene;
        WakeScene(scene);
        return scene;
    }

    private static void UnloadActiveScene()
    {
        var old = activeScene;
        old.isLoaded = false;
        old.isUnloaded = true;
        var roots = old.GetRootGameObjects();
        foreach (var root in roots)
        {
            DestroyNow(root);
        }

        old.roots.Clear();
        CompactAfterDestruction();
    }

    /// <summary>Builds a scene from <paramref name="build"/> and wakes it now, replacing the loaded one (tests).</summary>
    public static Scene LoadSceneNow(string name, Action<Scene> build) => SwitchTo(name, -1, scene =>
    {
        build(scene);
        return [];
    });

    private static void WakeScene(Scene scene)
    {
        scene.isLoaded = true;
        scene.RunWhenLoaded();
        var changed = RentList();
        foreach (var root in scene.GetRootGameObjects())
        {
            UpdateActiveCache(root, changed);
        }

        ApplyTransitions(changed, wakeInBatch: true);
        ReturnList(changed);
    }

    private static void UpdateActiveCache(GameObject obj, List<Component> changed)
    {
        var parent = obj.transform.parent;
        bool active = obj.activeSelf && !obj.destroyed &&
            (parent is null ? obj.scene is not null && obj.scene.isLoaded : parent.gameObject.activeInHierarchyCache);
        if (active != obj.activeInHierarchyCache)
        {
            obj.activeInHierarchyCache = active;
            if (!active)
            {
                Coroutines.StopAllOn(obj);
            }

            changed.AddRange(obj.components);
        }

        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            UpdateActiveCache(children[i].gameObject, changed);
        }
    }

    private static void ApplyTransitions(List<Component> changed, bool wakeInBatch)
    {
        if (changed.Count == 0)
        {
            return;
        }

        if (wakeInBatch)
        {
            changed.Sort(ByPriority);
            for (int i = 0; i < changed.Count; i++)
            {
                var c = changed[i];
                if (!c.awoken && !c.destroyed && c.gameObject.activeInHierarchy)
                {
                    AwakeComponent(c);
                }
            }

            for (int i = 0; i < changed.Count; i++)
            {
                var c = changed[i];
                if (c.isActiveAndEnabled && !c.enabledAndActive)
                {
                    Enable(c);
                }
            }

            return;
        }

        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            if (c.destroyed)
            {
                continue;
            }

            if (c.gameObject.activeInHierarchy)
            {
                if (!c.awoken)
                {
                    AwakeComponent(c);
                }

                if (c.isActiveAndEnabled && !c.enabledAndActive)
                {
                    Enable(c);
                }
            }
            else if (c.enabledAndActive)
            {
                Disable(c);
            }
        }
    }

    private static void AwakeComponent(Component c)
    {
        c.awoken = true;
        FixedUpdates.Register(c);
        Updates.Register(c);
        LateUpdates.Register(c);
        Guis.Register(c);
        CallMoment(c, LifecycleMoments.Awake);
    }

    private static void Enable(Component c)
    {
        c.enabledAndActive = true;
        if (!c.started && !c.inStartQueue)
        {
            const LifecycleMoments needsStart = LifecycleMoments.Start | LifecycleMoments.Update | LifecycleMoments.FixedUpdate | LifecycleMoments.LateUpdate | LifecycleMoments.OnGui;
            if ((c.moments & needsStart) != 0)
            {
                c.inStartQueue = true;
                StartQueue.Add(c);
            }
            else
            {
                c.started = true;
            }
        }

        CallMoment(c, LifecycleMoments.OnEnable);
    }

    private static void Disable(Component c)
    {
        c.enabledAndActive = false;
        CallMoment(c, LifecycleMoments.OnDisable);
    }

    private static void MergeNewComponents()
    {
        FixedUpdates.MergePending();
        Updates.MergePending();
        LateUpdates.MergePending();
        Guis.MergePending();
    }

    private static void RunStarts()
    {
        if (StartQueue.Count == 0)
        {
            return;
        }

        // Components enabled while starts run wait for the next frame.
        var due = RentList();
        due.AddRange(StartQueue);
        StartQueue.Clear();
        due.Sort(ByPriority);
        for (int i = 0; i < due.Count; i++)
        {
            var c = due[i];
            c.inStartQueue = false;
            if (c.destroyed || c.started || !c.enabledAndActive)
            {
                continue;
            }

            c.started = true;
            CallMoment(c, LifecycleMoments.Start);
        }

        ReturnList(due);
    }

    /// <summary>Calls one creation, enable, start, disable or destruction moment if the class overrides it.</summary>
    private static void CallMoment(Component c, LifecycleMoments moment)
    {
        if ((c.moments & moment) == 0)
        {
            return;
        }

        try
        {
            switch (moment)
            {
                case LifecycleMoments.Awake:
                    c.Awake();
                    break;
                case LifecycleMoments.OnEnable:
                    c.OnEnable();
                    break;
                case LifecycleMoments.Start:
                    c.Start();
                    break;
                case LifecycleMoments.OnDisable:
                    c.OnDisable();
                    break;
                case LifecycleMoments.OnDestroy:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, c, moment.ToString());
        }
    }

    private static void RunModules(FrameStage stage)
    {
        for (int i = 0; i < Modules.Count; i++)
        {
            Modules[i].Run(stage);
        }
    }

    private static void EndOfFrame()
    {
        // Destructions requested during destruction callbacks are handled in the same pass.
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            var target = DestroyQueue[i];
            switch (target)
            {
                case GameObject obj:
                    DestroyNow(obj);
                    break;
                case Component component:
                    DestroyComponentNow(component);
                    break;
            }
        }

        DestroyQueue.Clear();
        CompactAfterDestruction();
        SceneManager.ApplyPendingSwitch();
        RunModules(FrameStage.EndOfFrame);
        Prefs.Current.WriteBehindIfDirty();
    }

    private static void CompactAfterDestruction()
    {
        if (!anyDestroyedThisFrame)
        {
            return;
        }

        anyDestroyedThisFrame = false;
        FixedUpdates.RemoveDestroyed();
        Updates.RemoveDestroyed();
        LateUpdates.RemoveDestroyed();
        Guis.RemoveDestroyed();
    }

    private static void DestroyNow(GameObject obj)
    {
        if (obj.destroyed)
        {
            return;
        }

        // Disable the whole subtree first, then destroy bottom-up.
        if (obj.activeInHierarchyCache)
        {
            obj.SetActiveSelfSilently(false);
            RefreshActiveState(obj);
        }

        MarkDestroyed(obj);
        var parent = obj.transform.parent;
        if (parent is not null)
        {
            parent.RemoveChild(obj.transform);
        }
        else
        {
            obj.scene?.RemoveRoot(obj);
        }
    }

    private static void MarkDestroyed(GameObject obj)
    {
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].gameObject);
        }

        foreach (var c in obj.components)
        {
            if (c.destroyed)
            {
                continue;
            }

            if (c.awoken)
            {
                CallMoment(c, LifecycleMoments.OnDestroy);
            }

            c.destroyed = true;
        }

        obj.destroyed = true;
        anyDestroyedThisFrame = true;
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
        {
            return;
        }

        if (c.enabledAndActive)
        {
            Disable(c);
        }

        if (c.awoken)
        {
            CallMoment(c, LifecycleMoments.OnDestroy);
        }

        // Its object may stay active, so nothing else ends the routines and calls the behaviour left behind.
        c.routineGeneration++;
        c.invokeGeneration++;
        c.destroyed = true;
        c.gameObject.components.Remove(c);
        GameObject.ComponentChanges++;
        anyDestroyedThisFrame = true;
    }

    private static GameObject? FindIn(Scene scene, string key, bool byTag)
    {
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject obj, string key, bool byTag)
    {
        if (!obj.activeInHierarchyCache)
        {
            return null;
        }

        if ((byTag ? obj.tag : obj.name) == key)
        {
            return obj;
        }

        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].gameObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static Scene NewLoadedScene(string name, int index) => new(name, index) { isLoaded = true };

    private static List<Component> RentList() => ListPool.Count > 0 ? ListPool.Pop() : new List<Component>(32);

    private static void ReturnList(List<Component> list)
    {
        list.Clear();
        ListPool.Push(list);
    }
}
