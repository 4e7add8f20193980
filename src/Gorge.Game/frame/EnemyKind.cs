namespace Gorge.Game.Frame;

/// <summary>Enemy kinds as the run counters name them.</summary>
public enum EnemyKind
{
    soldier = 0,
    tank = 1,
    helicopter = 2,
    jet = 3,
    mech = 4,
}
