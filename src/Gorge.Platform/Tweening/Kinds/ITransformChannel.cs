using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tweening.Kinds;

/// <summary>
/// A vector of a transform that move, scale, punch, jump and path kinds drive. Implemented by empty structs
/// so each kind is compiled once per channel, with the read and write inlined.
/// </summary>
internal interface ITransformChannel
{
    /// <summary>True when the values are relative to the parent.</summary>
    static abstract bool IsLocal { get; }

    static abstract Vector3 Read(Transform transform);

    static abstract void Write(Transform transform, Vector3 value);
}
