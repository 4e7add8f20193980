using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.UI;

/// <summary>
/// Fades and gates a UI subtree. Nested groups combine: alphas multiply, and a subtree is interactable or blocks
/// pointer hits only when every enabled group above it (up to one with <see cref="ignoreParentGroups"/>) says so.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float alphaValue = 1f;

    /// <summary>Opacity applied to every graphic below, 0..1.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    /// <summary>When false, buttons and sliders below ignore the pointer (they still block hits).</summary>
    public bool interactable = true;

    /// <summary>When false, graphics below are not hit by the pointer: taps pass through to what lies beneath.</summary>
    public bool blocksRaycasts = true;

    /// <summary>When true, groups above this one do not affect its subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>The combined alpha, interactability and hit blocking at <paramref name="obj"/> from every group above it.</summary>
    public static void Evaluate(GameObject obj, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.enabled && !group.destroyed)
                {
                    alpha *= group.alphaValue;
                    interactable &= group.interactable;
                    blocksRaycasts &= group.blocksRaycasts;
                    stop |= group.ignoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }
    }
}
