using System.Diagnostics;
using System.Numerics;
using Grainwick.Platform.Audio;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Services;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// Opens the game window and runs the world in it. One frame: the world steps (main-thread queue,
/// input, behaviours, physics, late systems), the sound follows, then the sky, camera-mode
/// canvases, the 3D scene, overlay canvases and the top layer (ads) are drawn.
/// </summary>
public static class WindowHost
{
    /// <summary>
    /// Runs until the window closes, the game quits or the frames are done; returns the exit code.
    /// The world is made by the caller from the window's real clock and input; the caller owns it
    /// and disposes it after this returns (the window's sound and GPU resources are gone by then).
    /// </summary>
    public static int Run(WindowRunOptions options, Func<IClock, IInput, World> createWorld)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(createWorld);
        if (options.Frames is <= 0 || options.Width < 320 || options.Height < 200)
        {
            Console.Error.WriteLine("The window needs a positive frame count and a size of at least 320 x 200.");
            return WindowExitCodes.BadOptions;
        }

        var flags = ConfigFlags.ResizableWindow;
        if (!options.Bench)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"Cannot open the game window: {why}");
            return WindowExitCodes.NoDisplay;
        }

        // Play keeps the player's window across restarts; screenshots and benches use the size asked.
        var keep = options.KeepWindowSettings && options.ScreenshotPath is null && options.Frames is null && !options.Bench;
        var saved = keep ? WindowSettings.Load(options.DataDirectory) : new WindowSettings(options.Width, options.Height);

        // Raylib's lines go to the log file, so the console shows the game's own lines only.
        RaylibLog.Install();
        RL.SetConfigFlags(flags);
        RL.InitWindow(saved.Width, saved.Height, "Grainwick");
        if (!RL.IsWindowReady())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Console.Error.WriteLine(string.IsNullOrEmpty(display)
                ? "Cannot open the game window: no display (DISPLAY is not set). Run it on a desktop, or under xvfb-run."
                : $"Cannot open the game window on display {display}.");
            return WindowExitCodes.NoDisplay;
        }

        try
        {
            // Escape is the game's back key, not a way out; F12 is ours.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(640, 360);
            // Benches and screenshots run flat out; play is paced by vsync and the monitor's rate.
            var rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            RL.SetTargetFPS(options.Bench || options.Frames is not null ? 0 : rate > 0 ? rate : 60);

            using var input = new RaylibInput();
            var world = createWorld(new StopwatchClock(), input);
            RaylibLog.Attach(world.Log);
            Clipboards.Install(world, new RaylibClipboard());
            try
            {
                using var session = new WindowSession(world, options, input) { Windowed = saved with { Fullscreen = false } };
                if (keep && saved.Fullscreen)
                {
                    session.ToggleFullscreen();
                }

                var code = session.Loop(options);
                if (keep)
                {
                    session.Settings().Save(options.DataDirectory, world.Log);
                }

                return code;
            }
            catch (Exception ex)
            {
                world.Log.Error($"The game stopped: {ex.GetType().Name}: {ex.Message}");
                Console.Error.WriteLine($"The game stopped: {ex}");
                return WindowExitCodes.Crashed;
            }
        }
        finally
        {
            RL.CloseWindow();
            RaylibLog.Detach();
        }
    }

    /// <summary>What the open window holds on the GPU, or null when no window is open.</summary>
    public static RenderResources? Resources() => WindowSession.Current?.Resources();
}

/// <summary>Textures and the draw groups' buffers on the GPU, by count and bytes, and the instances the last frame drew.</summary>
public readonly record struct RenderResources(int Textures, long TextureBytes, int Buffers, long BufferBytes, int DrawnInstances);

/// <summary>What lives while the window is open: meshes, textures, the renderer, the painter, the sound.</summary>
internal sealed class WindowSession : IDisposable
{
    private readonly World _world;
    private readonly RaylibInput _input;
    private readonly ProceduralMeshes _meshes;
    private readonly GeneratedTextures _textures;
    private readonly SceneRenderer _renderer;
    private readonly RaylibPainter _painter;
    private readonly PlainFills _plain = new();
    private readonly RaylibAudio _audio;
    private readonly string _dataDir;
    private readonly UiScratch _ui = new();
    private readonly Action<Scene> _onSceneLoaded;
    private bool _trimReported;
    private int _raylibShots;

    public WindowSession(World world, WindowRunOptions options, RaylibInput input)
    {
        _world = world;
        _input = input;
        _dataDir = options.DataDirectory;
        var assets = options.AssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets");
        _meshes = new ProceduralMeshes();
        _textures = new GeneratedTextures(world.Art, world.Log.Error);
        _renderer = new SceneRenderer(_meshes, _textures, world.Log.Error);
        if (!_renderer.IsShaderReady)
        {
            world.Log.Error("The scene shader did not compile; models draw unlit.");
        }

        _painter = new RaylibPainter(_textures, _plain, assets, world.Log);
        _audio = new RaylibAudio(world.Log);
        AudioListener.Of(world).Backend = _audio;
        UiSystem.EnsureIn(world);
        _onSceneLoaded = _ => LetGoOfLastScene();
        world.Scenes.SceneLoaded += _onSceneLoaded;
        Current = this;
    }

