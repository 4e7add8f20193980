using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Effects;

/// <summary>
/// Shakes its object (the camera) with the impulses of every <see cref="ImpulseSource"/>: the
/// <see cref="EffectsSystem"/> adds the offset to the local position after LateUpdate (after the camera has
/// followed its target), the frame is drawn, and the offset comes off again at the end of the frame, so the
/// camera's own movement never drifts with the shake.
/// </summary>
public sealed class ImpulseListener : Behaviour
{
    /// <summary>Multiplies the shake this listener takes.</summary>
    public float gain = 1f;

    internal int systemSlot = -1;
    internal Vector3 applied;
    internal bool hasApplied;

    /// <summary>The shake offset applied this frame (zero outside the draw).</summary>
    public Vector3 currentOffset => hasApplied ? applied : Vector3.Zero;

    protected internal override void OnEnable() => EffectsSystem.Current.AddListener(this);

    protected internal override void OnDisable()
    {
        Remove();
        Engine.TryGetModule<EffectsSystem>()?.RemoveListener(this);
    }

    internal void Apply(Vector3 offset)
    {
        Remove();
        if (offset == Vector3.Zero)
        {
            return;
        }

        applied = offset * gain;
        hasApplied = true;
        transform.localPosition += applied;
    }

    internal void Remove()
    {
        if (!hasApplied)
        {
            return;
        }

        hasApplied = false;
        if (!transform.destroyed)
        {
            transform.localPosition -= applied;
        }

        applied = Vector3.Zero;
    }
}
