/*
 * Checks how the loader treats the raw text of scene, prefab and data files. Invalid UTF-8 and
 * unpaired surrogate escapes must raise a SceneDataException that gives line and column, while
 * byte-order marks, paired escapes and harmless look-alikes must load. Cases are passed as bytes
 * because encoding a C# string could not produce the broken sequences.
 */
using System.Text;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Tests.Scenes;

/// <summary>Faults in a file's text, and its byte-order mark.</summary>
public sealed class JsonTextTests
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    private static byte[] Scene(string name, byte[]? raw = null) =>
        [.. Encoding.UTF8.GetBytes("{ \"version\": 1,\n  \"objects\": [\n    { \"name\": \""), .. raw ?? Encoding.UTF8.GetBytes(name), .. Encoding.UTF8.GetBytes("\" } ] }")];

    /// <summary>
    /// A cut or forbidden sequence is reported at its first byte, hence column 16. Doubled
    /// backslashes in C# put an escape in the file, not a character.
    /// </summary>
    public static TheoryData<string, byte[], string> BadText() => new()
    {
        { "a byte that starts nothing", Scene("", [(byte)'A', 0xFF]), "the text is not valid UTF-8 at line 3, column 17" },
        { "a sequence cut short", Scene("", [0xE2, 0x82]), "the text is not valid UTF-8 at line 3, column 16" },
        { "an encoded surrogate", Scene("", [0xED, 0xA0, 0x80]), "the text is not valid UTF-8 at line 3, column 16" },
        { "a lone high half", Scene("Tractor\\ud83d"), "\\uD83D with no low half after it) at line 3, column 23" },
        { "a lone low half", Scene("\\ude9cTractor"), "\\uDE9C with no high half before it) at line 3, column 16" },
        { "two high halves", Scene("\\ud83d\\ud83d"), "\\uD83D with no low half after it) at line 3, column 16" },
        { "a lone half in a key", Encoding.UTF8.GetBytes("{ \"version\": 1, \"objects\": [ { \"\\ud800\": 1 } ] }"), "at line 1, column 33" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void BadTextIsReportedWithItsLineAndColumn(string @case, byte[] bytes, string problem)
    {
        _ = @case;
        using var assets = new TempAssets().Write("scenes/Bad.scene.json", bytes);

        var ex = Assert.Throws<SceneDataException>(() => assets.Build("Bad"));

        Assert.Equal("scenes/Bad.scene.json", ex.File);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The escaped-backslash file holds two backslashes before ud800, which JSON reads as one
    /// backslash and plain letters. The comment case also has a lone quote, which must not open a
    /// string.
    /// </summary>
    public static TheoryData<string, byte[], string> GoodText() => new()
    {
        { "a byte-order mark", [.. Bom, .. Scene("Tractor")], "Tractor" },
        { "a pair of halves", Scene("\\ud83d\\ude9c"), "\U0001F69C" },
        { "an escaped backslash before u", Scene("a\\\\ud800"), "a\\ud800" },
        { "text in more than one byte", Scene("Mähdrescher"), "Mähdrescher" },
        { "halves in a comment", Encoding.UTF8.GetBytes("// \\ud800 \"\n{ \"version\": 1, /* \\udc00 */ \"objects\": [ { \"name\": \"A\" } ] }"), "A" },
    };

    [Theory]
    [MemberData(nameof(GoodText))]
    public void SoundTextLoads(string @case, byte[] bytes, string name)
    {
        _ = @case;
        using var assets = new TempAssets().Write("scenes/Good.scene.json", bytes);

        Assert.Equal(name, Assert.Single(assets.Build("Good")).Name);
    }

    /// <summary>
    /// The prefab is read through the scene that refers to it and the data asset through LoadData.
    /// </summary>
    [Fact]
    public void APrefabAndADataAssetWithAByteOrderMarkLoad()
    {
        using var assets = new TempAssets()
            .Scene("S", """{ "version": 1, "objects": [ { "prefab": "P" } ] }""")
            .Write("prefabs/P.prefab.json", [.. Bom, .. """{ "version": 1, "root": { "name": "P" } }"""u8])
            .Write("resources/D.json", [.. Bom, .. """{ "hideAds": true }"""u8]);

        Assert.Equal("P", Assert.Single(assets.Build("S")).Name);
        Assert.True(assets.Source.LoadData<SequenceData>("D").hideAds);
    }
}
