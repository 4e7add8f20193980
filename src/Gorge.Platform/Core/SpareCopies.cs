namespace Gorge.Platform.Core;

/// <summary>
/// Copies of templates made ahead of time (while a scene loads, say) and handed out later in place of a new copy.
/// A spare lies outside every scene and does not wake until handed out; then its components are numbered as new
/// ones and it is placed as <see cref="GameObject.Instantiate(GameObject, Transform?)"/> would place a copy made
/// at that moment, so the game runs exactly as if it had copied the template then. Its components make ahead what
/// their first wake would allocate (<see cref="Component.OnMadeAhead"/>), so handing a spare out makes no garbage.
/// Keep templates unchanged while they have spares: a spare holds the template's state of the moment it was made.
/// </summary>
public sealed class SpareCopies
{
    private readonly Dictionary<GameObject, Stack<GameObject>> spares = new(ReferenceEqualityComparer.Instance);
    private int total;

    static SpareCopies()
    {
        Engine.Resetting += () => Kept.Clear();
    }

    /// <summary>
    /// Spares that outlive the scene that made them. Templates live as long as the program, and a spare never handed out
    /// is still an exact copy of its template, so a scene built again (a new game after "Again") finds the ones the last
    /// one did not use and makes only those it did. Emptied when the engine throws its templates away.
    /// </summary>
    public static SpareCopies Kept { get; } = new();

    /// <summary>Makes spares of <paramref name="template"/> until it has <paramref name="count"/>.</summary>
    public void Reserve(GameObject template, int count)
    {
        if (!spares.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>(count);
            spares.Add(template, stack);
        }

        while (stack.Count < count)
        {
            var copy = Cloner.CloneAsleep(template, out var map);
            foreach (var pair in map)
            {
                if (pair.Value is Component component and not Transform)
                {
                    component.OnMadeAhead();
                }
            }

            stack.Push(copy);
            total++;
        }
    }

    /// <summary>Forgets every spare (they are left to the garbage collector).</summary>
    public void Clear()
    {
        spares.Clear();
        total = 0;
    }

    /// <summary>Spares of <paramref name="template"/> not yet handed out.</summary>
    public int Count(GameObject template) => spares.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, woken: a spare while any are left, else a new copy.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent)
    {
        if (!spares.TryGetValue(template, out var stack) || !stack.TryPop(out var copy))
        {
            return GameObject.Instantiate(template, parent);
        }

        total--;

        // The first spare put under a parent makes room there for all the others, so later ones add no garbage.
        parent?.EnsureChildCapacity(parent.childCount + total + 1);
        Engine.RenumberAsNew(copy);
        Cloner.Place(copy, parent, null, null);
        return copy;
    }
}
