/*
 * Gives the generic transform kinds access to the world position; IsLocal being false makes
 * PathKind set world rotation.
 */
using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>The world position.</summary>
internal readonly struct PositionChannel : ITransformChannel
{
    public static bool IsLocal => false;

    public static Vector3 Read(Transform transform) => transform.position;

    public static void Write(Transform transform, Vector3 value) => transform.position = value;
}
