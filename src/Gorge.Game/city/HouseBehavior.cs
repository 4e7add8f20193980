using Gorge.Game.Content;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.City;

/// <summary>
/// A building that can step aside for the camera: <see cref="HideSelf"/> stops drawing it (its renderers, or its
/// part of a merged mesh) and shows its substitute (the object of the same name in the "house2" group next to the
/// building's own group), and <see cref="ShowSelf"/> brings it back. The building's object stays active, so its collider keeps blocking.
/// </summary>
public sealed class HouseBehavior : Behaviour
{
    /// <summary>The building's substitute, placed at the building's position at first start.</summary>
    public GameObject? tempOb;

    /// <summary>The building's renderers: its own and its direct children's (collected at first start when empty).</summary>
    public List<Renderer> _renderer = new();

    /// <summary>True while the substitute stands in for the building.</summary>
    public bool IsHidden { get; private set; }

    protected override void Start()
    {
        if (_renderer.Count == 0)
        {
            GetRender(transform);
            foreach (Transform child in transform)
            {
                GetRender(child);
            }
        }

        var group = transform.parent?.parent;
        tempOb = group?.Find(BuildingContent.SubstituteGroup + "/" + gameObject.name)?.gameObject;
        if (tempOb is null)
        {
            Log.Warning("查找失败！");
            return;
        }

        tempOb.transform.position = transform.position;
    }

    /// <summary>Hides the building and shows its substitute.</summary>
    public void HideSelf()
    {
        IsHidden = true;
        for (int i = 0; i < _renderer.Count; i++)
        {
            if (_renderer[i] != null)
            {
                SetDrawn(_renderer[i], false);
            }
        }

        foreach (Transform child in transform)
        {
            child.gameObject.SetActive(false);
        }

        if (tempOb != null)
        {
            tempOb.SetActive(true);
        }
    }

    /// <summary>Shows the building and hides its substitute.</summary>
    public void ShowSelf()
    {
        IsHidden = false;
        for (int i = 0; i < _renderer.Count; i++)
        {
            if (_renderer[i] != null)
            {
                SetDrawn(_renderer[i], true);
            }
        }

        foreach (Transform child in transform)
        {
            child.gameObject.SetActive(true);
        }

        if (tempOb != null)
        {
            tempOb.SetActive(false);
        }
    }

    /// <summary>
    /// A renderer merged into its block's mesh is drawn there: only its part of that mesh goes, so the neighbours
    /// keep drawing in the same call. A part the merged mesh cannot leave out takes the whole merged mesh with it.
    /// </summary>
    private static void SetDrawn(Renderer target, bool drawn)
    {
        if (target is MeshRenderer { mergedInto: { } merged } source)
        {
            if (source.mergedPart >= 0)
            {
                merged.SetPartHidden(source.mergedPart, !drawn);
            }
            else
            {
                merged.enabled = drawn;
            }

            return;
        }

        target.enabled = drawn;
    }

    private void GetRender(Transform target)
    {
        if (target.TryGetComponent<Renderer>(out var found))
        {
            _renderer.Add(found);
        }
    }
}
