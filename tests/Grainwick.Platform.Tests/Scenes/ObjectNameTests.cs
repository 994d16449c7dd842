using System.Text;

namespace Grainwick.Platform.Tests.Scenes;

/// <summary>Names as the scene loader keeps them: read back, found, referred to and renamed like any other.</summary>
public sealed class ObjectNameTests
{
    public static TheoryData<string, string> Names => new()
    {
        // the name as written in the file (inside the quotes), the name it gives
        { "Barn", "Barn" },
        { "Trä gård", "Trä gård" },
        { "🚜 No. 2", "🚜 No. 2" },
        { "Caf\\u00e9", "Café" },
        { "Tab\\tbed", "Tab\tbed" },
        { new string('x', 255), new string('x', 255) },
        { new string('y', 300), new string('y', 300) },
        { new string('é', 200), new string('é', 200) },
    };

    /// <summary>
    /// Each name is written as a root, as a child and as a reference to both, among enough other
    /// roots that the names of one build fill several blocks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void EveryKindOfNameReadsBackAndIsFoundByPath(string written, string name)
    {
        var json = new StringBuilder("""{ "version": 1, "objects": [""");
        for (var i = 0; i < 12_000; i++)
        {
            json.Append($$"""{ "name": "Filler{{i}}" }, """);
        }

        json.Append($$"""
            { "name": "{{written}}", "children": [ { "name": "{{written}}" } ] },
            { "name": "Holder", "components": [ { "type": "Probe", "target": "/{{written}}/{{written}}", "arrows": [ "/{{written}}" ] } ] } ] }
            """);
        using var assets = new TempAssets().Scene("Names", json.ToString());
        using var host = assets.Host();
        host.LoadScene("Names");

        var roots = host.World.Scenes.ActiveScene.Roots;
        var named = roots[^2];
        Assert.Equal((name, name), (named.Name, named.GetChild(0).Name));
        Assert.Equal("Filler11999", roots[^3].Name);
        Assert.Equal($"/{name}/{name}", named.GetChild(0).Path);
        var probe = roots[^1].GetComponent<Probe>()!;
        Assert.Same(named.GetChild(0), probe.target);
        Assert.Same(named, Assert.Single(probe.arrows!));
        Assert.Same(named, host.World.Find(name));
        Assert.Same(named.GetChild(0), host.World.Find($"/{name}/{name}"));
        Assert.Same(named.GetChild(0), named.FindChild(name));
    }

    [Fact]
    public void ALoadedObjectRenamedIsFoundByItsNewNameOnly()
    {
        using var assets = new TempAssets().Scene("Yard", """{ "version": 1, "objects": [ { "name": "Shed", "children": [ { "name": "Door" } ] } ] }""");
        using var host = assets.Host();
        host.LoadScene("Yard");
        var door = host.Get("/Shed/Door");

        door.Name = "Gate";

        Assert.Equal("Gate", door.Name);
        Assert.Null(host.World.Find("/Shed/Door"));
        Assert.Same(door, host.World.Find("/Shed/Gate"));
        Assert.Same(door, host.World.Find("Gate"));
        Assert.Equal("/Shed/Gate", door.Path);
    }
}
