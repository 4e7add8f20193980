namespace Gorge.Game.Frame;

/// <summary>The game's sounds; each value is the cue's id in the mixer's table (<see cref="Content.SoundBank"/>).</summary>
public enum SoundCue
{
    Swallow,
    SoldierGunfire,
    CreatureHit,
    ShieldWobble,
    ShieldShatter,
    MissileLaunch,
    MissileExplosion,
    MeteoriteWhistle,
    MeteoriteImpact,
    BlackHoleHum,
    PlayerBullet,
    LevelUp,
    CardPick,
    ButtonClick,
    GameOver,
    Music,
}
