using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.UI;

/// <summary>
/// Pixel sizes of sprites by name, for the layout features that need a sprite's shape (preserve aspect,
/// native size). The renderer registers each texture it loads; content code may register sizes ahead.
/// </summary>
public static class UISprites
{
    private static readonly Dictionary<string, Vector2> Sizes = new(StringComparer.Ordinal);

    static UISprites() => Engine.Resetting += static () => Sizes.Clear();

    /// <summary>
    /// The sprite's outer texture rectangle (u min, v min, u max, v max): the whole texture for a named sprite,
    /// all zero without one.
    /// </summary>
    public static Vector4 GetOuterUV(string? name) => string.IsNullOrEmpty(name) ? Vector4.Zero : new Vector4(0f, 0f, 1f, 1f);

    public static void SetSize(string name, Vector2 size) => Sizes[name] = size;

    public static bool TryGetSize(string? name, out Vector2 size)
    {
        if (name is not null && Sizes.TryGetValue(name, out size) && size.X > 0f && size.Y > 0f)
        {
            return true;
        }

        size = default;
        return false;
    }
}
