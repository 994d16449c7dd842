using System.Globalization;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;

namespace Grainwick;

/// <summary>What a headless run does: the buttons to click (by path, in order) come after the first frame.</summary>
internal sealed record HeadlessRun(string Scene, int Frames, bool Strict, bool Bench)
{
    public IReadOnlyList<string> Presses { get; init; } = [];
}

/// <summary>
/// Loads a scene and steps it on the fixed clock as fast as the machine allows, clicking the
/// buttons asked for through the user interface, then prints one summary line (and with --bench
/// the frame-time figures, the median last).
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>Frames a run with that many presses needs at least: the first frame, then two per click.</summary>
    public static int FramesFor(int presses) => presses == 0 ? 1 : 1 + (2 * presses);

    public static int Run(GameSession session, HeadlessRun run, ShutdownSignal shutdown, TextWriter output, TextWriter error)
    {
        // Only a bench keeps every frame's timings; a long plain run keeps a count.
        var timings = new List<BenchSample>(run.Bench ? Math.Min(run.Frames, 1 << 16) : 0);
        var framesRun = 0;
        var exceptions = 0;
        var interrupted = false;
        var failedPress = false;
        using (var world = session.CreateWorld(new FixedClock(), input: null))
        {
            shutdown.OnRequest = () => world.Dispatcher.Post(world.App.Quit);
            if (!world.Assets.HasScene(run.Scene))
            {
                error.WriteLine($"grainwick: {Cli.UnknownScene(world.Assets, run.Scene)}");
                return ExitCodes.Usage;
            }

            // Buttons take clicks headless as in the window.
            UiSystem.EnsureIn(world);

            try
            {
                world.Scenes.Load(run.Scene);
            }
            catch (Exception)
            {
                // The scene manager has logged what was wrong with the scene.
                return ExitCodes.Failure;
            }

            void StepOnce()
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                world.Step();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                framesRun++;
                if (run.Bench)
                {
                    timings.Add(BenchSample.Of(world.LastFrameTimings, allocated));
                }
            }

            var presses = new Queue<string>(run.Presses);
            while (framesRun < run.Frames)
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

                if (framesRun == 0 || presses.Count == 0)
                {
                    StepOnce();
                    continue;
                }

                var path = presses.Dequeue();
                if (UiClick.Click(world, path, StepOnce) is { } why)
                {
                    error.WriteLine($"grainwick: --press {path}: {why}.");
                    failedPress = true;
                    break;
                }

                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pressed={path} frame={framesRun}"));
            }

            exceptions = world.Lifecycle.ExceptionCount;
            shutdown.OnRequest = null;
        }

        // The world is unloaded and the store flushed before the summary, so the summary is the last output.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={framesRun} scene={run.Scene} behaviour_exceptions={exceptions}{(interrupted ? " interrupted" : "")}"));
        if (run.Bench)
        {
            BenchReport.Write(timings, output);
        }

        if (interrupted)
        {
            return ExitCodes.Interrupted;
        }

        return failedPress || (run.Strict && exceptions > 0) ? ExitCodes.Failure : ExitCodes.Ok;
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
