/*
 * Runs one window through a crowded scene, a nearly empty one and the crowded one again, and
 * compares the group buffers held on the GPU in each. A frame system notes the window's resources
 * every eight frames and then loads the next scene. After the run the test checks the three notes,
 * that nothing is reported once the window is gone, and that the final screenshot really shows the
 * crowd.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Testing;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>What the window keeps on the GPU from one scene to the next.</summary>
[Collection("Window")]
public sealed class SceneSwitchWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grainwick-switch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [DisplayFact("a scene switch lets go of the last scene's group buffers")]
    public void A_small_scene_after_a_crowded_one_holds_only_its_own_buffers_and_the_crowd_draws_again_after_it()
    {
        // Merged boxes, round drums split by size, and three posts drawn instanced: every kind of group buffer.
        var assets = new CodeAssetSource()
            .Scene("Crowd", () => Yard(boxes: 600, drums: 200))
            .Scene("Posts", () => Yard(boxes: 0, drums: 0));
        // Only the scenes that follow are listed, since the run options name the first.
        var probe = new Probe(["Posts", "Crowd"]);
        var shot = Path.Combine(_dir, "crowd-again.png");
        World? world = null;
        // Of the 32 frames, the 8th, 16th and 24th are noted. The last eight load nothing, so the
        // screenshot at the end shows the second crowd.
        var code = WindowHost.Run(
            new WindowRunOptions { Scene = "Crowd", Frames = 4 * Probe.FramesAScene, ScreenshotPath = shot, DataDirectory = _dir, KeepWindowSettings = false },
            (clock, input) =>
            {
                world = new World(new WorldOptions { Clock = clock, Input = input, Assets = assets });
                world.AddSystem(probe);
                return world;
            });
        world?.Dispose();

        Assert.Equal(WindowExitCodes.Ok, code);
        Assert.Equal(3, probe.Seen.Count);
        var (crowd, posts, again) = (probe.Seen[0], probe.Seen[1], probe.Seen[2]);
        // 600 boxes, 200 drums and 3 posts.
        Assert.Equal(803, crowd.DrawnInstances);
        Assert.Equal(3, posts.DrawnInstances);
        // The posts' one group: a buffer of its own, not the crowd's hundreds of kilobytes.
        Assert.Equal(1, posts.Buffers);
        Assert.True(posts.BufferBytes < 4096, $"the posts' scene holds {posts.BufferBytes} bytes of group buffers");
        Assert.True(crowd.BufferBytes > 100 * posts.BufferBytes, $"the crowd held {crowd.BufferBytes} bytes");
        Assert.Equal(803, again.DrawnInstances);
        // The same count as the first time shows that buffers do not pile up over the switches.
        Assert.Equal(crowd.Buffers, again.Buffers);
        Assert.Null(WindowHost.Resources());

        // Drawn, not only counted: the merged boxes' brown fills the ground again through buffers made afresh.
        var px = ScreenshotPixels.Load(shot);
        // Looks at the lower half of the picture only. The boxes' own colour (180, 120, 60) has
        // red 120 above blue and 60 above green, while the blue drums and the grey posts fail both
        // conditions.
        Assert.InRange(px.Share(0, px.Height / 2, px.Width, px.Height, static (r, g, b) => r > b + 60 && r > g + 20), 0.1, 1.0);
    }

    /// <summary>
    /// The boxes stand in rows of 30 from z = 10 and the drums in rows of 20 from z = 40, behind
    /// the three posts at z = 6. Each scene also needs the camera added at the end to be seen.
    /// </summary>
    private static List<SceneObject> Yard(int boxes, int drums)
    {
        var roots = new List<SceneObject>();
        for (var i = 0; i < boxes; i++)
        {
            // The remainder picks the column and the whole division the row: box 31 stands at x =
            // -14, z = 11.
            roots.Add(Thing(MeshKind.Box, new Vector3((i % 30) - 15, 0.5f, 10 + (i / 30)), new Color(180, 120, 60)));
        }

        for (var i = 0; i < drums; i++)
        {
            roots.Add(Thing(MeshKind.Cylinder, new Vector3((i % 20) - 10, 0.5f, 40 + (i / 20)), new Color(60, 90, 160)));
        }

        for (var i = 0; i < 3; i++)
        {
            roots.Add(Thing(MeshKind.Box, new Vector3(i - 1, 1f, 6), new Color(230, 230, 230)));
        }

        var eye = new SceneObject("Eye");
        eye.Transform.LocalPosition = new Vector3(0, 6, -6);
        eye.AddComponent<Camera>().LookAt(new Vector3(0, 0, 20));
        roots.Add(eye);
        return roots;
    }

    private static SceneObject Thing(MeshKind mesh, Vector3 at, Color color)
    {
        var o = new SceneObject("Thing");
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return o;
    }

    /// <summary>Every few frames notes what the GPU holds for the scene drawn, then loads the next scene, until the last.</summary>
    private sealed class Probe(string[] next) : IFrameSystem
    {
        public const int FramesAScene = 8;
        private int _frames;

        public FramePhase Phase => FramePhase.Late;

        public List<RenderResources> Seen { get; } = [];

        public void Step(World world)
        {
            // Counting before the test puts the first note on the eighth frame, which gives the
            // scene time to be drawn.
            if (++_frames % FramesAScene != 0)
            {
                return;
            }

            // Once the first scene and all that follow are noted, later rounds do nothing.
            if (Seen.Count > next.Length)
            {
                return;
            }

            // Noted before the load below, so that the numbers belong to the scene that was on
            // screen.
            Seen.Add(WindowHost.Resources() ?? throw new InvalidOperationException("no window"));
            if (Seen.Count <= next.Length)
            {
                // The note just added is already counted, so the first one loads next[0].
                world.Scenes.Load(next[Seen.Count - 1]);
            }
        }
    }
}
