/*
 * Writes scenes, prefabs and sprites to temporary assets and loads them in headless hosts, strict
 * or not, to see how names of unknown art are treated. One wraps a component's JSON in a full
 * scene, and UnknownArt pairs such components with the message expected for them. The same pairs
 * run through both kinds of host, so the only difference between refusal and success is the
 * strictness. Loading at once and loading a template must throw, while a background load must
 * report through its operation.
 */
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Tests.Scenes;

namespace Grainwick.Platform.Tests.Rendering;

/// <summary>In a strict world a scene or template naming art that does not exist fails to load, naming it.</summary>
public sealed class StrictArtTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// asset files.
    /// </summary>
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// "Kept" has no fault and comes before the object under test, so a load that let roots in one
    /// at a time would leave it behind. The text is placed inside the array as it is, so it may
    /// hold several components separated by commas.
    /// </summary>
    private static string One(string component) =>
        $$"""{ "version": 1, "objects": [ { "name": "Kept", "components": [] }, { "name": "Root", "children": [ { "name": "Thing", "components": [ {{component}} ] } ] } ] }""";

    public static TheoryData<string, string> UnknownArt => new()
    {
        { """{ "type": "MeshRenderer", "model": "Tractor9" }""", "no model named \"Tractor9\"" },
        { """{ "type": "MeshRenderer", "texture": "gras" }""", "no texture named \"gras\"" },
        { """{ "type": "Image", "sprite": "Knob" }""", "no sprite named \"Knob\"" },
        { """{ "type": "RawImage", "texture": "gras" }""", "no texture named \"gras\"" },
        { """{ "type": "Button", "pressedSprite": "Knob" }""", "no sprite named \"Knob\"" },
    };

    private HeadlessHost Host(bool strict) => new(new HeadlessOptions { Assets = _assets.Source, StrictAssets = strict });

    [Theory]
    [MemberData(nameof(UnknownArt))]
    public void A_scene_naming_unknown_art_fails_to_load_with_the_name_and_the_old_scene_stays(string component, string problem)
    {
        _assets.Scene("Old", """{ "version": 1, "objects": [ { "name": "Old", "components": [] } ] }""").Scene("Bad", One(component));
        using var host = Host(strict: true);
        host.LoadScene("Old");

        // "Old" is already running when the bad load is tried, so the checks below can tell
        // whether a refused load disturbed it.
        var e = Assert.Throws<SceneDataException>(() => host.World.Scenes.Load("Bad"));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.Equal("/Root/Thing", e.ObjectPath);
        Assert.Equal("Old", host.World.Scenes.ActiveScene.Name);
        Assert.NotNull(host.World.Find("/Old"));
        // The roots checked before the fault were not let into the running world either.
        Assert.Null(host.World.Find("/Kept"));
    }

    [Theory]
    [MemberData(nameof(UnknownArt))]
    public void Without_strictness_the_same_scene_loads(string component, string problem)
    {
        // The data is shared with the strict test, and no message is expected here.
        _ = problem;
        _assets.Scene("Bad", One(component));
        using var host = Host(strict: false);
        host.LoadScene("Bad");
        // Loading alone is not enough: a frame runs so that the components' activation would show
        // its exceptions too.
        host.Step();
        Assert.NotNull(host.World.Find("/Root/Thing"));
        Assert.Equal(0, host.World.Lifecycle.ExceptionCount);
    }

    [Fact]
    public void An_asynchronous_load_and_a_template_fail_the_same_way()
    {
        _assets.Scene("Bad", One("""{ "type": "MeshRenderer", "model": "Tractor9" }"""))
            .Resource("BadThing.prefab.json", """{ "version": 1, "root": { "name": "Thing", "components": [ { "type": "Image", "sprite": "Knob" } ] } }""");
        using var host = Host(strict: true);
        var op = host.World.Scenes.LoadAsync("Bad");
        // The load finishes in real time and not after a set number of frames, so the host is run
        // until it is done, for at most 20 seconds.
        Assert.True(host.RunUntilReal(() => op.IsDone, TimeSpan.FromSeconds(20)), "the load never finished");
        // The fault is kept in the operation's Error instead of being thrown from LoadAsync, so a
        // caller has to look there.
        Assert.Contains("no model named \"Tractor9\"", op.Error?.Message, StringComparison.Ordinal);
        Assert.NotEqual("Bad", host.World.Scenes.ActiveScene.Name);

        var t = Assert.Throws<SceneDataException>(() => host.World.Scenes.LoadTemplate("BadThing"));
        Assert.Contains("no sprite named \"Knob\"", t.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sprite_file_of_the_assets_and_an_engine_texture_are_known_sprites()
    {
        // The file's content is no image, so this passes only if the check asks whether the sprite
        // exists and does not decode it. "panel" has no file written here and must be known by
        // other means.
        _assets.Write("sprites/Knob.png", "not read here").Scene("Good", One("""{ "type": "Image", "sprite": "Knob" }, { "type": "Button", "hoverSprite": "panel" }"""));
        using var host = Host(strict: true);
        host.LoadScene("Good");
        Assert.NotNull(host.World.Find("/Root/Thing"));
        Assert.True(_assets.Source.HasSprite("Knob"));
        // A name that climbs out of the sprites folder must not count as a sprite.
        Assert.False(_assets.Source.HasSprite("../scenes/Good"));
    }
}
