/*
 * Checks the seven lines of bench figures for count, order and number format, holding windowed and
 * headless runs to one layout; callers cut those lines out of the output before passing them in.
 */
namespace Grainwick.Tests;

/// <summary>The bench figures both the window and the headless run print, in one layout.</summary>
internal static class BenchLayout
{
    /// <summary>How many lines the figures take, the median last.</summary>
    public const int Lines = 7;

    /// <summary>
    /// Only the frame count is compared by value, as timings differ from run to run. A headless run
    /// draws nothing, so its drawing figures must be exactly zero, while a windowed run may show
    /// any number with four decimals, or whole numbers for the draw counts.
    /// </summary>
    public static void AssertFigures(string[] lines, int frames, bool headless)
    {
        Assert.Equal(Lines, lines.Length);
        Assert.Equal($"bench_frames: {frames}", lines[0]);
        Assert.Matches(@"^p95_frame_ms: \d+\.\d{4}$", lines[1]);
        Assert.Matches(
            headless
                ? @"^median_frame_split: behaviours_ms=\d+\.\d{4} physics_ms=\d+\.\d{4} late_ms=\d+\.\d{4} drawing_ms=0\.0000 other_ms=\d+\.\d{4}$"
                : @"^median_frame_split: behaviours_ms=\d+\.\d{4} physics_ms=\d+\.\d{4} late_ms=\d+\.\d{4} drawing_ms=\d+\.\d{4} other_ms=\d+\.\d{4}$",
            lines[2]);
        Assert.Matches(
            headless
                ? @"^median_draw_split: sky_ms=0\.0000 scene_ms=0\.0000 ui_ms=0\.0000 top_ms=0\.0000 present_ms=0\.0000$"
                : @"^median_draw_split: sky_ms=\d+\.\d{4} scene_ms=\d+\.\d{4} ui_ms=\d+\.\d{4} top_ms=\d+\.\d{4} present_ms=\d+\.\d{4}$",
            lines[3]);
        Assert.Matches(headless ? @"^draw_stats: calls=0 instances=0 culled=0$" : @"^draw_stats: calls=\d+ instances=\d+ culled=\d+$", lines[4]);
        Assert.Matches(@"^alloc_bytes_per_frame: \d+$", lines[5]);
        Assert.Matches(@"^median_frame_ms: \d+\.\d{4}$", lines[6]);
    }
}
