/*
 * Builds each sandbox scene from its data file in a world that holds the game module, then walks
 * the object tree to check the names found there. Walk handles one object, its components and then
 * its children, and adds to two collections shared by the whole recursion: a list of problems and
 * a dictionary of counts. The test reads both after the last root is walked, so a failure shows
 * the bad names together.
 */
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;

namespace Grainwick.Game.Tests.TestGround;

/// <summary>The sandbox's scenes, built from their files and prefabs, name only models and textures that exist.</summary>
public class SandboxSceneDataTests
{
    [Theory]
    [InlineData("Sandbox")]
    [InlineData("SandboxHeavy")]
    public void The_sandbox_scene_files_refer_only_to_real_components_models_and_textures(string scene)
    {
        // Building the scene checks the component types and colours; the walk checks the art's names.
        using var world = new World(new WorldOptions { Modules = [new GrainwickGame()] });
        var roots = new JsonAssetSource(Path.Combine(AppContext.BaseDirectory, "assets")).BuildScene(scene, world.Components);
        var problems = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            Walk(root, world, problems, counts);
        }

        Assert.Empty(problems);
        // The field: 30 x 30 patch triggers, each with its four furrows.
        Assert.Equal(900, counts.GetValueOrDefault("patches"));
        // Tags and components are counted apart, so a patch that lost one of the two shows up as a
        // total below 900.
        Assert.Equal(900, counts.GetValueOrDefault("GroundPatch"));
        foreach (var needed in new[] { "Tractor0", "Tractor3", "Plough", "Seeder", "FinishMarker", "Arrow" })
        {
            Assert.True(counts.GetValueOrDefault(needed) > 0, $"the sandbox has no {needed}");
        }
    }

    /// <summary>
    /// One dictionary holds three kinds of key: the word patches, the type name GroundPatch and the
    /// model names.
    /// </summary>
    private static void Walk(SceneObject obj, World world, List<string> problems, Dictionary<string, int> counts)
    {
        if (obj.Tag == "Patch")
        {
            counts["patches"] = counts.GetValueOrDefault("patches") + 1;
        }

        foreach (var c in obj.Components)
        {
            var type = c.GetType().Name;
            if (type == "GroundPatch")
            {
                counts[type] = counts.GetValueOrDefault(type) + 1;
            }

            if (c is MeshRenderer r)
            {
                // An empty name means no model and is skipped. A model that doesn't exist is still
                // counted before it is reported.
                if (r.Model.Length > 0)
                {
                    counts[r.Model] = counts.GetValueOrDefault(r.Model) + 1;
                    if (!world.Art.HasModel(r.Model))
                    {
                        problems.Add($"{obj.Path}: no model {r.Model}");
                    }
                }

                if (r.Texture.Length > 0 && !world.Art.HasTexture(r.Texture))
                {
                    problems.Add($"{obj.Path}: no texture {r.Texture}");
                }
            }
        }

        foreach (var child in obj.Children)
        {
            Walk(child, world, problems, counts);
        }
    }
}
