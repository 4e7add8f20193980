using System.Numerics;
using Gorge.Game.Enemies;
using Gorge.Platform.Core;

namespace Gorge.Game.Tests.Weapons;

/// <summary>An enemy that records the strikes and knock-downs it receives instead of reacting to them.</summary>
public sealed class RecordingEnemy : EnemyBehavior
{
    public readonly List<(Vector3 Centre, Transform Pos, float Radius, float Power)> strikes = new();

    public int knockDowns;

    public override void StrikeOff(Vector3 _position, Transform pos, float R, float power) => strikes.Add((_position, pos, R, power));

    public override void ActiveRagdoll(bool _activeBool) => knockDowns++;
}
