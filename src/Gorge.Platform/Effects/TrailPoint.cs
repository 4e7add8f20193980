using System.Numerics;

namespace Gorge.Platform.Effects;

/// <summary>A recorded point of a trail: where its object was, and when (game time).</summary>
public readonly record struct TrailPoint(Vector3 position, float time);
