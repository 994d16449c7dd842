/*
 * Runs sandbox scenes through the window host and judges them from outside: two tests by the
 * pixels of a screenshot, one by the text the bench prints. In each run a callback builds the
 * world from the host's clock and input and keeps a reference, so that the test can dispose it
 * once the run is over. The colour predicates classify single pixels for the share counts, and
 * Project tells where a point of the scene should appear in the picture.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Raylib;
using Grainwick.Platform.Raylib.Tests;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;

namespace Grainwick.Game.Tests.TestGround;

/// <summary>
/// Test classes in one xUnit collection don't run in parallel with each other; the bench test also
/// swaps the process-wide Console.Out.
/// </summary>
[Collection("Window")]
public sealed class SandboxWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has its own directory, which Dispose
    /// deletes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grainwick-window-" + Guid.NewGuid().ToString("N"));

    private static bool IsSky(byte r, byte g, byte b) => b > 150 && b > r + 30 && b >= g;

    private static bool IsGrass(byte r, byte g, byte b) => g > 90 && g > r + 20 && g > b + 30;

    /// <summary>
    /// Red must be more than twice both other channels: (180, 50, 40) passes, while white and grey
    /// fail at any brightness.
    /// </summary>
    private static bool IsTractorRed(byte r, byte g, byte b) => r > 120 && r > g * 2 && r > b * 2;

    [DisplayFact("the sandbox shows sky, grass and the tractor")]
    public void The_sandbox_renders_sky_grass_and_the_red_tractor_where_they_belong()
    {
        var shot = Path.Combine(_dir, "sandbox.png");
        var log = new MemoryLogSink();
        // Stays null if the run ends before the callback is called; the exit code check below then
        // reports the failure with the log.
        World? world = null;
        var code = WindowHost.Run(
            new WindowRunOptions { Scene = SandboxScene.Name, Frames = 5, ScreenshotPath = shot, DataDirectory = _dir },
            (clock, input) =>
            {
                var l = new Log();
                l.AddSink(log);
                world = new World(TestGroundHost.With(new WorldOptions { Clock = clock, Input = input, Assets = DefaultAssets.Create(), Log = l }));
                return world;
            });
        var camera = world is null ? null : Camera.Main(world);
        // Copies the camera's values out before the world is disposed, as the projection needs
        // them afterwards.
        var eye = camera is null ? default : (camera.Position, camera.Forward, camera.Up, camera.FieldOfView, camera.Near, camera.Far);
        world?.Dispose();

        Assert.True(code == WindowExitCodes.Ok, $"exit code {code}; log: {string.Join(" | ", log.Messages)}");
        var px = ScreenshotPixels.Load(shot);
        Assert.Equal((1280, 720), (px.Width, px.Height));
        Assert.True(px.DistinctColours() > 200, "the frame is (nearly) blank");

        // Sky at the left under the progress bar (the title sits in the middle), grass along the bottom middle.
        Assert.InRange(px.Share(0, 70, 380, 140, IsSky), 0.9, 1.0);
        Assert.InRange(px.Share(700, 640, 1100, 715, IsGrass), 0.8, 1.0);
        // Grass in the top strip would mean a picture drawn upside down or a camera that looks at
        // the ground.
        Assert.InRange(px.Share(0, 0, 1280, 90, IsGrass), 0.0, 0.01);

        // The follow camera stands behind the tractor: its cab and bonnet project around this point.
        Assert.NotNull(camera);
        Assert.True(eye.Position.Z < -5f, $"the drawn camera is not behind the tractor: {eye.Position}");
        // The point is fixed near the world's origin, so the check relies on the tractor still
        // being there after five frames.
        var p = Project(eye, new Vector3(0, 2.0f, 0.8f), px.Width, px.Height);
        var near = px.Share((int)p.X - 90, (int)p.Y - 90, (int)p.X + 90, (int)p.Y + 90, IsTractorRed, step: 2);
        Assert.True(near > 0.08, $"little red near the tractor at {p}: {near:P1}");
        var far = px.Share(0, 0, 1280, 720, IsTractorRed, step: 4);
        // Compares with the whole frame, so that a scene tinted red all over fails: with 12% near
        // the tractor, the overall share must stay below 4%.
        Assert.True(near > far * 3, $"the red is not concentrated at the tractor ({near:P1} near, {far:P1} overall)");
    }

    [DisplayFact("a camera-mode canvas draws behind the 3D tractor")]
    public void In_camera_mode_the_tractor_shows_in_front_of_the_canvas_background()
    {
        var shot = Path.Combine(_dir, "garage.png");
        Assert.Equal(WindowExitCodes.Ok, RunScene(SandboxScene.GarageName, shot, frames: 3));
        var px = ScreenshotPixels.Load(shot);
        static bool IsBackdrop(byte r, byte g, byte b) => Math.Abs(r - 52) < 6 && Math.Abs(g - 60) < 6 && Math.Abs(b - 74) < 6;

        // The canvas fills the window behind everything; the tractor covers its middle.
        Assert.InRange(px.Share(0, 100, 300, 400, IsBackdrop), 0.95, 1.0);
        // At most 30% backdrop may remain in the middle, so something drawn in front has to hide
        // the rest.
        Assert.InRange(px.Share(560, 150, 720, 420, IsBackdrop), 0.0, 0.3);
    }

    [DisplayFact("the bench prints its figures and ends with the median")]
    public void The_bench_prints_the_95th_percentile_and_ends_with_the_median_frame_time()
    {
        var output = new StringWriter();
        var saved = Console.Out;
        int code;
        World? world = null;
        try
        {
            Console.SetOut(output);
            code = WindowHost.Run(
                new WindowRunOptions { Scene = SandboxScene.Name, Frames = 30, Bench = true, DataDirectory = _dir },
                (clock, input) => world = new World(TestGroundHost.With(new WorldOptions { Clock = clock, Input = input, Assets = DefaultAssets.Create() })));
        }
        finally
        {
            // Restored even when the run throws, or later tests would print into this writer.
            Console.SetOut(saved);
            world?.Dispose();
        }

        Assert.Equal(WindowExitCodes.Ok, code);
        // Trimming removes the carriage return of Windows line ends. The check takes the last
        // lines, so output printed before the figures doesn't matter.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The same figures in the same layout as a headless bench, over exactly the frames asked for.
        global::Grainwick.Tests.BenchLayout.AssertFigures(lines[^global::Grainwick.Tests.BenchLayout.Lines..], 30, headless: false);
    }

    private int RunScene(string scene, string shot, int frames)
    {
        World? world = null;
        try
        {
            return WindowHost.Run(
                new WindowRunOptions { Scene = scene, Frames = frames, ScreenshotPath = shot, DataDirectory = _dir },
                (clock, input) => world = new World(TestGroundHost.With(new WorldOptions { Clock = clock, Input = input, Assets = new SandboxAssets() })));
        }
        finally
        {
            world?.Dispose();
        }
    }

    /// <summary>
    /// Gives the pixel at which the camera shows a world point, which must lie in front of the
    /// camera. After the division by W both axes run from -1 to 1 with Y upwards, while pixel rows
    /// count downwards, hence the flip: (0, 0) becomes (640, 360) in a 1280 x 720 picture and (-1,
    /// 1) becomes (0, 0).
    /// </summary>
    private static Vector2 Project((Vector3 Position, Vector3 Forward, Vector3 Up, float Fov, float Near, float Far) eye, Vector3 world, int w, int h)
    {
        var view = Matrix4x4.CreateLookAt(eye.Position, eye.Position + eye.Forward, eye.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(eye.Fov * MathF.PI / 180f, (float)w / h, eye.Near, eye.Far);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) / 2f * w, (1f - ndc.Y) / 2f * h);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
