using System.Diagnostics;
using System.Globalization;
using Grainwick.Game;
using Grainwick.Platform.Core;
using Grainwick.Platform.Raylib;
using Grainwick.Platform.Services;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;

namespace Grainwick.Autoplay;

/// <summary>The levels an autoplay run plays, first to last.</summary>
internal readonly record struct LevelRange(int First, int Last)
{
    public int Count => Last - First + 1;

    /// <summary>Reads "A-B" or "N"; null with the reason when it is not a range of levels.</summary>
    public static LevelRange? Parse(string text, out string? error)
    {
        error = null;
        var parts = text.Split('-', 2);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
            || !int.TryParse(parts.Length == 2 ? parts[1] : parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var b))
        {
            error = $"--autoplay needs levels as A-B or N (such as 1-75), not '{text}'.";
            return null;
        }

        if (!LevelNumbering.IsLevel(a) || !LevelNumbering.IsLevel(b))
        {
            error = $"--autoplay plays levels 1 to {LevelNumbering.LastLevel}, not {text}.";
            return null;
        }

        if (a > b)
        {
            error = $"--autoplay {text}: the first level comes after the last.";
            return null;
        }

        return new LevelRange(a, b);
    }
}

/// <summary>What a whole run gave: one result per level played, and its wall time.</summary>
internal sealed record AutoplaySummary(IReadOnlyList<LevelResult> Levels, int Asked, double WallSeconds)
{
    public int Won => Levels.Count(l => l.Won);

    public double GameSeconds => Levels.Sum(l => l.GameSeconds);

    public void WriteTotals(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game_seconds: {GameSeconds:0.0}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"won: {Won}/{Asked}"));
    }
}

/// <summary>
/// Runs the autopilot over a range of levels: headless on the fixed clock as fast as the machine
/// allows, or in the window at the player's pace for a person to watch. Either way the game starts
/// at its first screen, as a player starts it, and the autopilot takes it from there.
/// </summary>
internal static class AutoplayRunner
{
    /// <summary>The scene the game starts in: the privacy notice and the loading dots, then the menu.</summary>
    public const string StartScene = "Splash";

    /// <summary>The scene the levels are played in.</summary>
    public const string Scene = "GamePlay";

    // A level that neither ends nor reports within this much wall time is stuck in the game.
    private static readonly TimeSpan LevelWallLimit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Plays the range headless; prints one line per level, then the totals. When the game is stuck
    /// (or the autopilot cannot go on) before the range is done, the game is started afresh, as a
    /// player would restart it, for the levels left.
    /// </summary>
    public static AutoplaySummary RunHeadless(Func<PilotInput, World> createWorld, LevelRange range, TextWriter output, Func<bool>? interrupted = null, Action<string>? trace = null)
    {
        var results = new List<LevelResult>();
        var wall = Stopwatch.StartNew();
        var next = range.First;
        while (next <= range.Last && !(interrupted?.Invoke() ?? false))
        {
            var input = new PilotInput();
            using var world = createWorld(input);
            var pilot = new Autopilot(input, next, range.Last, r =>
            {
                results.Add(r);
                output.WriteLine(r.Line());
                trace?.Invoke(Memory(r.Level));
            })
            {
                Trace = trace,
            };

            // Before the user interface, so that a press is seen in the frame it is made.
            world.AddSystem(pilot);
            UiSystem.EnsureIn(world);
            world.Scenes.Load(StartScene);
            var before = results.Count;
            var reported = results.Count;
            var since = Stopwatch.StartNew();
            while (!pilot.Finished && !(interrupted?.Invoke() ?? false))
            {
                world.Step();
                if (results.Count != reported)
                {
                    reported = results.Count;
                    since.Restart();
                }

                if (since.Elapsed > LevelWallLimit)
                {
                    var stuck = new LevelResult(pilot.Level, false, 0, 0, $"the game did not move on within {LevelWallLimit.TotalMinutes:0} minutes of wall time (last: {pilot.Doing})");
                    results.Add(stuck);
                    output.WriteLine(stuck.Line());
                    break;
                }
            }

            next = results.Count > before ? results[^1].Level + 1 : next + 1;
        }

        var summary = new AutoplaySummary(results, range.Count, wall.Elapsed.TotalSeconds);
        summary.WriteTotals(output);
        return summary;
    }

