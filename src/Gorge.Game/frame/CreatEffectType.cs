namespace Gorge.Game.Frame;

/// <summary>Pool categories of effects.</summary>
public enum CreatEffectType
{
    bankNoteEffect = 0,
    PlayerHitEffect = 1,
    EnemyHitEffect = 2,
    ExplosionEffect = 3,
}
