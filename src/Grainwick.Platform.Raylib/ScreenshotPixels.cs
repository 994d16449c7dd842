using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>The pixels of a saved screenshot, for checks of what the window drew (no window needed).</summary>
public sealed class ScreenshotPixels
{
    private readonly byte[] _rgba;

    private ScreenshotPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Reads a PNG; throws when it is missing or unreadable.</summary>
    public static unsafe ScreenshotPixels Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No screenshot at {path}.", path);
        }

        var image = RL.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException($"{path} is not a readable image.");
        }

        try
        {
            var colors = RL.LoadImageColors(image);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
            RL.UnloadImageColors(colors);
            return new ScreenshotPixels(image.Width, image.Height, rgba);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The share (0..1) of pixels in a rectangle that pass a test, sampled every few pixels.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test, int step = 3)
    {
        int hit = 0, all = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y += step)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x += step)
            {
                var (r, g, b) = At(x, y);
                all++;
                if (test(r, g, b))
                {
                    hit++;
                }
            }
        }

        return all == 0 ? 0 : (double)hit / all;
    }

    /// <summary>How many distinct colours (in 4-bit steps) the picture has; a blank frame has one or two.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4 * 7)
        {
            seen.Add(((_rgba[i] >> 4) << 8) | ((_rgba[i + 1] >> 4) << 4) | (_rgba[i + 2] >> 4));
        }

        return seen.Count;
    }
}
