using Gorge.Game.Content;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;

namespace Gorge.Game.UI;

/// <summary>Lookups the panels use: the canvas, a child by name, a component on a child path.</summary>
public sealed class UIMethod
{
    private static UIMethod? _instance;

    public static UIMethod GetInstance() => _instance ??= new UIMethod();

    /// <summary>The scene object "Canvas01", or null with the error "canvas获取失败".</summary>
    public GameObject? FindCanvas()
    {
        var canvas = GameObject.Find(UiFactory.CanvasName);
        if (canvas is null)
        {
            Log.Error("canvas获取失败");
        }

        return canvas;
    }

    /// <summary>The first object named <paramref name="childName"/> among the panel and its active descendants, depth first.</summary>
    public GameObject? FindObjectInChild(GameObject panel, string childName)
    {
        var found = FindDepthFirst(panel.transform, childName);
        if (found is null)
        {
            Log.Warning("查找失败！");
        }

        return found;
    }

    /// <summary>
    /// The <typeparamref name="T"/> of the descendant at path <paramref name="name"/> (the panel itself when empty);
    /// when that object has none, a new one added to the panel's root.
    /// </summary>
    public static T AddOrGetComponent<T>(GameObject panel, string? name)
        where T : Component, new()
    {
        var node = string.IsNullOrEmpty(name) ? panel.transform : panel.transform.Find(name);
        var found = node?.GetComponent<T>();
        return found ?? panel.AddComponent<T>();
    }

    private static GameObject? FindDepthFirst(Transform node, string childName)
    {
        if (node.gameObject.name == childName)
        {
            return node.gameObject;
        }

        foreach (Transform child in node)
        {
            if (!child.gameObject.activeSelf)
            {
                continue;
            }

            var found = FindDepthFirst(child, childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
