/*
 * Lets the generic transform kinds drive localPosition through static members, so no channel
 * instance is needed and parent movement carries along.
 */
using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The position relative to the parent.</summary>
internal readonly struct LocalPositionChannel : ITransformChannel
{
    public static bool IsLocal => true;

    public static Vector3 Read(Transform transform) => transform.localPosition;

    public static void Write(Transform transform, Vector3 value) => transform.localPosition = value;
}
