using Gorge.Game.Content;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Tests.Content;

/// <summary>
/// Every template the game registers, and every object of the main scene that behaviours find by name, is built and
/// each lookup its behaviours make is followed: an edit that moves, renames or reorders a child the game reads fails
/// here rather than leaving a behaviour without its object at run time.
/// </summary>
public sealed class TemplateContractTests
{
    public static TheoryData<string> RegisteredTemplates()
    {
        GameHost.Create();
        return new TheoryData<string>(TemplateContracts.TemplatePaths.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> DescribedSceneObjects()
    {
        GameHost.Create();
        return new TheoryData<string>(TemplateContracts.SceneObjectNames.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(RegisteredTemplates))]
    public void EveryLookupInATemplateFindsItsObjectAndComponent(string path)
    {
        GameHost.Create();
        var template = Resources.Load(path);
        Assert.NotNull(template);
        Assert.Empty(Broken(template.transform, TemplateContracts.LookupsOfTemplate(path)));
    }

    [Theory]
    [MemberData(nameof(DescribedSceneObjects))]
    public void EveryLookupInTheCitysNamedObjectsFindsItsObjectAndComponent(string name)
    {
        GameHost.InCity();
        var found = GameObject.Find(name);
        Assert.NotNull(found);
        Assert.Empty(Broken(found.transform, TemplateContracts.LookupsOfSceneObject(name)));
    }

    [Fact]
    public void EveryResourceTheGameRegistersStatesItsLookups()
    {
        GameHost.Create();
        Assert.Equal(
            Resources.Paths.Order(StringComparer.Ordinal),
            TemplateContracts.TemplatePaths.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ABrokenLookupIsReportedWithWhereItLooked()
    {
        GameHost.Create();
        var root = new GameObject("Root");
        new GameObject("Child", root.transform);
        var lookups = new[]
        {
            TemplateLookup.At<Transform>("Child"),
            TemplateLookup.At<Transform>("Missing"),
            TemplateLookup.ChildOf<Transform>(string.Empty, 1),
            TemplateLookup.At<Camera>("Child"),
        };
        Assert.Equal(
            ["\"Missing\" with Transform", "child 1 of the root with Transform", "\"Child\" with Camera"],
            Broken(root.transform, lookups));
    }

    private static List<string> Broken(Transform root, IReadOnlyList<TemplateLookup> lookups)
    {
        var broken = new List<string>();
        foreach (var lookup in lookups)
        {
            if (lookup.Resolve(root)?.gameObject.GetComponent(lookup.Component) is null)
            {
                broken.Add(lookup.ToString());
            }
        }

        return broken;
    }
}