    /// <summary>The open window's session (one window at a time), for its figures.</summary>
    internal static WindowSession? Current { get; private set; }

    internal RenderResources Resources()
    {
        var (textures, textureBytes) = _textures.OnGpu();
        var (buffers, bufferBytes) = _renderer.GroupBuffers();
        return new RenderResources(textures, textureBytes, buffers, bufferBytes, _renderer.LastStats.Instances);
    }

    /// <summary>
    /// At a scene switch the old scene's draw groups give back their GPU buffers, and the C heap
    /// hands the freed pages back to the system: the GL driver and raylib allocate there, and
    /// glibc would keep the largest level's buffers for reuse all game long.
    /// </summary>
    private void LetGoOfLastScene()
    {
        _renderer.ReleaseGroupBuffers();
        if (!NativeHeap.Trim(out var problem) && !_trimReported)
        {
            _trimReported = true;
            _world.Log.Debug($"Freed native memory stays with the process: {problem}.");
        }
    }

    public int Loop(WindowRunOptions options)
    {
        if (_world.Scenes.ActiveScene.Name != options.Scene)
        {
            if (!_world.Assets.HasScene(options.Scene))
            {
                Console.Error.WriteLine($"There is no scene \"{options.Scene}\".");
                return WindowExitCodes.NoScene;
            }

            _world.Scenes.Load(options.Scene);
            if (_world.Scenes.ActiveScene.Name != options.Scene)
            {
                Console.Error.WriteLine($"The scene \"{options.Scene}\" did not load; see the log.");
                return WindowExitCodes.NoScene;
            }
        }

        var frames = options.Frames ?? (options.ScreenshotPath is not null ? 3 : (int?)null);
        // Only a bench keeps its frames, made room for up front so that keeping them allocates nothing per frame.
        var samples = new List<BenchSample>(options.Bench ? Math.Min(frames ?? 1 << 16, 1 << 16) : 0);
        var done = 0;
        var exit = WindowExitCodes.Ok;
        while (!RL.WindowShouldClose() && !_world.App.QuitRequested)
        {
            var start = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            if (RL.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }
            else if (!RL.IsWindowFullscreen() && (RL.GetScreenWidth() != Windowed.Width || RL.GetScreenHeight() != Windowed.Height))
            {
                Windowed = Windowed with { Width = RL.GetScreenWidth(), Height = RL.GetScreenHeight() };
            }

            var wantShot = RL.IsKeyPressed(KeyboardKey.F12);
            _input.Poll();
            _world.Step();
            AudioListener.Of(_world).Sync(_world);
            var afterStep = Stopwatch.GetTimestamp();

            RL.BeginDrawing();
            var split = DrawFrame();
            done++;
            var last = frames is { } n && done >= n;
            if (wantShot)
            {
                SaveShot(NextShotPath());
            }

            if (last && options.ScreenshotPath is { } path && !SaveShot(path))
            {
                exit = WindowExitCodes.ScreenshotFailed;
            }

            var beforePresent = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            RemoveRaylibCapture();
            var end = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (options.Bench)
            {
                var t = _world.LastFrameTimings;
                samples.Add(new BenchSample(
                    Stopwatch.GetElapsedTime(start, end).TotalMilliseconds,
                    t.BehavioursMs,
                    t.PhysicsMs,
                    t.LateMs,
                    Stopwatch.GetElapsedTime(afterStep, end).TotalMilliseconds,
                    allocated,
                    split with { PresentMs = Stopwatch.GetElapsedTime(beforePresent, end).TotalMilliseconds }));
            }
            if (last)
            {
                break;
            }

            if (done == 1)
            {
                // The first frame sent the painted textures to the GPU: their pixels, and the garbage
                // of building the scene, go now, once, rather than sit in the heap for the whole play.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        }

        if (options.Bench)
        {
            PrintBench(samples, _renderer.LastStats);
        }

        return exit;
    }

    /// <summary>Draws the frame; returns how long each part took (presenting is measured by the caller).</summary>
    private DrawSplit DrawFrame()
    {
        var t0 = Stopwatch.GetTimestamp();
        var screen = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var cam = Camera.Main(_world);
        var top = cam?.SkyTop ?? new Rendering.Color(92, 148, 214);
        var horizon = cam?.Horizon ?? new Rendering.Color(196, 220, 236);
        RL.ClearBackground(new RColor(horizon.R, horizon.G, horizon.B, (byte)255));
        // The sky only down to the horizon: a camera looking down at the ground skips it.
        var skyHeight = SkyHeight(cam, screen.Y);
        if (skyHeight > 0)
        {
            _plain.Begin(opaque: true);
            RL.DrawRectangleGradientV(0, 0, (int)screen.X, skyHeight, new RColor(top.R, top.G, top.B, (byte)255), new RColor(horizon.R, horizon.G, horizon.B, (byte)255));
            _plain.End();
        }
        UiRenderer.DrawCanvases(_world, CanvasRenderMode.Camera, _painter, screen, _ui);
        _painter.Flush();
        Rlgl.DrawRenderBatchActive();
        var t1 = Stopwatch.GetTimestamp();
        _renderer.Draw(_world, screen);
        var t2 = Stopwatch.GetTimestamp();
        UiRenderer.DrawCanvases(_world, CanvasRenderMode.Overlay, _painter, screen, _ui);
        _painter.Flush();
        // Sent on now rather than when presenting, so that the split puts the canvases' shapes under ui_ms.
        Rlgl.DrawRenderBatchActive();
        var t3 = Stopwatch.GetTimestamp();
        DrawTopLayer(screen);
        Rlgl.DrawRenderBatchActive();
        var t4 = Stopwatch.GetTimestamp();
        return new DrawSplit(
            Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds,
            0);
    }

    private void DrawTopLayer(Vector2 screen)
    {
        // A copy only when there is something to draw: a drawer may leave the layer while drawing.
        var drawers = TopLayer.Of(_world).Drawers;
        if (drawers.Count == 0)
        {
            return;
        }

        foreach (var drawer in drawers.ToArray())
        {
            try
            {
                drawer.Draw(_painter, screen);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"Drawing {drawer.GetType().Name} failed: {ex.Message}");
            }
        }

        _painter.Flush();
    }

    /// <summary>Pixels from the top of the window to the horizon line (0.6 of the height without a camera).</summary>
    private static int SkyHeight(Camera? cam, float height)
    {
        if (cam is null)
        {
            return (int)(height * 0.6f);
        }

        var pitch = MathF.Asin(Math.Clamp(cam.Forward.Y, -1f, 1f));
        var halfFov = Math.Clamp(cam.FieldOfView, 5f, 170f) * MathF.PI / 360f;
        if (pitch + halfFov <= 0f)
        {
            return 0;
        }

        if (pitch - halfFov >= 0f)
        {
            return (int)height;
        }

        var horizon = height / 2f * (1f + (MathF.Tan(pitch) / MathF.Tan(halfFov)));
        return (int)Math.Clamp(MathF.Ceiling(horizon), 0f, height);
    }

    private bool SaveShot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }

            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            var ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (ok)
            {
                _world.Log.Info($"Screenshot saved to {path}");
                return true;
            }

