namespace Gorge.Game.Frame;

/// <summary>Keys of the saved progress and the property names of the swallow material effect.</summary>
public static class ComStringStatic
{
    public const string levelName = "Levle";
    public const string expName = "Exp";
    public const string bloodName = "blood";
    public const string LevelMeteorite = "Meteorite";
    public const string LevelHoleBullet = "HoleBullet";
    public const string LevelShield = "Shield";
    public const string LevleMissile = "Missile";
    public const string LevelBigger = "Bigger";
    public const string levelBullet = "Bullet";
    public const string MaxExpName = "MaxExp";

    /// <summary>Material float: strength of the swallow effect (0 normal, 0.9 while swallowed).</summary>
    public const string effectName = "Vector1_1fb4f188a6684272befb03a13923bd4f";

    /// <summary>Material vector: the point the body is drawn into.</summary>
    public const string HolePosName = "Vector3_40e193de972c43a6a6661fbd1e8a0720";

    /// <summary>Material float: reach of the draw-in.</summary>
    public const string rangeName = "Vector1_d547e6208f8b4fe8bf7686eff0e4bb8d";
}
