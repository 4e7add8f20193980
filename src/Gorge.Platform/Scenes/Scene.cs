using Gorge.Platform.Core;

namespace Gorge.Platform.Scenes;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    private List<Action>? whenLoaded;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Index in the build list; -1 for the scene that keeps objects across loads.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>True once the scene has been replaced by another; a scene still being built is not loaded, but not unloaded either.</summary>
    internal bool isUnloaded { get; set; }

    public int rootCount => roots.Count;

    /// <summary>A copy of the root objects.</summary>
    public GameObject[] GetRootGameObjects() => [.. roots];

    /// <summary>
    /// Runs <paramref name="action"/> as this scene becomes the active one, after the scene it replaces has gone and
    /// before its own objects wake; at once when it is loaded already. For the calls of a builder that set the whole
    /// engine up for the scene (its navigation grid, which layers collide): a scene built in the background while
    /// another one plays must leave the playing one alone until the switch.
    /// </summary>
    public void WhenLoaded(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (isLoaded)
        {
            action();
            return;
        }

        (whenLoaded ??= new List<Action>()).Add(action);
    }

    /// <summary>Runs the actions left for the scene's loading, in the order they were given.</summary>
    internal void RunWhenLoaded()
    {
        var actions = whenLoaded;
        whenLoaded = null;
        if (actions is null)
        {
            return;
        }

        for (int i = 0; i < actions.Count; i++)
        {
            try
            {
                actions[i]();
            }
            catch (Exception e)
            {
                Engine.ReportException(e, null, "Loading of " + name);
            }
        }
    }

    internal void AddRoot(GameObject obj)
    {
        obj.scene = this;
        roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    public override string ToString() => name;
}
