namespace Gorge.Platform.Raylib.Rendering;

/// <summary>
/// The material properties that drive the swallow effect, by the names the game writes them
/// under. The renderer passes them to the vertex shader per instance.
/// </summary>
internal static class SwallowProperties
{
    /// <summary>Float, effect strength: 0 the normal look, up to 1 fully drawn in.</summary>
    public const string Strength = "Vector1_1fb4f188a6684272befb03a13923bd4f";

    /// <summary>Vector, the world point the thing is drawn into (fourth component unused).</summary>
    public const string Point = "Vector3_40e193de972c43a6a6661fbd1e8a0720";

    /// <summary>Float, distance from the point within which geometry is pulled.</summary>
    public const string Reach = "Vector1_d547e6208f8b4fe8bf7686eff0e4bb8d";
}
