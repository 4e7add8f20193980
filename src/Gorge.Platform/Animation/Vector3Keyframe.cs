using System.Numerics;

namespace Gorge.Platform.Animation;

/// <summary>A position or scale value at a time (seconds from the start of the clip).</summary>
public readonly record struct Vector3Keyframe(float time, Vector3 value);
