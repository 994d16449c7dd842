using Grainwick.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// The world's painted textures (<see cref="ArtLibrary"/>), uploaded at start-up, and the UI
/// sprites loaded from files. Unknown names fall back to plain white.
/// </summary>
internal sealed unsafe class GeneratedTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly ArtLibrary _art;

    public GeneratedTextures(ArtLibrary art)
    {
        _art = art;
        foreach (var t in art.Textures)
        {
            _textures[t.Name] = Upload(t.PaintChecked(), t.Size);
        }

        White = _textures["white"];
    }

    /// <summary>Textures whose see-through parts are cut out.</summary>
    public bool IsCutout(string name) => _art.IsCutout(name);

    public Texture2D White { get; }

    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    public Texture2D Get(string name) => name.Length > 0 && _textures.TryGetValue(name, out var t) ? t : White;

    /// <summary>Adds a texture loaded elsewhere (UI sprites from files).</summary>
    public void Add(string name, Texture2D texture) => _textures[name] = texture;

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            RL.UnloadTexture(t);
        }

        _textures.Clear();
    }

    private static Texture2D Upload(byte[] pixels, int size)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            RL.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }
}
