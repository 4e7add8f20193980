using System.Numerics;

namespace Gorge.Platform.Animation;

/// <summary>A rotation value at a time (seconds from the start of the clip).</summary>
public readonly record struct QuaternionKeyframe(float time, Quaternion value);