    /// <summary>Plays the range in the window; the window closes after the last level.</summary>
    public static int RunInWindow(Func<IClock, IInput, World> createWorld, LevelRange range, WindowRunOptions options, TextWriter output, Action<string>? trace = null)
    {
        var results = new List<LevelResult>();
        var wall = Stopwatch.StartNew();
        var code = WindowHost.Run(options, (clock, devices) =>
        {
            var input = new PilotInput(devices);
            var world = createWorld(clock, input);
            var pilot = new Autopilot(input, range.First, range.Last, r =>
            {
                results.Add(r);
                output.WriteLine(r.Line());
                trace?.Invoke(Memory(r.Level));
            })
            {
                Trace = trace,
            };
            world.AddSystem(pilot);
            world.AddSystem(new QuitWhenDone(pilot));
            return world;
        });
        var summary = new AutoplaySummary(results, range.Count, wall.Elapsed.TotalSeconds);
        summary.WriteTotals(output);
        // A picture ends the run wherever play is; only a whole run says whether every level was won.
        return code != WindowExitCodes.Ok || options.ScreenshotPath is not null ? code : summary.Won == range.Count ? 0 : 1;
    }

    // What the process holds after a level, for finding leaks across scene loads.
    private static string Memory(int level)
    {
        const double MB = 1024.0 * 1024.0;
        var managed = GC.GetTotalMemory(forceFullCollection: true) / MB;
        var working = Environment.WorkingSet / MB;
        var held = GC.GetGCMemoryInfo().TotalCommittedBytes / MB;

        // The collector keeps room for the next allocations beyond the live heap, as much as the
        // level allocated lately; a leak is what stays once it gives that back, as it does at
        // every scene switch.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var settled = Environment.WorkingSet / MB;
        var line = string.Create(CultureInfo.InvariantCulture, $"memory after level {level}: {working:0.0} MB working set, {managed:0.0} MB managed, {held:0.0} MB held by the collector; {settled:0.0} MB working set once it gave back its room");

        // Where that is: anonymous pages (heaps, the GL driver's buffers), mapped files (code) and
        // shared pages (compiled code); the C heap; what the GPU holds.
        if (ResidentMemory.Read() is { } rss)
        {
            line += string.Create(CultureInfo.InvariantCulture, $": {rss.Anonymous / MB:0.0} MB anonymous, {rss.Files / MB:0.0} MB files, {rss.Shared / MB:0.0} MB shared");
        }

        if (NativeHeap.Read() is { } heap)
        {
            line += string.Create(CultureInfo.InvariantCulture, $", C heap {heap.InUse / MB:0.0} MB in use and {heap.FreeKept / MB:0.0} MB free");
        }

        if (WindowHost.Resources() is { } gpu)
        {
            line += string.Create(CultureInfo.InvariantCulture, $", GPU {gpu.Textures} textures of {gpu.TextureBytes / MB:0.0} MB and {gpu.Buffers} group buffers of {gpu.BufferBytes / MB:0.00} MB");
        }

        return line;
    }

    /// <summary>Ends the window a moment after the autopilot is done, so the last dialog can be seen.</summary>
    private sealed class QuitWhenDone(Autopilot pilot) : IFrameSystem
    {
        private double? _doneAt;

        public FramePhase Phase => FramePhase.Late;

        public void Step(World world)
        {
            if (!pilot.Finished)
            {
                return;
            }

            _doneAt ??= world.Time.RealTime;
            if (world.Time.RealTime - _doneAt > 2.0)
            {
                world.App.Quit();
            }
        }
    }
}
