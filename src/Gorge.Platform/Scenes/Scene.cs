using Gorge.Platform.Core;

namespace Gorge.Platform.Scenes;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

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

    internal void AddRoot(GameObject obj)
    {
        obj.scene = this;
        roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    public override string ToString() => name;
}
