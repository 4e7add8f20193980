using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Scenes;

/// <summary>
/// The build list of scenes and scene switching. A switch replaces every loaded scene (objects kept
/// with DontDestroyOnLoad survive) at the end of the frame in which it was asked for.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string Name, Action<Scene> Build)> BuildList = new();
    private static readonly List<AsyncOperation> Loading = new();
    private static int pendingIndex = -1;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Number of scenes in the build list.</summary>
    public static int sceneCountInBuildSettings => BuildList.Count;

    /// <summary>Adds a scene builder to the build list and returns its build index.</summary>
    public static int AddToBuild(string name, Action<Scene> build)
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

    /// <summary>Replaces the loaded scene with the named one at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        int index = GetBuildIndex(name);
        if (index < 0)
        {
            Log.Error($"Scene \"{name}\" is not in the build list.");
            return;
        }

        pendingIndex = index;
    }

    public static void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)BuildList.Count)
        {
            Log.Error($"No scene with build index {buildIndex}.");
            return;
        }

        pendingIndex = buildIndex;
    }

    /// <summary>Starts preparing a scene in the background; see <see cref="AsyncOperation"/>.</summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)BuildList.Count)
        {
            Log.Error($"No scene with build index {buildIndex}.");
            return null;
        }

        var operation = new AsyncOperation(buildIndex);
        Loading.Add(operation);
        return operation;
    }

    public static AsyncOperation? LoadSceneAsync(string name) => LoadSceneAsync(GetBuildIndex(name));

    internal static void Reset()
    {
        BuildList.Clear();
        Loading.Clear();
        pendingIndex = -1;
        sceneLoaded = null;
    }

    /// <summary>Advances background loads; called once per frame with unscaled time.</summary>
    internal static void TickLoading(float unscaledDelta)
    {
        for (int i = 0; i < Loading.Count; i++)
        {
            var op = Loading[i];
            op.Elapsed += unscaledDelta;
            op.progress = MathF.Min(0.9f, 0.9f * (op.Elapsed / op.PreparationSeconds));
            if (op.progress >= 0.9f && op.allowSceneActivation && pendingIndex < 0)
            {
                pendingIndex = op.BuildIndex;
            }
        }
    }

    /// <summary>Performs a pending switch; called at the end of the frame.</summary>
    internal static void ApplyPendingSwitch()
    {
        if (pendingIndex < 0)
        {
            return;
        }

        int index = pendingIndex;
        pendingIndex = -1;
        var scene = Engine.SwitchTo(BuildList[index].Name, index, BuildList[index].Build);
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

    /// <summary>Builds and wakes a scene at once, outside the frame (hosts load the first scene this way).</summary>
    internal static Scene LoadNow(int index)
    {
        pendingIndex = index;
        ApplyPendingSwitch();
        return Engine.ActiveScene;
    }
}
