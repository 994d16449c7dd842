using System.Numerics;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Ui;

namespace Grainwick.Game.Tests.TestGround;

/// <summary>
/// A frame of steady play on the test ground makes no garbage: stepping the world, laying out and
/// drawing its canvases, and bringing the draw list up to date.
/// </summary>
public sealed class SteadyFrameTests
{
    [Theory]
    [InlineData("Sandbox")]
    [InlineData("SandboxHeavy")]
    public void Steady_frames_allocate_nothing(string scene)
    {
        using var host = TestGroundHost.Create();
        UiSystem.EnsureIn(host.World);
        host.LoadScene(scene);
        var list = new DrawList();
        var scratch = new UiScratch();
        var painter = new NullPainter();
        var screen = new Vector2(1280, 720);
        void Frame()
        {
            host.Step();
            list.Build(host.World, View.Of(host.World, screen.X / screen.Y));
            UiRenderer.DrawCanvases(host.World, CanvasRenderMode.Camera, painter, screen, scratch);
            UiRenderer.DrawCanvases(host.World, CanvasRenderMode.Overlay, painter, screen, scratch);
        }

        // Warm up: first frames, lists growing to size, one-off layouts.
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        // Garbage made every frame shows in every run of frames; a one-off (a shared pool refilled
        // while other tests run beside this one) shows in one run only, so one clean run of three proves it.
        var runs = new List<long>();
        for (var run = 0; run < 3 && (runs.Count == 0 || runs[^1] != 0); run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                Frame();
            }

            runs.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(runs[^1] == 0, $"bytes allocated in runs of 30 steady frames: {string.Join(", ", runs)}");
        Assert.True(list.Instances > 500);
    }

    private sealed class NullPainter : IUiPainter
    {
        public void SetClip(UiRect? clip)
        {
        }

        public void FillRect(UiRect rect, Color color)
        {
        }

        public void DrawTexture(string texture, UiRect rect, Vector4 uv, Color tint)
        {
        }

        public void FillRadial(UiRect rect, float fraction, string texture, Color tint)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float size, bool bold, Color color)
        {
        }

        public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size / 2f, size);
    }
}
