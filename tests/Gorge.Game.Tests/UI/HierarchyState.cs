/*
 * Walks a transform tree depth first and flattens it into an ordered list of strings. The public
 * entry hands the same root down through the recursion, because references met in field values are
 * expressed relative to it. Field values go through Value, which descends into collections and
 * plain objects down to a depth limit, and references go through Reference, which turns them into
 * sibling indices. Two copies of one hierarchy can therefore give equal lists although their
 * objects are different instances.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Gorge.Platform.Core;

namespace Gorge.Game.Tests.UI;

/// <summary>
/// Every piece of state of a hierarchy as lines of text: per object its name, tag, layer, active flag and
/// placement, per component every field of its own classes (private ones too), with references inside the
/// hierarchy written as paths, so two copies compare line by line.
/// </summary>
internal static class HierarchyState
{
    public static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        Describe(root.transform, root.transform, "", lines);
        return lines;
    }

    private static void Describe(Transform node, Transform root, string path, List<string> lines)
    {
        var go = node.gameObject;
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{path} name={go.name} tag={go.tag} layer={go.layer} active={go.activeSelf} at={node.localPosition} {node.localRotation} {node.localScale}"));
        var components = new List<Component>();
        go.GetComponents(components);
        foreach (var component in components)
        {
            // Placement is already in the object's own line; the test matches subclasses of
            // Transform as well.
            if (component is Transform)
            {
                continue;
            }

            // Reflection on a derived type does not return private fields of its bases, so each
            // level is asked for its declared fields, up to but not including Component.
            for (var type = component.GetType(); type != typeof(Component); type = type.BaseType!)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    lines.Add($"{path} {component.GetType().Name}.{field.Name} = {Value(field.GetValue(component), root, 0)}");
                }
            }
        }

        for (int i = 0; i < node.childCount; i++)
        {
            Describe(node.GetChild(i), root, path + "/" + i, lines);
        }
    }

    private static string Value(object? value, Transform root, int depth)
    {
        // Case order matters: a string is also a sequence of characters, and objects and
        // components must become paths before anything looks inside them.
        switch (value)
        {
            case null:
                return "null";
            case GameObject go:
                return Reference(go.transform, root, "object");
            case Component c:
                return Reference(c.transform, root, c.GetType().Name);
            case string s:
                return '"' + s + '"';
            case Delegate:
                return "delegate";
            case IFormattable f:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case IEnumerable items when depth < 3:
                var parts = new List<string>();
                foreach (var item in items)
                {
                    parts.Add(Value(item, root, depth + 1));
                }

                return "[" + string.Join(", ", parts) + "]";
        }

        var type = value.GetType();
        // The depth limit also ends cycles between objects. A list met at depth 3 fails the guard
        // above and is written with its plain ToString.
        if (type.IsPrimitive || type.IsEnum || depth >= 3)
        {
            return value.ToString() ?? "";
        }

        var fields = new List<string>();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            fields.Add(field.Name + ": " + Value(field.GetValue(value), root, depth + 1));
        }

        return type.Name + " {" + string.Join("; ", fields) + "}";
    }

    private static string Reference(Transform target, Transform root, string kind)
    {
        var steps = new List<string>();
        // Indices are gathered from the target upwards, hence the reversal. The second child of
        // the root's first child gives "object@/0/1", and the root itself "object@/".
        for (var t = target; t is not null; t = t.parent)
        {
            if (t == root)
            {
                steps.Reverse();
                return kind + "@/" + string.Join("/", steps);
            }

            steps.Add(t.GetSiblingIndex().ToString(CultureInfo.InvariantCulture));
        }

        return kind + " outside: " + target.gameObject.name;
    }
}
