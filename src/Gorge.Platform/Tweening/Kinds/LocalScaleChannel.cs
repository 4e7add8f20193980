/*
 * Lets the generic transform kinds drive localScale through static members, without a channel
 * instance; the parent's own scale is not included.
 */
using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The scale relative to the parent.</summary>
internal readonly struct LocalScaleChannel : ITransformChannel
{
    public static bool IsLocal => true;

    public static Vector3 Read(Transform transform) => transform.localScale;

    public static void Write(Transform transform, Vector3 value) => transform.localScale = value;
}
