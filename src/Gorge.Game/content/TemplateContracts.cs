using Gorge.Platform.Core;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Content;

/// <summary>
/// The game's templates with the lookups their behaviours make in them. Templates register here rather than with
/// <see cref="Resources"/> directly, so every template comes with the structure it promises; the objects the main
/// scene builds by name (the creature, the canvas, the meteorite) state theirs here too.
/// </summary>
public static class TemplateContracts
{
    private static readonly Dictionary<string, TemplateLookup[]> TemplateLookups = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TemplateLookup[]> SceneObjectLookups = new(StringComparer.Ordinal);

    // Cleared with the engine's resources, so the contracts always match what is registered there.
    static TemplateContracts() => Engine.Resetting += static () =>
    {
        TemplateLookups.Clear();
        SceneObjectLookups.Clear();
    };

    /// <summary>Resource paths of every registered template.</summary>
    public static IEnumerable<string> TemplatePaths => TemplateLookups.Keys;

    /// <summary>Names of the main scene's objects that behaviours look up by name.</summary>
    public static IEnumerable<string> SceneObjectNames => SceneObjectLookups.Keys;

    /// <summary>Registers the template built by <paramref name="builder"/> under <paramref name="path"/>, with its behaviours' lookups.</summary>
    public static void Register(string path, Func<GameObject> builder, params TemplateLookup[] lookups)
    {
        Resources.Register(path, builder);
        TemplateLookups[path] = lookups;
    }

    /// <summary>States the lookups made in the main scene's object named <paramref name="name"/>.</summary>
    public static void DescribeSceneObject(string name, params TemplateLookup[] lookups)
    {
        SceneObjectLookups[name] = lookups;
    }

    public static IReadOnlyList<TemplateLookup> LookupsOfTemplate(string path) => TemplateLookups[path];

    public static IReadOnlyList<TemplateLookup> LookupsOfSceneObject(string name) => SceneObjectLookups[name];
}
