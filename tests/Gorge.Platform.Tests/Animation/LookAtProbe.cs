/*
 * Turns public fields into look-at settings: Awake caches the animator, and each OnAnimatorIK call
 * counts a pass and hands over the weights and target afresh, so a test may change them between
 * frames.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Animation;

/// <summary>Aims the animator's look-at pass at a target, the way the soldier's aiming component does.</summary>
public sealed class LookAtProbe : Behaviour
{
    public Vector3 target;
    public float bodyWeight;
    public float headWeight = 1f;
    public float clampWeight;
    public int passes;

    private Animator? animator;

    /// <summary>
    /// The animator has to be on this same object before Awake runs, as the look-at pass uses it
    /// unchecked.
    /// </summary>
    protected internal override void Awake() => animator = GetComponent<Animator>();

    [SuppressMessage("Style", "IDE0051", Justification = "The animator calls it by name in its look-at pass")]
    [SuppressMessage("Style", "IDE0060", Justification = "The animator passes the layer whether or not it is read")]
    private void OnAnimatorIK(int layerIndex)
    {
        passes++;
        animator!.SetLookAtWeight(1f, bodyWeight, headWeight, 0f, clampWeight);
        animator.SetLookAtPosition(target);
    }
}
