namespace Grainwick.Platform.Raylib.Tests;

/// <summary>The opaque white middle of a texture, which a large panel fills plain.</summary>
public class WhiteMarginTests
{
    // 8 x 8 pictures: white throughout but for the texels named, given as (x, y, r, g, b, a).
    public static TheoryData<string, int[][], int?> Cases => new()
    {
        { "all white", [], 0 },
        { "a see-through corner", [[0, 0, 255, 255, 255, 0]], 1 },
        { "a grey texel on the second ring", [[6, 3, 200, 200, 200, 255]], 2 },
        { "a faint texel on the third ring", [[2, 5, 255, 255, 255, 254]], 3 },
        { "a tinted texel in the centre", [[4, 4, 255, 0, 255, 255]], null },
        { "a see-through texel next to the centre", [[3, 3, 255, 255, 255, 128]], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_margin_is_the_ring_past_the_last_texel_that_is_not_opaque_white(string name, int[][] texels, int? margin)
    {
        const int size = 8;
        var px = new byte[size * size * 4];
        Array.Fill(px, (byte)255);
        foreach (var t in texels)
        {
            var i = ((t[1] * size) + t[0]) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)t[2], (byte)t[3], (byte)t[4], (byte)t[5]);
        }

        Assert.True(margin == GeneratedTextures.WhiteMargin(px, size), $"{name}: {GeneratedTextures.WhiteMargin(px, size)}, not {margin}");
    }

    [Fact]
    public void A_picture_shorter_than_its_size_has_no_margin() =>
        Assert.Null(GeneratedTextures.WhiteMargin(new byte[10], 8));
}
