/*
 * Holds a colour as four floats and does its arithmetic per component, returning new values. Byte
 * and hex input are scaled to floats through FromBytes, which FromHex ends in. Results are not
 * clamped to 0..1, so scaling or unclamped blending can leave that range.
 */
namespace Gorge.Platform.Mathematics;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0..255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hex string such as "#FFCC00" or "FFCC00AA".</summary>
    public static Color FromHex(string hex)
    {
        // "#FFCC00" becomes bytes 255, 204, 0 and so (1, 0.8, 0, 1). Fewer than six digits or a
        // non-hex character throws, and a seventh digit without an eighth is ignored.
        string digits = hex.TrimStart('#');
        byte Part(int i) => byte.Parse(digits.AsSpan(i * 2, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return FromBytes(Part(0), Part(1), Part(2), digits.Length >= 8 ? Part(3) : (byte)255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));
    }

    /// <summary>
    /// Leaves t as given, so t = 1.5 overshoots b by half the distance from a.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));

    public readonly Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to dim a colour but keep its opacity.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}
