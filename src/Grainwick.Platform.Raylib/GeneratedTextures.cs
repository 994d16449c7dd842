using Grainwick.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// The world's painted textures (<see cref="ArtLibrary"/>) and the UI sprites loaded from files.
/// Painting starts on worker threads as the window opens, while the scene loads; a texture goes to
/// the GPU when it is first drawn, so a scene waits only for what it shows. Unknown names, and
/// textures whose painting failed, fall back to plain white.
/// </summary>
internal sealed unsafe class GeneratedTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<byte[]>> _painting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _sizes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _seeThrough = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _whiteMargins = new(StringComparer.Ordinal);
    private readonly ArtLibrary _art;
    private readonly Action<string>? _report;
    private Texture2D _white;

    public GeneratedTextures(ArtLibrary art, Action<string>? report = null)
    {
        _art = art;
        _report = report;
        foreach (var t in art.Textures)
        {
            var texture = t;
            _sizes[t.Name] = t.Size;
            _levels[t.Name] = MipLevels(t.Size);
            _painting[t.Name] = Task.Run(() => WithMipmaps(texture.PaintChecked(), texture.Size));
        }
    }

    /// <summary>Textures whose see-through parts are cut out.</summary>
    public bool IsCutout(string name) => _art.IsCutout(name);

    /// <summary>
    /// True when some of the texture's pixels are not fully opaque (a sprite loaded from a file
    /// counts as such): a surface with it must blend even when its colour is solid.
    /// </summary>
    public bool IsSeeThrough(string name) => Find(name) is not null && _seeThrough.Contains(name);

    /// <summary>
    /// Texels from each edge of a painted texture to its centred square that is opaque white
    /// throughout (a panel's middle); false when it has none. Where bilinear reads only that square,
    /// the texture adds nothing to its tint.
    /// </summary>
    public bool TryWhiteMargin(string name, out int margin, out int size)
    {
        size = _sizes.GetValueOrDefault(name);
        return _whiteMargins.TryGetValue(name, out margin) && Find(name) is not null;
    }

    public Texture2D White => _white.Id != 0 ? _white : _white = Find("white") ?? Plain();

    public bool TryGet(string name, out Texture2D texture)
    {
        if (Find(name) is { } t)
        {
            texture = t;
            return true;
        }

        texture = default;
        return false;
    }

    public Texture2D Get(string name) => name.Length > 0 && Find(name) is { } t ? t : White;

    /// <summary>Textures on the GPU now (painted ones as they are first drawn, and sprites) and their bytes with mipmaps.</summary>
    public (int Count, long Bytes) OnGpu()
    {
        var bytes = 0L;
        foreach (var t in _textures.Values)
        {
            // Four bytes a pixel; a full mipmap chain adds a third.
            var level = (long)t.Width * t.Height * 4;
            bytes += t.Mipmaps > 1 ? level * 4 / 3 : level;
        }

        return (_textures.Count, bytes);
    }

    /// <summary>Adds a texture loaded elsewhere (UI sprites from files).</summary>
    public void Add(string name, Texture2D texture)
    {
        _textures[name] = texture;
        _seeThrough.Add(name);
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            RL.UnloadTexture(t);
        }

        if (_white.Id != 0 && !_textures.ContainsValue(_white))
        {
            RL.UnloadTexture(_white);
        }

        _textures.Clear();
    }

    /// <summary>The texture on the GPU, sent there now if it has just been painted; null when there is none.</summary>
    private Texture2D? Find(string name)
    {
        if (_textures.TryGetValue(name, out var t))
        {
            return t;
        }

        if (!_painting.Remove(name, out var paint))
        {
            return null;
        }

        try
        {
            var pixels = paint.GetAwaiter().GetResult();
            if (HasSeeThroughPixel(pixels, _sizes[name]))
            {
                _seeThrough.Add(name);
            }

            if (WhiteMargin(pixels, _sizes[name]) is { } margin)
            {
                _whiteMargins[name] = margin;
            }

            t = Upload(pixels, _sizes[name], _levels[name]);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or ArithmeticException)
        {
            _report?.Invoke($"The texture \"{name}\" could not be painted ({ex.Message}); it is drawn plain white.");
            return null;
        }

        _textures[name] = t;
        return t;
    }

    /// <summary>A white texture of our own, for a world whose art has none.</summary>
    private static Texture2D Plain()
    {
        var image = RL.GenImageColor(4, 4, Raylib_cs.Color.White);
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return tex;
    }

    /// <summary>True when a pixel of the picture (its first, full-size level) has an alpha below 255.</summary>
    internal static bool HasSeeThroughPixel(byte[] pixels, int size)
    {
        var n = Math.Min(pixels.Length, size * size * 4);
        for (var i = 3; i < n; i += 4)
        {
            if (pixels[i] != 255)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The fewest texels from every edge past which the picture (its full-size level) is opaque
    /// white all the way to its centre; null when no such middle is left.
    /// </summary>
    internal static int? WhiteMargin(byte[] pixels, int size)
    {
        if (size <= 0 || pixels.Length < size * size * 4)
        {
            return null;
        }

        // A texel that is not opaque white keeps the middle out of the ring it lies on.
        var margin = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = ((y * size) + x) * 4;
                if ((pixels[i] & pixels[i + 1] & pixels[i + 2] & pixels[i + 3]) != 255)
                {
                    var ring = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                    margin = Math.Max(margin, ring + 1);
                }
            }
        }

        return 2 * margin < size ? margin : null;
    }

    /// <summary>Levels of a full mipmap chain down to one pixel.</summary>
    internal static int MipLevels(int size)
    {
        var n = 1;
        for (var s = size; s > 1; s /= 2)
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// The picture followed by its smaller levels, each the average of four pixels of the one
    /// before. Made on the painting thread: software GL builds mipmaps slowly on the drawing thread.
    /// </summary>
    internal static byte[] WithMipmaps(byte[] pixels, int size)
    {
        var total = 0;
        for (var s = size; s >= 1; s /= 2)
        {
            total += s * s * 4;
        }

        var all = new byte[total];
        Array.Copy(pixels, all, pixels.Length);
        var from = 0;
        var to = pixels.Length;
        for (var s = size / 2; s >= 1; s /= 2)
        {
            var big = s * 2;
            for (var y = 0; y < s; y++)
            {
                for (var x = 0; x < s; x++)
                {
                    var a = from + ((((y * 2) * big) + (x * 2)) * 4);
                    var b = a + (big * 4);
                    var o = to + (((y * s) + x) * 4);
                    for (var c = 0; c < 4; c++)
                    {
                        all[o + c] = (byte)((all[a + c] + all[a + 4 + c] + all[b + c] + all[b + 4 + c] + 2) / 4);
                    }
                }
            }

            from = to;
            to += s * s * 4;
        }

        return all;
    }

    private static Texture2D Upload(byte[] pixels, int size, int levels)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            // Bilinear within the nearest mipmap level: trilinear reads twice the texels, which software GL pays on every pixel of the ground, for no difference to see.
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }
}
