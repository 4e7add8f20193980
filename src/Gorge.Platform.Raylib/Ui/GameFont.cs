using Gorge.Platform.Diagnostics;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Ui;

/// <summary>
/// The shipped UI font, rasterised once at a large size with every code point the game's
/// texts use (raylib's LoadFontEx loads ASCII only unless told otherwise). Its atlas also
/// holds the white square raylib's own shape calls draw with (the immediate-mode boxes), so
/// those boxes and their labels share a texture and batch together.
/// </summary>
internal sealed class GameFont : IDisposable
{
    public const string RelativePath = "fonts/wqy-microhei-subset.ttf";

    /// <summary>Pixel size the atlas is made at; smaller text is scaled down from it.</summary>
    public const int AtlasSize = 64;

    private GameFont(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
    }

    private readonly bool owned;

    public Font Font { get; }

    /// <summary>ASCII, Latin-1, the full-width punctuation the texts use, and a few symbols.</summary>
    public static int[] CodePoints()
    {
        var points = new List<int>(256);
        for (int c = 0x20; c <= 0x7E; c++) points.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) points.Add(c);
        points.AddRange(new[] { 0xFF0C, 0xFF01, 0xFF1A, 0x3002, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x25CF, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC });
        return points.ToArray();
    }

    public static GameFont Load(string assetsDirectory)
    {
        string path = Path.Combine(assetsDirectory, RelativePath);
        if (!File.Exists(path))
        {
            Log.Warning($"font {path} is missing; texts use raylib's built-in ASCII font");
            return new GameFont(Raylib_cs.Raylib.GetFontDefault(), owned: false);
        }

        int[] points = CodePoints();
        var font = Raylib_cs.Raylib.LoadFontEx(path, AtlasSize, points, points.Length);
        if (font.Texture.Id == 0)
        {
            Log.Warning($"font {path} could not be loaded; texts use raylib's built-in ASCII font");
            return new GameFont(Raylib_cs.Raylib.GetFontDefault(), owned: false);
        }

        Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GameFont(font, owned: true);
    }

    /// <summary>Makes raylib's shape drawing sample the font atlas's white corner, so shapes and text batch together.</summary>
    public void UseForShapes()
    {
        if (!owned) return;
        var t = Font.Texture;
        // raylib leaves a 3x3 white block in the atlas's bottom-right corner for exactly this.
        Raylib_cs.Raylib.SetShapesTexture(t, new Rectangle(t.Width - 2, t.Height - 2, 1, 1));
    }

    public void Dispose()
    {
        if (owned) Raylib_cs.Raylib.UnloadFont(Font);
    }
}
