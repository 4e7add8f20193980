namespace Gorge.Platform.Core;

/// <summary>
/// A copy of a template that can be handed out again and again as if it were a fresh copy: between uses it is
/// put back to the template's state in place (every copied field, child, active flag, placement), with its
/// pending work (delayed calls, routines, tweens) cancelled, so showing it again allocates nothing.
/// </summary>
public sealed class TemplateCopy
{
    private readonly Dictionary<EngineObject, EngineObject> map;

    private TemplateCopy(GameObject template, GameObject copy, Dictionary<EngineObject, EngineObject> map)
    {
        Template = template;
        Copy = copy;
        this.map = map;
    }

    /// <summary>The template the copy was made from.</summary>
    public GameObject Template { get; }

    /// <summary>The copy handed out.</summary>
    public GameObject Copy { get; }

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/>, idle (inactive) until handed out.
    /// It is reset once at once, so the work of learning its component types is done here and not at first use.</summary>
    public static TemplateCopy Make(GameObject template, Transform? parent)
    {
        var copy = Cloner.Clone(template, parent, null, null, out var map);
        var ready = new TemplateCopy(template, copy, map);
        ready.Reset();
        return ready;
    }

    /// <summary>Puts the copy back to the template's state, left inactive; it is whole again once activated.</summary>
    public void Reset()
    {
        Copy.SetActive(false);
        Copy.CancelOwnedWork();
        Cloner.CopyOnto(Copy, map);
    }
}
