namespace Grainwick.Platform.Raylib.Tests;

/// <summary>Textures go to the GPU with their smaller levels made beforehand, each the average of four pixels.</summary>
public class MipmapTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(128, 8)]
    public void A_chain_runs_down_to_one_pixel(int size, int levels)
    {
        Assert.Equal(levels, GeneratedTextures.MipLevels(size));
        var chain = GeneratedTextures.WithMipmaps(new byte[size * size * 4], size);
        var expected = 0;
        for (var s = size; s >= 1; s /= 2)
        {
            expected += s * s * 4;
        }

        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_level_averages_four_pixels_of_the_one_above_and_keeps_the_picture_itself()
    {
        // 4 x 4: the left half black, the right half white, alpha falling from the top row down.
        var px = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                var i = ((y * 4) + x) * 4;
                var v = (byte)(x < 2 ? 0 : 255);
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (v, v, v, (byte)(255 - (y * 60)));
            }
        }

        var chain = GeneratedTextures.WithMipmaps(px, 4);
        Assert.Equal(px, chain[..px.Length]);
        // 2 x 2: black then white, alpha the mean of two rows.
        var level1 = chain[px.Length..(px.Length + 16)];
        Assert.Equal(new byte[] { 0, 0, 0, 225, 255, 255, 255, 225, 0, 0, 0, 105, 255, 255, 255, 105 }, level1);
        // 1 x 1: grey, the mean alpha.
        Assert.Equal(new byte[] { 128, 128, 128, 165 }, chain[^4..]);
    }
}
