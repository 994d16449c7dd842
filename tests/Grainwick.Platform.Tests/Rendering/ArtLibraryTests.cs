/*
 * Checks that each world has its own art library, filled with the engine textures and whatever its
 * modules register, and that the library refuses duplicate names. The later tests run painters
 * through PaintChecked, which must reject a wrong byte count and name the texture.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Tests.Rendering;

public class ArtLibraryTests
{
    private sealed class ArtModule : IGameModule
    {
        public void Register(ComponentRegistry registry)
        {
        }

        public void ResetStatics()
        {
        }

        public void RegisterArt(ArtLibrary art)
        {
            art.AddModel(new ModelDefinition("Post", [new("Pole", MeshKind.Cylinder, Vector3.Zero, Vector3.One, Color.White, "stripes")]));
            // Even columns are opaque black and odd ones fully transparent white, a pattern that
            // needs the cutout flag checked below.
            art.AddTexture("stripes", () => TexturePaint.Paint((x, _) => x % 2 == 0 ? (0, 0, 0, 255) : (255, 255, 255, 0)), cutout: true);
        }
    }

    [Fact]
    public void A_world_holds_the_engine_textures_and_what_its_modules_add_and_nothing_of_another_world()
    {
        using var plain = new World();
        using var world = new World(new WorldOptions { Modules = [new ArtModule()] });

        Assert.Equal(["panel", "round", "white"], plain.Art.TextureNames.Order(StringComparer.Ordinal));
        Assert.Empty(plain.Art.ModelNames);
        Assert.True(world.Art.HasModel("Post"));
        Assert.True(world.Art.HasTexture("stripes"));
        Assert.True(world.Art.IsCutout("stripes"));
        Assert.False(world.Art.IsCutout("white"));
        Assert.False(plain.Art.HasTexture("stripes"));
        Assert.True(plain.Art.HasTexture(""), "no texture is always allowed");
    }

    [Fact]
    public void A_second_model_or_texture_of_the_same_name_is_refused_with_the_name()
    {
        var art = new ArtLibrary();
        art.AddModel(new ModelDefinition("Post", []));
        var model = Assert.Throws<InvalidOperationException>(() => art.AddModel(new ModelDefinition("Post", [])));
        Assert.Contains("\"Post\"", model.Message, StringComparison.Ordinal);
        // A new library already holds the engine's "white", so this first call is a duplicate.
        var texture = Assert.Throws<InvalidOperationException>(() => art.AddTexture("white", () => new byte[4]));
        Assert.Contains("\"white\"", texture.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => art.AddTexture("", () => new byte[4]));
    }

    /// <summary>
    /// A full square takes Size * Size * 4 bytes; the last case is a single byte short.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData((TexturePaint.Size * TexturePaint.Size * 4) - 1)]
    public void A_painter_that_paints_the_wrong_number_of_pixels_is_named_in_the_error(int bytes)
    {
        // The painter must not be checked on construction: this line stands outside Assert.Throws,
        // so an exception here would fail the test.
        var t = new ArtTexture("short", () => new byte[bytes]);
        var e = Assert.Throws<InvalidOperationException>(() => t.PaintChecked());
        Assert.Contains("\"short\"", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("white")]
    [InlineData("round")]
    [InlineData("panel")]
    public void The_engine_textures_paint_a_full_square(string name)
    {
        var px = new ArtLibrary().FindTexture(name)!.PaintChecked();
        // Four bytes per pixel, so this is the alpha byte of column 64, row 64. The length needs
        // no assertion, as PaintChecked throws on a wrong one.
        Assert.Equal(255, px[((64 * TexturePaint.Size) + 64) * 4 + 3]);
    }
}
