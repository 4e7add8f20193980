using Gorge.Platform.Diagnostics;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Rendering;

/// <summary>Textures by their path under the assets folder, loaded once; a missing file is logged once and drawn white.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string assetsDirectory;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> sprites = new(StringComparer.Ordinal);

    public TextureCache(string assetsDirectory)
    {
        this.assetsDirectory = assetsDirectory;
    }

    /// <summary>The texture for <paramref name="path"/>, or null when it is not set or cannot be loaded.</summary>
    public Texture2D? Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (textures.TryGetValue(path, out var known)) return known;

        Texture2D? loaded = null;
        string full = Path.IsPathRooted(path) ? path : Path.Combine(assetsDirectory, path);
        if (File.Exists(full))
        {
            var texture = Raylib_cs.Raylib.LoadTexture(full);
            if (texture.Id != 0)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                loaded = texture;
            }
        }

        if (loaded is null) Log.Warning($"texture \"{path}\" not found under {assetsDirectory}; drawing it plain");
        textures[path] = loaded;
        return loaded;
    }

    /// <summary>
    /// The texture of a sprite name (UI images, world sprites): a file under the assets folder named
    /// as given, or sprites/NAME.png, or NAME.png. Its pixel size is registered for the UI layout.
    /// </summary>
    public Texture2D? Sprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (sprites.TryGetValue(name, out var known)) return known;

        string? found = null;
        foreach (string candidate in SpriteCandidates(name))
        {
            if (File.Exists(Path.Combine(assetsDirectory, candidate)))
            {
                found = candidate;
                break;
            }
        }

        var texture = found is null ? null : Get(found);
        if (found is null) Log.Warning($"sprite \"{name}\" not found under {assetsDirectory}; drawing it plain");
        if (texture is { } t) Gorge.Platform.UI.UISprites.SetSize(name, new System.Numerics.Vector2(t.Width, t.Height));
        sprites[name] = texture;
        return texture;
    }

    /// <summary>
    /// Loads every sprite shipped under sprites/ now, registering its size. A texture's first load costs
    /// software GL tens of milliseconds (its mipmaps are made on the GPU): paid before the first frame, not
    /// when a panel first shows one in play. Call after the engine is reset, which forgets the sizes.
    /// </summary>
    public void LoadShippedSprites()
    {
        string folder = Path.Combine(assetsDirectory, "sprites");
        if (!Directory.Exists(folder)) return;
        foreach (string file in Directory.EnumerateFiles(folder, "*.png"))
        {
            Sprite(Path.GetFileNameWithoutExtension(file));
        }
    }

    private static string[] SpriteCandidates(string name) => [name, Path.Combine("sprites", name + ".png"), name + ".png"];

    /// <summary>The GL id of <paramref name="path"/>'s texture, 0 for none.</summary>
    public uint Id(string? path) => Get(path)?.Id ?? 0;

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } t) Raylib_cs.Raylib.UnloadTexture(t);
        }

        textures.Clear();
        sprites.Clear();
    }
}
