/*
 * Turns the argument list into one action, a game run, an autopilot run or a prefs command, and
 * returns its exit code. Run declares the options, parses them and invokes the matching action; a
 * game run is packed into a PlayRequest and goes to Play, which hands it on to Autoplay when
 * --autoplay is present. Both check how the options combine before they open a GameSession, so a
 * refused command line opens no store or log. One ShutdownSignal spans the whole call, and each
 * run hooks its world's quit to it. The window paths dispose the world first and the session after
 * it, because the world uses the session's store and log.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Grainwick.Autoplay;
using Grainwick.Game;
using Grainwick.Platform.Core;
using Grainwick.Platform.Raylib;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Timing;

namespace Grainwick;

/// <summary>The command line: play, run headless, read and write the saved progress.</summary>
internal static class Cli
{
    /// <summary>The scene the game starts in.</summary>
    public const string DefaultScene = "Splash";

    /// <summary>Frames of a headless run when --frames is not given (ten seconds of game time).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Runs the command line; <paramref name="assets"/> replaces the game's assets (for tests).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<IAssetSource>? assets = null)
    {
        // Recursive lets the option be given after the prefs subcommands too; their actions read
        // it just as the game run does.
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Where the progress, log and analytics files live",
            HelpName = "DIR",
            Recursive = true,
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window on the fixed clock, as fast as possible" };
        // The default factory makes this option yield a name even when it is not typed, so the
        // value alone cannot tell whether the player chose the scene; SceneGiven below answers
        // that.
        var scene = new Option<string>("--scene")
        {
            Description = "The scene to start in",
            HelpName = "NAME",
            DefaultValueFactory = _ => DefaultScene,
        };
        // It has no default factory: null means "not given", and Play then picks a count for
        // headless runs and passes the null on for window runs.
        var frames = new Option<int?>("--frames")
        {
            CustomParser = WholeNumber,
            Description = $"Stop after N frames (headless default {DefaultHeadlessFrames})",
            HelpName = "N",
        };
        var strict = new Option<bool>("--strict") { Description = "Headless: fail when any behaviour throws" };
        var bench = new Option<bool>("--bench") { Description = "Print frame-time figures at the end" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to FILE and exit", HelpName = "FILE" };
        var offline = new Option<bool>("--offline") { Description = "Play as if the machine had no network" };
        var level = new Option<int?>("--level")
        {
            CustomParser = WholeNumber,
            Description = "Play level N (1 to 75) with the stored tractor in --scene GamePlay (or a scene built on it)",
            HelpName = "N",
        };
        var panel = new Option<int?>("--panel")
        {
            CustomParser = WholeNumber,
            Description = "With --scene Menu: open the menu on panel N (2 garage, 3 mission screen, any other the main menu)",
            HelpName = "N",
        };
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random numbers", HelpName = "N", CustomParser = WholeNumber };
        var press = new Option<string[]>("--press")
        {
            Description = "Headless: click the button at PATH after the first frame, as a player would (repeat for more, in order)",
            HelpName = "PATH",
            DefaultValueFactory = _ => [],
        };

        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let the autopilot play levels A to B (such as 1-75) through the player's controls; headless or in the window",
            HelpName = "A-B",
        };

        var trace = new Option<bool>("--trace") { Description = "With --autoplay: write each step of the autopilot to the error output" };

        var root = new RootCommand("Grainwick: a tractor farming game.")
        {
            dataDir, headless, scene, frames, strict, bench, screenshot, offline, seed, press, level, panel, autoplay, trace,
        };

        var prefs = new Command("prefs", "Read and write the saved progress");
        var dump = new Command("dump", "Print every stored key=value, sorted by key");
        var getKey = new Argument<string>("KEY") { Description = "The key to read" };
        var get = new Command("get", "Print one stored value") { getKey };
        var setKey = new Argument<string>("KEY") { Description = "The key to write" };
        var setValue = new Argument<string>("VALUE") { Description = "An integer, or a float with --float" };
        var asFloat = new Option<bool>("--float") { Description = "Store VALUE as a float" };
        var set = new Command("set", "Store one value") { setKey, setValue, asFloat };
        prefs.Add(dump);
        prefs.Add(get);
        prefs.Add(set);
        root.Add(prefs);

        // Created before the parse and disposed when Run returns, so the signal handlers are in
        // place for the whole action.
        using var shutdown = new ShutdownSignal();
        root.SetAction(r =>
        {
            // SceneGiven looks at the parse result, not the value: typing "--scene Splash" and
            // leaving the option out both give "Splash", but only the second has an implicit
            // result. Autoplay needs the difference to refuse a scene that was typed.
            var run = new PlayRequest(
                r.GetValue(headless),
                r.GetValue(scene) ?? DefaultScene,
                r.GetValue(frames),
                r.GetValue(strict),
                r.GetValue(bench),
                r.GetValue(screenshot),
                r.GetValue(offline),
                r.GetValue(seed),
                r.GetValue(press) ?? [],
                r.GetValue(level))
            {
                Panel = r.GetValue(panel),
                Autoplay = r.GetValue(autoplay),
                SceneGiven = r.GetResult(scene) is { Implicit: false },
                Trace = r.GetValue(trace),
            };
            return Play(run, r.GetValue(dataDir), assets, shutdown, output, error);
        });
        // Reading never writes: dump and get leave the data directory exactly as they found it.
        dump.SetAction(r => WithStore(r.GetValue(dataDir), output, error, s => PrefsCommands.Dump(s, output), readOnly: true));
        get.SetAction(r => WithStore(r.GetValue(dataDir), output, error, s => PrefsCommands.Get(s, r.GetValue(getKey)!, output, error), readOnly: true));
        // The one prefs command that opens the store for writing. VALUE stays text here; Set
        // receives it together with the --float flag.
        set.SetAction(r => WithStore(r.GetValue(dataDir), output, error, s => PrefsCommands.Set(s, r.GetValue(setKey)!, r.GetValue(setValue)!, r.GetValue(asFloat), error)));

        try
        {
            // Parsing collects mistakes instead of throwing, including those WholeNumber adds, so
            // the actions run only on values that parsed.
            var parsed = root.Parse(args);
            if (parsed.Errors.Count > 0)
            {
                // Two missing arguments of one command come back as the same message twice.
                foreach (var message in parsed.Errors.Select(e => e.Message).Distinct(StringComparer.Ordinal))
                {
                    error.WriteLine($"grainwick: {message}");
                }

                error.WriteLine("Run 'grainwick --help' to see the commands and options.");
                return ExitCodes.Usage;
            }

            // The library's own exception handler is switched off so that an exception from an
            // action reaches the catch below and becomes one line and exit code 1.
            return parsed.Invoke(new InvocationConfiguration
            {
                Output = output,
                Error = error,
                EnableDefaultExceptionHandler = false,
            });
        }
        catch (Exception ex)
        {
            // Never a stack trace on the console: the message says what went wrong.
            error.WriteLine($"grainwick: {ex.GetType().Name}: {ex.Message}");
            return ExitCodes.Failure;
        }
    }

    private static int Play(PlayRequest run, string? dataDirOption, Func<IAssetSource>? assets, ShutdownSignal shutdown, TextWriter output, TextWriter error)
    {
        // This comes before the checks below because the autopilot has rules of its own, such as
        // --frames only together with --screenshot.
        if (run.Autoplay is not null)
        {
            return Autoplay(run, dataDirOption, assets, shutdown, output, error);
        }

        // A null count does not match "< 1", so leaving --frames out passes.
        if (run.Frames is < 1)
        {
            return Usage(error, "--frames must be 1 or more.");
        }

        if (string.IsNullOrWhiteSpace(run.Scene))
        {
            return Usage(error, "--scene must name a scene.");
        }

        if (run.Headless && run.Screenshot is not null)
        {
            return Usage(error, "--screenshot needs the window; drop --headless.");
        }

        if (!run.Headless && run.Strict)
        {
            return Usage(error, "--strict applies to --headless runs only.");
        }

        // Null means no picture was asked for, but an empty name is still a request, and
        // Path.GetFullPath would throw on it further down.
        if (run.Screenshot is { } shot && string.IsNullOrWhiteSpace(shot))
        {
            return Usage(error, "--screenshot needs a file name.");
        }

        if (run.Level is { } n)
        {
            if (!LevelNumbering.IsLevel(n))
            {
                return Usage(error, $"--level must be a level from 1 to {LevelNumbering.LastLevel}, not {n}.");
            }
        }

        if (run.Panel is not null && run.Scene != Splash.MenuScene)
        {
            return Usage(error, $"--panel applies to --scene {Splash.MenuScene} only.");
        }

        // In the window, presses are scheduled only to set up a picture; without --screenshot the
        // player does the clicking.
        if (run.Presses.Length > 0 && !run.Headless && run.Screenshot is null)
        {
            return Usage(error, "--press applies to --headless runs and to --screenshot runs only.");
        }

        if (Array.Exists(run.Presses, string.IsNullOrWhiteSpace))
        {
            return Usage(error, "--press needs the path of a button.");
        }

        // Each press takes two frames after the first one: three presses need 1 + 2 * 3 = 7, so
        // --frames 6 is refused. Only a count that was typed is checked, since the default is
        // raised to fit.
        if (run.Headless && run.Frames is { } asked && asked < HeadlessRunner.FramesFor(run.Presses.Length))
        {
            return Usage(error, $"--frames {asked} is too few for {run.Presses.Length} press(es): they need {HeadlessRunner.FramesFor(run.Presses.Length)} frames.");
        }

        // This source serves only to check the scene name early. The session gets the factory, not
        // this object, and calls it again for the world it builds.
        var source = (assets ?? DefaultAssets.Create)();
        if (!source.HasScene(run.Scene))
        {
            return Usage(error, UnknownScene(source, run.Scene));
        }

        if (!TryResolveDataDirectory(dataDirOption, error, out var dataDirectory))
        {
            return ExitCodes.Usage;
        }

        // Level and Panel travel in the options and are applied when CreateWorld builds the world.
        // The using closes the store and log after the run has ended, on every way out.
        using var session = GameSession.Open(new SessionOptions(dataDirectory, run.Offline, run.Seed, run.Headless, assets, run.Level) { Panel = run.Panel }, output, error, withAnalytics: true);
        if (run.Headless)
        {
            // Long press lists raise the default: 300 presses need 601 frames, one more than the
            // default 600.
            var headlessFrames = run.Frames ?? Math.Max(DefaultHeadlessFrames, HeadlessRunner.FramesFor(run.Presses.Length));
            return HeadlessRunner.Run(session, new HeadlessRun(run.Scene, headlessFrames, run.Strict, run.Bench) { Presses = run.Presses }, shutdown, output, error);
        }

        // Assigned inside the callback, so it is still null in the finally block if the window
        // fails before a world is made.
        World? world = null;
        try
        {
            return WindowHost.Run(
                new WindowRunOptions
                {
                    Scene = run.Scene,
                    Frames = run.Frames,
                    ScreenshotPath = run.Screenshot is null ? null : Path.GetFullPath(run.Screenshot),
                    Bench = run.Bench,
                    DataDirectory = dataDirectory,
                },
                (clock, input) =>
                {
                    world = session.CreateWorld(clock, input);
                    var w = world;
                    ScheduleWindowPresses(w, run.Presses);
                    // The handler runs on the signal's thread, so it posts Quit to the world's
                    // dispatcher instead of calling it directly. The store is then closed by the
                    // normal way out.
                    shutdown.OnRequest = () => w.Dispatcher.Post(w.App.Quit);
                    return world;
                });
        }
        finally
        {
            // Unhook before disposing, or a late signal could post to a world that is already
            // gone.
            shutdown.OnRequest = null;
            world?.Dispose();
        }
    }

    /// <summary>
    /// A screenshot of a dialog: each button is pressed in turn, a second of real time apart, so
    /// that the picture shows what the presses opened.
    /// </summary>
    private static void ScheduleWindowPresses(World world, string[] presses)
    {
        for (var i = 0; i < presses.Length; i++)
        {
            // The timer runs after the loop has ended, when the shared i equals presses.Length;
            // capturing presses[i] would index past the array, so the path is copied per turn.
            var path = presses[i];
            // Press 0 comes at 1 s, press 1 at 2 s and so on, which keeps the order given.
            world.Timers.After(1f + i, () =>
            {
                // No object at the path, an object without a Button and a press that is refused
                // all end in the same warning, and the run goes on. A headless run stops and fails
                // instead.
                if (world.Find(path)?.GetComponent<Platform.Ui.Button>() is not { } button || !button.Press())
                {
                    world.Log.Warning($"--press: no button to press at {path}.");
                }
            }, Platform.Timing.TimeKind.Real);
        }
    }

    /// <summary>
    /// Runs one prefs command on a session without analytics. The command's result becomes the exit
    /// code, and the session is disposed on return, so the command must not keep it.
    /// </summary>
    private static int WithStore(string? dataDirOption, TextWriter output, TextWriter error, Func<GameSession, int> command, bool readOnly = false)
    {
        if (!TryResolveDataDirectory(dataDirOption, error, out var dataDirectory))
        {
            return ExitCodes.Usage;
        }

        using var session = GameSession.Open(new SessionOptions(dataDirectory), output, error, withAnalytics: false, readOnly);
        return command(session);
    }

    private static bool TryResolveDataDirectory(string? option, TextWriter error, out string directory)
    {
        // Null means the option was not given and goes on to Resolve, but a blank value is a
        // mistake and is refused.
        if (option is not null && string.IsNullOrWhiteSpace(option))
        {
            error.WriteLine("grainwick: --data-dir must name a directory.");
            directory = "";
            return false;
        }

        try
        {
            // Only the exceptions that a malformed path brings are turned into a usage error;
            // others go up to Run's catch and give exit code 1.
            directory = DataDirectory.Resolve(option);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error.WriteLine($"grainwick: --data-dir: {ex.Message}");
            directory = "";
            return false;
        }
    }

    /// <summary>
    /// Parses the last token, with a leading sign and digits only: "-5" parses and is left to range
    /// checks, while "1,000", "5.0", " 5" and 3000000000 (too big for an int) add an error. The
    /// null returned then never reaches an action, because Run stops on parse errors.
    /// </summary>
    private static int? WholeNumber(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }

        var name = result.Parent is OptionResult o ? o.Option.Name : "the option";
        result.AddError($"{name} needs a whole number, not '{text}'.");
        return null;
    }

    /// <summary>Says that the scene does not exist and which ones do.</summary>
    internal static string UnknownScene(IAssetSource source, string name)
    {
        // HeadlessRunner uses this message too. With no scenes to list, the second half is left
        // out.
        var names = source.SceneNames;
        return names.Count == 0
            ? $"unknown scene \"{name}\"."
            : $"unknown scene \"{name}\"; the scenes are: {string.Join(", ", names)}.";
    }

    /// <summary>
    /// Returns the code as well as printing, so a failed check can be a single return statement.
    /// </summary>
    private static int Usage(TextWriter error, string message)
    {
        error.WriteLine($"grainwick: {message}");
        return ExitCodes.Usage;
    }

    private static int Autoplay(PlayRequest run, string? dataDirOption, Func<IAssetSource>? assets, ShutdownSignal shutdown, TextWriter output, TextWriter error)
    {
        // Parse gives either a range or a reason, so why is set whenever this branch is taken.
        if (LevelRange.Parse(run.Autoplay!, out var why) is not { } range)
        {
            return Usage(error, why!);
        }

        // Typing the runner's own scene is accepted; any other typed scene is refused. A default
        // scene does not count as typed.
        if ((run.SceneGiven && run.Scene != AutoplayRunner.Scene) || run.Level is not null || run.Panel is not null || run.Presses.Length > 0)
        {
            return Usage(error, "--autoplay plays the levels itself: it takes no --scene, --level, --panel or --press.");
        }

        // The first test is true when exactly one of the two is given. Both together pass in the
        // window and are refused headless; neither passes everywhere.
        if ((run.Screenshot is null) != (run.Frames is null) || (run.Screenshot is not null && run.Headless))
        {
            return Usage(error, "--autoplay takes --screenshot FILE and --frames N together, in the window: the picture of frame N.");
        }

        var source = (assets ?? DefaultAssets.Create)();
        // The run begins in one scene and plays in the other, so both are checked now rather than
        // failing after the menus.
        foreach (var needed in new[] { AutoplayRunner.StartScene, AutoplayRunner.Scene })
        {
            if (!source.HasScene(needed))
            {
                return Usage(error, UnknownScene(source, needed));
            }
        }

        if (!TryResolveDataDirectory(dataDirOption, error, out var dataDirectory))
        {
            return ExitCodes.Usage;
        }

        // The console keeps to the autopilot's lines and the game's warnings; the log file has the rest.
        using var session = GameSession.Open(new SessionOptions(dataDirectory, run.Offline, run.Seed, run.Headless, assets), output, error, withAnalytics: true, console: LogLevel.Warning);
        if (run.Headless)
        {
            // The null level keeps CreateWorld from presetting one: the autopilot reaches its
            // first level through the menus.
            var summary = AutoplayRunner.RunHeadless(input => session.CreateWorld(new FixedClock(), input, level: null), range, output, () => shutdown.IsRequested, run.Trace ? error.WriteLine : null);
            // Checked before the score, because a run cut short has fewer wins and would otherwise
            // be reported as a failure.
            if (shutdown.IsRequested)
            {
                return ExitCodes.Interrupted;
            }

            // Success needs every level of the range won; one lost or locked level makes the exit
            // code 1.
            return summary.Won == range.Count ? ExitCodes.Ok : ExitCodes.Failure;
        }

        World? world = null;
        try
        {
            return AutoplayRunner.RunInWindow(
                (clock, input) =>
                {
                    // A picture of frame N shows the same moment of play however fast the window draws.
                    world = session.CreateWorld(run.Screenshot is null ? clock : new FixedClock(), input, level: null);
                    var w = world;
                    // Same hand-over as in Play: the signal's thread only posts, and the world
                    // quits from its own dispatcher.
                    shutdown.OnRequest = () => w.Dispatcher.Post(w.App.Quit);
                    return world;
                },
                range,
                new WindowRunOptions
                {
                    Scene = AutoplayRunner.StartScene,
                    Bench = run.Bench,
                    DataDirectory = dataDirectory,
                    Frames = run.Frames,
                    ScreenshotPath = run.Screenshot is null ? null : Path.GetFullPath(run.Screenshot),
                },
                output,
                run.Trace ? error.WriteLine : null);
        }
        finally
        {
            // As in Play, the hook goes first, then the world, and the session's using closes the
            // store last.
            shutdown.OnRequest = null;
            world?.Dispose();
        }
    }

    /// <summary>
    /// The parsed options of one game run. Null in a nullable member means the option was not
    /// given, which the checks rely on; Presses is empty rather than null.
    /// </summary>
    private sealed record PlayRequest(bool Headless, string Scene, int? Frames, bool Strict, bool Bench, string? Screenshot, bool Offline, int? Seed, string[] Presses, int? Level)
    {
        /// <summary>
        /// The range as typed, such as "1-75"; any non-null text, even a blank one, selects the
        /// autopilot, and LevelRange.Parse judges it there.
        /// </summary>
        public string? Autoplay { get; init; }

        public bool SceneGiven { get; init; }

        public bool Trace { get; init; }

        public int? Panel { get; init; }
    }
}
