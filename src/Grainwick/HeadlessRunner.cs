using System.Globalization;
using Grainwick.Platform.Core;
using Grainwick.Platform.Timing;

namespace Grainwick;

/// <summary>What a headless run does.</summary>
internal sealed record HeadlessRun(string Scene, int Frames, bool Strict, bool Bench);

/// <summary>
/// Loads a scene and steps it on the fixed clock as fast as the machine allows, then prints one
/// summary line (and with --bench the frame-time figures, the median last).
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(GameSession session, HeadlessRun run, ShutdownSignal shutdown, TextWriter output, TextWriter error)
    {
        // Only a bench keeps every frame's timings; a long plain run keeps a count.
        var timings = new List<FrameTimings>(run.Bench ? Math.Min(run.Frames, 1 << 16) : 0);
        var framesRun = 0;
        var exceptions = 0;
        var interrupted = false;
        using (var world = session.CreateWorld(new FixedClock(), input: null))
        {
            shutdown.OnRequest = () => world.Dispatcher.Post(world.App.Quit);
            if (!world.Assets.HasScene(run.Scene))
            {
                error.WriteLine($"grainwick: unknown scene \"{run.Scene}\".");
                return ExitCodes.Usage;
            }

            try
            {
                world.Scenes.Load(run.Scene);
            }
            catch (Exception)
            {
                // The scene manager has logged what was wrong with the scene.
                return ExitCodes.Failure;
            }

            for (var i = 0; i < run.Frames; i++)
            {
                if (shutdown.IsRequested)
                {
                    interrupted = true;
                    break;
                }

                if (world.App.QuitRequested)
                {
                    break;
                }

                world.Step();
                framesRun++;
                if (run.Bench)
                {
                    timings.Add(world.LastFrameTimings);
                }
            }

            exceptions = world.Lifecycle.ExceptionCount;
            shutdown.OnRequest = null;
        }

        // The world is unloaded and the store flushed before the summary, so the summary is the last output.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={framesRun} scene={run.Scene} behaviour_exceptions={exceptions}{(interrupted ? " interrupted" : "")}"));
        if (run.Bench && timings.Count > 0)
        {
            WriteBench(timings, output);
        }

        if (interrupted)
        {
            return ExitCodes.Interrupted;
        }

        return run.Strict && exceptions > 0 ? ExitCodes.Failure : ExitCodes.Ok;
    }

    /// <summary>The 95th percentile, the median frame's split, and the median frame time as the last line.</summary>
    internal static void WriteBench(IReadOnlyList<FrameTimings> timings, TextWriter output)
    {
        var sorted = timings.OrderBy(t => t.TotalMs).ToArray();
        var p95 = sorted[Math.Clamp((int)Math.Ceiling(0.95 * sorted.Length) - 1, 0, sorted.Length - 1)];
        var median = sorted[(sorted.Length - 1) / 2];
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"p95_frame_ms: {p95.TotalMs:F4}"));
        output.WriteLine(string.Create(c, $"median_frame_split: behaviours_ms={median.BehavioursMs:F4} physics_ms={median.PhysicsMs:F4} late_ms={median.LateMs:F4} drawing_ms=0"));
        output.WriteLine(string.Create(c, $"median_frame_ms: {median.TotalMs:F4}"));
    }
}

/// <summary>The app's exit codes.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run failed: a scene did not load, progress could not be saved, or --strict saw an exception.</summary>
    public const int Failure = 1;

    /// <summary>The command line or its values were wrong.</summary>
    public const int Usage = 2;

    /// <summary>Stopped by Ctrl+C or a termination request (after saving).</summary>
    public const int Interrupted = 130;
}
