namespace Grainwick.Tests;

/// <summary>The bench figures both the window and the headless run print, in one layout.</summary>
internal static class BenchLayout
{
    public static void AssertFigures(string[] lines, int frames, bool headless)
    {
        Assert.Equal(5, lines.Length);
        Assert.Equal($"bench_frames: {frames}", lines[0]);
        Assert.Matches(@"^p95_frame_ms: \d+\.\d{4}$", lines[1]);
        Assert.Matches(
            headless
                ? @"^median_frame_split: behaviours_ms=\d+\.\d{4} physics_ms=\d+\.\d{4} late_ms=\d+\.\d{4} drawing_ms=0\.0000 other_ms=\d+\.\d{4}$"
                : @"^median_frame_split: behaviours_ms=\d+\.\d{4} physics_ms=\d+\.\d{4} late_ms=\d+\.\d{4} drawing_ms=\d+\.\d{4} other_ms=\d+\.\d{4}$",
            lines[2]);
        Assert.Matches(headless ? @"^draw_stats: calls=0 instances=0 culled=0$" : @"^draw_stats: calls=\d+ instances=\d+ culled=\d+$", lines[3]);
        Assert.Matches(@"^median_frame_ms: \d+\.\d{4}$", lines[4]);
    }
}
