using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.DevTools;

/// <summary>
/// Art aid for the city: collects every transform under <see cref="parent"/> (<see cref="OnTapFind"/>), then
/// swaps the imported city materials on their renderers for the six replacements of
/// <see cref="materialsContianer"/> (<see cref="ChangeMaterial"/>): glass, the three car paints, the fourth car
/// paint, and glass again for replacements that are glass themselves. Called by hand, never by the game.
/// </summary>
public sealed class FindItemEidter : Behaviour
{
    /// <summary>The six replacement materials, in the order of the name tests.</summary>
    public List<Material> materialsContianer = new();

    public List<Transform>? findTrans;

    public Transform? parent;

    public enum FindType
    {
        ReplaceMaterials = 0,
        SetPosition = 1,
    }

    // Tested in this order on each slot's current material; a slot replaced by an earlier test meets the later ones too.
    private static readonly string[] NameTests =
    [
        "PolygonCity_Glass_Mat",
        "PolygonCity_Mat_02-car",
        "PolygonCity_Mat_03_A-1-car",
        "PolygonCity_Mat_03_A-car",
        "PolygonCity_Mat_04_A-car",
        "PolygonCity_Glass_Mat",
    ];

    public void OnTapFind()
    {
        findTrans = parent != null ? FindAllTrans(parent) : null;
    }

    /// <summary>Every descendant of <paramref name="parent"/>, each node before its children; null when it has none.</summary>
    public List<Transform>? FindAllTrans(Transform parent)
    {
        if (parent.childCount == 0)
        {
            return null;
        }

        var found = new List<Transform>();
        AddDescendants(parent, found);
        return found;
    }

    private static void AddDescendants(Transform node, List<Transform> into)
    {
        foreach (Transform child in node)
        {
            into.Add(child);
            AddDescendants(child, into);
        }
    }

    /// <summary>Swaps the city materials of every collected renderer; returns the number of slots changed.</summary>
    public int ChangeMaterial()
    {
        if (findTrans is null)
        {
            return 0;
        }

        if (materialsContianer.Count < NameTests.Length)
        {
            Log.Warning("FindItemEidter: " + NameTests.Length + " replacement materials are needed, " + materialsContianer.Count + " are set; nothing changed");
            return 0;
        }

        int changed = 0;
        for (int i = 0; i < findTrans.Count; i++)
        {
            var t = findTrans[i];
            if (t == null || !t.TryGetComponent(out Renderer renderer))
            {
                continue;
            }

            var slots = (Material[])renderer.sharedMaterials.Clone();
            for (int s = 0; s < slots.Length; s++)
            {
                for (int test = 0; test < NameTests.Length; test++)
                {
                    if (slots[s] is { } current && current.name.Contains(NameTests[test], StringComparison.Ordinal))
                    {
                        slots[s] = materialsContianer[test];
                        changed++;
                    }
                }
            }

            renderer.sharedMaterials = slots;
        }

        return changed;
    }
}
