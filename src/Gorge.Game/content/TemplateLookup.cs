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
    private readonly string? childName;

    private TemplateLookup(string path, int childIndex, string? childName, Type component)
    {
        this.path = path;
        this.childIndex = childIndex;
        this.childName = childName;
        Component = component;
    }

    /// <summary>The component type the behaviour reads on the found object.</summary>
    public Type Component { get; }

    /// <summary>The descendant at <paramref name="path"/> (the root itself when empty), carrying a <typeparamref name="T"/>.</summary>
    public static TemplateLookup At<T>(string path)
        where T : Component => new(path, NoChild, null, typeof(T));

    /// <summary>
    /// Child number <paramref name="index"/> of the descendant at <paramref name="path"/> (the root when empty); when
    /// <paramref name="name"/> is given, that child must be the one of that name, so a reordering is caught too.
    /// </summary>
    public static TemplateLookup ChildOf<T>(string path, int index, string? name = null)
        where T : Component => new(path, index, name, typeof(T));

    /// <summary>The object this lookup reaches from <paramref name="root"/>, or null when the structure lacks it.</summary>
    public Transform? Resolve(Transform root)
    {
        var node = path.Length == 0 ? root : root.Find(path);
        if (node is null || childIndex == NoChild)
        {
            return node;
        }

        var child = childIndex < node.childCount ? node.GetChild(childIndex) : null;
        return child is null || childName is null || child.gameObject.name == childName ? child : null;
    }

    public override string ToString()
    {
        var where = path.Length == 0 ? "the root" : "\"" + path + "\"";
        if (childIndex == NoChild)
        {
            return where + " with " + Component.Name;
        }

        var child = childName is null ? "child " + childIndex : "child " + childIndex + " \"" + childName + "\"";
        return child + " of " + where + " with " + Component.Name;
    }
}
