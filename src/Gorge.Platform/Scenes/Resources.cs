using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;

namespace Gorge.Platform.Scenes;

/// <summary>
/// Templates by resource path ("Panel/StartPanel"). Content registers a builder once; the template is
/// built on first use and kept outside every scene for the rest of the program.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers a template that is already built.</summary>
    public static void Register(string path, GameObject template)
    {
        Templates[path] = template;
    }

    /// <summary>Registers a builder, run once on the first load of <paramref name="path"/>.</summary>
    public static void Register(string path, Func<GameObject> builder)
    {
        Builders[path] = builder;
        Templates.Remove(path);
    }

    public static bool Contains(string path) => Templates.ContainsKey(path) || Builders.ContainsKey(path);

    /// <summary>Every registered path, built or not yet, in no particular order.</summary>
    public static IEnumerable<string> Paths => Builders.Keys.Union(Templates.Keys, StringComparer.Ordinal);

    /// <summary>The template at <paramref name="path"/>, or null (logged) when nothing is registered there.</summary>
    public static GameObject? Load(string path)
    {
        if (Templates.TryGetValue(path, out var template))
        {
            return template;
        }

        if (Builders.TryGetValue(path, out var builder))
        {
            template = builder();
            Templates[path] = template;
            return template;
        }

        Log.Error($"No resource at \"{path}\".");
        return null;
    }

    /// <summary>The component <typeparamref name="T"/> on the template at <paramref name="path"/>.</summary>
    public static T? Load<T>(string path)
        where T : class => Load(path)?.GetComponent<T>();

    internal static void Reset()
    {
        Templates.Clear();
        Builders.Clear();
    }
}
