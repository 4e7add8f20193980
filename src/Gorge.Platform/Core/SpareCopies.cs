namespace Gorge.Platform.Core;

/// <summary>
/// Copies of templates made ahead of time (while a scene loads, say) and handed out later in place of a new copy.
/// A spare lies outside every scene and does not wake until handed out; then its components are numbered as new
/// ones and it is placed as <see cref="GameObject.Instantiate(GameObject, Transform?)"/> would place a copy made
/// at that moment, so the game runs exactly as if it had copied the template then. Its components make ahead what
/// their first wake would allocate (<see cref="Component.OnMadeAhead"/>), so handing a spare out makes no garbage.
/// Keep templates unchanged while they have spares: a spare holds the template's state of the moment it was made.
/// An object in play that is copied as it stands (a missile under a wing, fired as a copy of itself) has spares of its
/// own instead (<see cref="ReserveOfLive"/>): each is put back to the object's state of the moment it is handed out.
/// </summary>
public sealed class SpareCopies
{
    private readonly Dictionary<GameObject, Stack<GameObject>> spares = new(ReferenceEqualityComparer.Instance);

    // The spares of objects in play, by spare: each copied object and component of the original and its copy.
    private readonly Dictionary<GameObject, Dictionary<EngineObject, EngineObject>> liveMaps = new(ReferenceEqualityComparer.Instance);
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
    public void Reserve(GameObject template, int count) => Reserve(template, count, live: false);

    /// <summary>
    /// Makes spares of <paramref name="original"/>, an object in play that may change before it is copied, until it has
    /// <paramref name="count"/>. One handed out is first put back to the original's state of that moment (names, active
    /// flags, placements, every copied field), so it is the copy <see cref="GameObject.Instantiate(GameObject, Transform?)"/>
    /// would make then. The original must keep its shape (children and components); <see cref="Forget"/> drops its
    /// spares once it is gone.
    /// </summary>
    public void ReserveOfLive(GameObject original, int count) => Reserve(original, count, live: true);

    private void Reserve(GameObject template, int count, bool live)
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

            if (live)
            {
                // Put back once now, so that the first hand-out finds the copiers of its component types made.
                Cloner.CopyOnto(copy, map);
                liveMaps.Add(copy, map);
            }

            stack.Push(copy);
            total++;
        }
    }

    /// <summary>Forgets every spare (they are left to the garbage collector).</summary>
    public void Clear()
    {
        spares.Clear();
        liveMaps.Clear();
        total = 0;
    }

    /// <summary>Forgets the spares of <paramref name="original"/> not yet handed out.</summary>
    public void Forget(GameObject original)
    {
        if (!spares.Remove(original, out var stack))
        {
            return;
        }

        total -= stack.Count;
        foreach (var copy in stack)
        {
            liveMaps.Remove(copy);
        }
    }

    /// <summary>
    /// Makes room under <paramref name="parent"/> for every spare now (once they are made, while a scene starts) rather
    /// than when the first spare comes under it in play.
    /// </summary>
    public void MakeRoomUnder(Transform? parent) => parent?.MakeRoomForSpares(total, now: true);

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
        if (liveMaps.Remove(copy, out var map))
        {
            copy.SetActiveSelfSilently(template.activeSelf);
            Cloner.CopyOnto(copy, map);
        }

        // The first spare put under a parent makes room there for all the others, so later ones add no garbage.
        parent?.MakeRoomForSpares(total + 1);
        Engine.RenumberAsNew(copy);
        Cloner.Place(copy, parent, null, null);
        return copy;
    }
}
