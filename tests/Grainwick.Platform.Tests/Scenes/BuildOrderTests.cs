/*
 * Checks how scenes are loaded by number through scenes/build-order.json, and how a faulty order
 * file is refused. Assets writes an order of three names with scenes for only the last two, so one
 * listed entry has nothing to load. The tests then go through the running world's scene service,
 * both at once and in the background, or read the order straight from the asset source when the
 * file itself is at fault.
 */
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Tests.Scenes;

public sealed class BuildOrderTests
{
    /// <summary>
    /// Splash holds index 0 although it has no scene file, so Menu is 1 and GamePlay is 2. The
    /// first line of the text is a comment, which the reader has to accept.
    /// </summary>
    private const string Order = """
        // Splash is listed before it is made.
        { "version": 1, "scenes": ["Splash", "Menu", "GamePlay"] }
        """;

    private static TempAssets Assets() => new TempAssets()
        .Write("scenes/build-order.json", Order)
        .Scene("Menu", """{ "version": 1, "objects": [ { "name": "MenuRoot" } ] }""")
        .Scene("GamePlay", """{ "version": 1, "objects": [ { "name": "Level1" } ] }""");

    [Fact]
    public void ScenesLoadByTheirPlaceInTheOrderAtOnceAndInTheBackground()
    {
        using var assets = Assets();
        using var host = assets.Host();
        var scenes = host.World.Scenes;

        Assert.Equal(["Splash", "Menu", "GamePlay"], scenes.BuildOrder);
        // Names are matched by exact case: "gameplay" is not "GamePlay" and gives -1.
        Assert.Equal((0, 2, -1), (scenes.BuildIndexOf("Splash"), scenes.BuildIndexOf("GamePlay"), scenes.BuildIndexOf("gameplay")));

        scenes.Load(1);
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        Assert.NotNull(host.World.Find("MenuRoot"));

        var op = scenes.LoadAsync(2);
        // The background load ends in real time, so the host is run until then, for at most ten
        // seconds.
        Assert.True(host.RunUntilReal(() => op.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Null(op.Error);
        Assert.Equal("GamePlay", scenes.ActiveScene.Name);
        Assert.NotNull(host.World.Find("Level1"));
    }

    [Theory]
    [InlineData(3, "There is no scene 3 in the build order: scenes/build-order.json is 0 Splash, 1 Menu, 2 GamePlay")]
    [InlineData(-1, "There is no scene -1 in the build order")]
    [InlineData(0, "Scene 0 of scenes/build-order.json is \"Splash\", which does not exist yet")]
    public void AnIndexWithoutASceneIsRefusedNamingTheOrder(int index, string message)
    {
        using var assets = Assets();
        using var host = assets.Host();
        // A scene is loaded first, so that the last check can show that a refused index leaves it
        // active.
        host.World.Scenes.Load(1);

        var sync = Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.Load(index));
        // The background call also throws at once for a bad index, so no operation comes back to
        // be waited for.
        var background = Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.LoadAsync(index));

        // Only the start is compared, because ArgumentOutOfRangeException adds the parameter's
        // name to its message.
        Assert.StartsWith(message, sync.Message, StringComparison.Ordinal);
        Assert.StartsWith(message, background.Message, StringComparison.Ordinal);
        Assert.Contains(host.LogLines, l => l.Contains(message, StringComparison.Ordinal));
        Assert.Equal("Menu", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void WithoutAnOrderFileEveryIndexIsRefused()
    {
        // Menu exists as a scene but no order lists it, so index 0 must be refused although there
        // is something to load.
        using var assets = new TempAssets().Scene("Menu", """{ "version": 1, "objects": [] }""");
        using var host = assets.Host();

        Assert.Empty(host.World.Scenes.BuildOrder);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.Load(0));
        Assert.Contains("scenes/build-order.json lists no scenes", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "version": 1, "scenes": ["Menu", "Menu"] }""", "scenes[1]", "listed twice")]
    [InlineData("""{ "version": 1, "scenes": ["../Menu"] }""", "scenes[0]", "expected a scene name")]
    [InlineData("""{ "version": 1, "scenes": ["Menu"], "scenes": [] }""", "scenes", "given twice")]
    [InlineData("""{ "scenes": ["Menu"] }""", "version", "needs \"version\"")]
    public void ABrokenOrderNamesItsField(string order, string field, string problem)
    {
        // No host is made: the order is read directly, so the exception arrives with its file and
        // field to be checked. The place of a bad entry counts from zero, so the second "Menu" is
        // scenes[1].
        using var assets = new TempAssets().Write("scenes/build-order.json", order);

        var ex = Assert.Throws<SceneDataException>(() => assets.Source.BuildOrder());

        Assert.Equal(("scenes/build-order.json", field), (ex.File, ex.Field));
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }
}
