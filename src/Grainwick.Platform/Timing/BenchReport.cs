using System.Globalization;

namespace Grainwick.Platform.Timing;

/// <summary>
/// The frame-time figures of a bench, written the same way by the window and the headless run:
/// every frame that ran counts (no warm-up is left out), the 95th percentile is the nearest rank,
/// the median is the lower one, and the last line is always <c>median_frame_ms</c>, just after the
/// managed bytes allocated per frame over the steady frames (all but the first fifth, which warm up).
/// </summary>
public static class BenchReport
{
    /// <summary>Writes the figures; the draw counts are those of the last frame (0 headless).</summary>
    public static void Write(IReadOnlyList<BenchSample> samples, TextWriter output, int drawCalls = 0, int instances = 0, int culled = 0)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(output);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench_frames: {samples.Count}"));
        if (samples.Count == 0)
        {
            output.WriteLine("alloc_bytes_per_frame: 0");
            output.WriteLine("median_frame_ms: 0");
            return;
        }

        var sorted = samples.OrderBy(s => s.TotalMs).ToArray();
        var median = sorted[(sorted.Length - 1) / 2];
        var steadyFrom = samples.Count / 5;
        long allocated = 0;
        for (var i = steadyFrom; i < samples.Count; i++)
        {
            allocated += samples[i].AllocatedBytes;
        }

        // Rounded up: one stray allocation in a thousand frames still shows.
        var steady = samples.Count - steadyFrom;
        var perFrame = (allocated + steady - 1) / steady;
        var d = median.Draw;
        var p95 = sorted[Math.Clamp((int)Math.Ceiling(0.95 * sorted.Length) - 1, 0, sorted.Length - 1)];
        var other = Math.Max(0, median.TotalMs - median.BehavioursMs - median.PhysicsMs - median.LateMs - median.DrawMs);
        output.WriteLine(string.Create(c, $"p95_frame_ms: {p95.TotalMs:F4}"));
        output.WriteLine(string.Create(c, $"median_frame_split: behaviours_ms={median.BehavioursMs:F4} physics_ms={median.PhysicsMs:F4} late_ms={median.LateMs:F4} drawing_ms={median.DrawMs:F4} other_ms={other:F4}"));
        output.WriteLine(string.Create(c, $"median_draw_split: sky_ms={d.SkyMs:F4} scene_ms={d.SceneMs:F4} ui_ms={d.UiMs:F4} top_ms={d.TopMs:F4} present_ms={d.PresentMs:F4}"));
        output.WriteLine(string.Create(c, $"draw_stats: calls={drawCalls} instances={instances} culled={culled}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame: {perFrame}"));
        output.WriteLine(string.Create(c, $"median_frame_ms: {median.TotalMs:F4}"));
    }
}
