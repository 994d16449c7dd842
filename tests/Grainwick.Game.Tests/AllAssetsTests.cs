/*
 * Each file under assets/ becomes its own test case: Files sorts paths into kinds, and
 * LoadsWithoutAWarning loads each in the way its kind calls for. A case makes its own asset source
 * and headless host, so log lines of one file cannot fail another. Kinds that build scene objects
 * collect them, and once the log has proved free of warnings CheckArt walks those trees for
 * unknown model and texture names. A file that fits no kind fails its case, so a new sort of asset
 * has to be taught to both switches.
 */
using Grainwick.Mediation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests;

/// <summary>Every file the game ships under assets/ loads headless, and a scene runs its first frames, without a warning.</summary>
public sealed class AllAssetsTests
{
    /// <summary>
    /// Read from the test's own output folder, so the assets must be copied there by the build.
    /// </summary>
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Each shipped file, as the kind of asset it is and its asset name.</summary>
    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        // Ordinal order keeps the list of cases the same whatever order the file system returns.
        foreach (var full in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The patterns below are written with forward slashes, so Windows separators are
            // turned first.
            var rel = Path.GetRelativePath(Root, full).Replace('\\', '/');
            // The first matching arm wins, so under resources/ the .prefab.json arm must stay
            // above the plain .json one, which would match templates too. The name is the path
            // without its folder and ending: scenes/Farm.scene.json gives ("scene", "Farm").
            // Tables keep their folder, as in levels/x, because two folders share that kind.
            var (kind, name) = rel switch
            {
                _ when rel.StartsWith("fonts/", StringComparison.Ordinal) => ("font", rel),
                JsonAssetSource.BuildOrderFile => ("build order", rel),
                _ when rel.StartsWith("scenes/", StringComparison.Ordinal) && rel.EndsWith(".scene.json", StringComparison.Ordinal) => ("scene", rel["scenes/".Length..^".scene.json".Length]),
                _ when rel.StartsWith("prefabs/", StringComparison.Ordinal) && rel.EndsWith(".prefab.json", StringComparison.Ordinal) => ("prefab", rel["prefabs/".Length..^".prefab.json".Length]),
                _ when rel.StartsWith("resources/", StringComparison.Ordinal) && rel.EndsWith(".prefab.json", StringComparison.Ordinal) => ("template", rel["resources/".Length..^".prefab.json".Length]),
                _ when rel.StartsWith("resources/", StringComparison.Ordinal) && rel.EndsWith(".json", StringComparison.Ordinal) => ("data", rel["resources/".Length..^".json".Length]),
                _ when rel.StartsWith("sprites/", StringComparison.Ordinal) && rel.EndsWith(".png", StringComparison.Ordinal) => ("sprite", rel["sprites/".Length..^".png".Length]),
                _ when (rel.StartsWith("levels/", StringComparison.Ordinal) || rel.StartsWith("ui/", StringComparison.Ordinal)) && rel.EndsWith(".json", StringComparison.Ordinal) => ("table", rel[..^".json".Length]),
                _ => ("unknown", rel),
            };
            data.Add(kind, name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void LoadsWithoutAWarning(string kind, string name)
    {
        var source = new JsonAssetSource(Root);
        using var host = new HeadlessHost(new HeadlessOptions { Assets = source, Modules = [new GrainwickGame()] });
        var built = new List<SceneObject>();
        switch (kind)
        {
            // Fonts and sprites return early: they are checked as files, so the log and art checks
            // at the end do not apply to them.
            case "font":
                Assert.True(name.EndsWith(".ttf", StringComparison.Ordinal) || name.EndsWith(".txt", StringComparison.Ordinal), $"{name}: not a font or its licence");
                return;
            case "sprite":
                Assert.True(source.HasSprite(name), $"{name}: not found as a sprite");
                // A PNG file starts with the byte 0x89, so another format saved under a .png name
                // fails here.
                Assert.Equal(0x89, File.ReadAllBytes(Path.Combine(Root, "sprites", name + ".png"))[0]);
                return;
            case "build order":
                Assert.NotEmpty(source.BuildOrder());
                break;
            case "scene":
                host.LoadScene(name);
                Assert.Equal(name, host.World.Scenes.ActiveScene.Name);
                // Three frames let start-up and first-update code run, so that its warnings reach
                // the log too. The roots are taken afterwards and include whatever those frames
                // added to the scene.
                host.Step(3);
                built.AddRange(host.World.Scenes.ActiveScene.Roots);
                break;
            case "prefab":
                // A prefab alone is built, not run: its instances give it its references to a scene.
                var probe = Path.Combine(Path.GetTempPath(), "grainwick-prefab-" + Guid.NewGuid().ToString("N"));
                try
                {
                    Directory.CreateDirectory(Path.Combine(probe, "scenes"));
                    // BuildScene takes a scene, so the prefab is wrapped in a throwaway one
                    // holding a single instance of it. The probe folder acts as an asset root of
                    // its own, and the link beside it lets the prefab's name resolve to the
                    // shipped file.
                    File.WriteAllText(Path.Combine(probe, "scenes", "One.scene.json"), $$"""{ "version": 1, "objects": [ { "prefab": "{{name}}" } ] }""");
                    Directory.CreateSymbolicLink(Path.Combine(probe, "prefabs"), Path.Combine(Root, "prefabs"));
                    built.AddRange(new JsonAssetSource(probe).BuildScene("One", host.World.Components));
                }
                finally
                {
                    // The recursive delete removes the link itself and does not follow it, so the
                    // shipped prefabs stay.
                    Directory.Delete(probe, recursive: true);
                }

                break;
            case "template":
                built.Add(host.World.Scenes.LoadTemplate(name));
                break;
            // This guarded case has to come before the plain "data" one, which takes every other
            // data file.
            case "data" when name == GameLinks.AssetName:
                var links = host.World.Scenes.LoadData<GameLinks>(name);
                Assert.All(new[] { links.DeveloperPage, links.GamePage, links.privacy }, u => Assert.True(AppServices.TryParseWebUrl(u, out _), u));
                break;
            case "data":
                // The ad sequence is the only other data file accepted; a new one fails here until
                // it gets a case. Validate must return null, its answer when it has nothing to
                // report.
                Assert.Equal(AdSequence.databaseName, name);
                Assert.Null(host.World.Scenes.LoadData<AdSequence>(name).Validate());
                break;
            case "table":
                Assert.True(source.FindTable(name).Count > 0, $"{name} has no rows");
                break;
            default:
                Assert.Fail($"{name}: a file of no known kind under assets/ (teach this test what it is)");
                break;
        }

        // The sink holds the host's whole log, so a warning raised while the world was being set
        // up fails the case as well.
        Assert.Empty(host.LogSink.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
        var art = new List<string>();
        // Build order, data and table cases leave the list empty and pass straight through.
        foreach (var root in built)
        {
            CheckArt(host.World.Art, root, art);
        }

        Assert.Empty(art);
    }

    /// <summary>Model and texture names are looked up only when drawn, so a headless load checks them here.</summary>
    private static void CheckArt(ArtLibrary library, SceneObject obj, List<string> problems)
    {
        foreach (var r in obj.GetComponents<MeshRenderer>())
        {
            // An empty model name is allowed and skipped, while the texture name is checked
            // whatever it is.
            if (r.Model.Length > 0 && !library.HasModel(r.Model))
            {
                problems.Add($"{obj.Path}: no model {r.Model}");
            }

            if (!library.HasTexture(r.Texture))
            {
                problems.Add($"{obj.Path}: no texture {r.Texture}");
            }
        }

        foreach (var c in obj.Children)
        {
            CheckArt(library, c, problems);
        }
    }
}