            _world.Log.Error($"Saving the screenshot to {path} failed.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _world.Log.Error($"Saving the screenshot to {path} failed: {ex.Message}");
        }

        return false;
    }

    private string NextShotPath()
    {
        for (var i = 1; ; i++)
        {
            var p = Path.Combine(_dataDir, "screenshots", $"grainwick-{i:0000}.png");
            if (!File.Exists(p))
            {
                return p;
            }
        }
    }

    /// <summary>Raylib saves its own F12 capture into the working directory; ours goes to the data directory, so theirs goes.</summary>
    private void RemoveRaylibCapture()
    {
        if (!RL.IsKeyPressed(KeyboardKey.F12))
        {
            return;
        }

        var own = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{_raylibShots:000}.png");
        _raylibShots++;
        try
        {
            if (File.Exists(own))
            {
                File.Delete(own);
            }
        }
        catch (IOException)
        {
            // A stray file in the working directory is harmless.
        }
    }

    /// <summary>The window's size when not fullscreen, which fullscreen comes back to.</summary>
    public WindowSettings Windowed { get; set; } = new();

    /// <summary>What to keep for the next run.</summary>
    public WindowSettings Settings() => Windowed with { Fullscreen = RL.IsWindowFullscreen() };

    public void ToggleFullscreen()
    {
        if (RL.IsWindowFullscreen())
        {
            RL.ToggleFullscreen();
            RL.SetWindowSize(Windowed.Width, Windowed.Height);
            return;
        }

        var monitor = RL.GetCurrentMonitor();
        RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        RL.ToggleFullscreen();
    }

    private static void PrintBench(List<BenchSample> samples, (int Calls, int Instances, int Culled) stats) =>
        BenchReport.Write(samples, Console.Out, stats.Calls, stats.Instances, stats.Culled);

    public void Dispose()
    {
        _world.Scenes.SceneLoaded -= _onSceneLoaded;
        if (Current == this)
        {
            Current = null;
        }

        AudioListener.Of(_world).Backend = null;
        _audio.Dispose();
        _painter.Dispose();
        _plain.Dispose();
        _renderer.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
    }
}
