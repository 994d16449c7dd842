using System.Text.Json;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Game.Tests.TestGround;

/// <summary>The sandbox's scene file names only component types, models and textures that exist.</summary>
public class SandboxSceneDataTests
{
    private static string SceneFile(string scene) => Path.Combine(AppContext.BaseDirectory, "assets", "scenes", scene + ".scene.json");

    [Theory]
    [InlineData("Sandbox")]
    [InlineData("SandboxHeavy")]
    public void The_sandbox_scene_files_refer_only_to_real_components_models_and_textures(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SceneFile(scene)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        using var world = new World(new WorldOptions { Modules = [new GrainwickGame()] });
        var registry = world.Components;
        var problems = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var node in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            Walk(node, world, problems, counts);
        }

        Assert.Empty(problems);
        // The field: 30 x 30 patch triggers, each with its four furrows.
        Assert.Equal(900, counts.GetValueOrDefault("patches"));
        Assert.Equal(900, counts.GetValueOrDefault("GroundPatch"));
        foreach (var needed in new[] { "Tractor0", "Tractor3", "Plough", "Seeder", "FinishMarker", "Arrow" })
        {
            Assert.True(counts.GetValueOrDefault(needed) > 0, $"the sandbox has no {needed}");
        }
    }

    private static void Walk(JsonElement node, World world, List<string> problems, Dictionary<string, int> counts, int repeat = 1)
    {
        if (node.TryGetProperty("repeat", out var rep))
        {
            var n = rep.TryGetProperty("grid", out var grid) ? grid[0].GetInt32() * grid[1].GetInt32() : rep.GetProperty("count").GetInt32();
            if (node.GetProperty("template").TryGetProperty("tag", out var tag) && tag.GetString() == "Patch")
            {
                counts["patches"] = counts.GetValueOrDefault("patches") + (n * repeat);
            }

            Walk(node.GetProperty("template"), world, problems, counts, n * repeat);
            return;
        }

        if (node.TryGetProperty("components", out var components))
        {
            foreach (var c in components.EnumerateArray())
            {
                var type = c.GetProperty("type").GetString()!;
                if (type == "GroundPatch")
                {
                    counts[type] = counts.GetValueOrDefault(type) + repeat;
                }

                if (world.Components.Find(type) is null)
                {
                    problems.Add($"no component type {type}");
                }

                if (c.TryGetProperty("model", out var model))
                {
                    var name = model.GetString()!;
                    counts[name] = counts.GetValueOrDefault(name) + repeat;
                    if (!world.Art.HasModel(name))
                    {
                        problems.Add($"no model {name}");
                    }
                }

                if (c.TryGetProperty("texture", out var tex) && !world.Art.HasTexture(tex.GetString()!))
                {
                    problems.Add($"no texture {tex.GetString()}");
                }

                if (c.TryGetProperty("color", out var color) && color.TryGetProperty("hex", out var hex) && !Color.TryParse(hex.GetString(), out _))
                {
                    problems.Add($"bad colour {hex.GetString()}");
                }
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                Walk(child, world, problems, counts, repeat);
            }
        }
    }
}
