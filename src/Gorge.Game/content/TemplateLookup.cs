using Gorge.Platform.Core;

namespace Gorge.Game.Content;

/// <summary>
/// One object a behaviour looks up in a built template (by a "/"-separated path of names, then optionally by child
/// index) and the component it reads there. Templates list these next to the constants their behaviours use, so the
/// structure a behaviour relies on can be checked against what the template really builds.
/// </summary>
public sealed class TemplateLookup
{
    private const int NoChild = -1;

    private readonly string path;
    private readonly int childIndex;

    private TemplateLookup(string path, int childIndex, Type component)
    {
        this.path = path;
        this.childIndex = childIndex;
        Component = component;
    }

    /// <summary>The component type the behaviour reads on the found object.</summary>
    public Type Component { get; }

    /// <summary>The descendant at <paramref name="path"/> (the root itself when empty), carrying a <typeparamref name="T"/>.</summary>
    public static TemplateLookup At<T>(string path)
        where T : Component => new(path, NoChild, typeof(T));

    /// <summary>Child number <paramref name="index"/> of the descendant at <paramref name="path"/> (the root when empty).</summary>
    public static TemplateLookup ChildOf<T>(string path, int index)
        where T : Component => new(path, index, typeof(T));

    /// <summary>The object this lookup reaches from <paramref name="root"/>, or null when the structure lacks it.</summary>
    public Transform? Resolve(Transform root)
    {
        var node = path.Length == 0 ? root : root.Find(path);
        if (node is null || childIndex == NoChild)
        {
            return node;
        }

        return childIndex < node.childCount ? node.GetChild(childIndex) : null;
    }

    public override string ToString()
    {
        var where = path.Length == 0 ? "the root" : "\"" + path + "\"";
        return childIndex == NoChild ? where + " with " + Component.Name : "child " + childIndex + " of " + where + " with " + Component.Name;
    }
}
