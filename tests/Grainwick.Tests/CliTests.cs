/*
 * Drives the command line through Cli.Run in the test process and checks exit codes, console text
 * and the files left in a temporary data directory. Most tests go through Run and RunIn, which add
 * the data directory and supply TestScenes, whose small scenes throw, quit or count clicks at
 * known frames. Those behaviours write to the store, so a later "prefs get" on the same directory
 * shows what the run did and that it was saved. The tests expect exit code 2 for bad usage and 1
 * for a command that was understood but failed. Two tests leave TestScenes out and use the game's
 * own assets.
 */
using System.Numerics;
using System.Text.Json;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Tests.Storage;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;

namespace Grainwick.Tests;

/// <summary>The app's command line, run in-process with its own data directory.</summary>
public sealed class CliTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with a
    /// directory of its own, and the runs within one test share it.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Prefs_set_get_and_dump_round_trip_through_the_store_file()
    {
        // Each Run opens the store anew, so a value read by a later command has been through the
        // file.
        Assert.Equal(0, Run("prefs", "set", "TotalScore", "250").Code);
        Assert.Equal(0, Run("prefs", "set", "Volume", "0.5", "--float").Code);
        Assert.Equal(0, Run("prefs", "set", "Unlocked10", "1").Code);
        Assert.Equal(0, Run("prefs", "set", "Unlocked2", "0").Code);
        Assert.Equal(0, Run("prefs", "set", "lvl_lockstate1", "-3").Code);
        Assert.Equal(0, Run("prefs", "set", "Music", "1", "--float").Code);

        Assert.Equal(new Result(0, "250\n", ""), Run("prefs", "get", "TotalScore"));
        Assert.Equal(new Result(0, "0.5\n", ""), Run("prefs", "get", "Volume"));
        Assert.Equal(new Result(0, "-3\n", ""), Run("prefs", "get", "lvl_lockstate1"));
        // The dump is in ordinal order: "Unlocked10" comes before "Unlocked2" because '1' sorts
        // before '2', and "lvl_lockstate1" is last because lower case sorts after upper case.
        Assert.Equal(
            new Result(0, "Music=1\nTotalScore=250\nUnlocked10=1\nUnlocked2=0\nVolume=0.5\nlvl_lockstate1=-3\n", ""),
            Run("prefs", "dump"));

        // The file itself holds the kinds: the game reads "Music" back as a float.
        using var store = Assert.IsType<SqliteStore>(SqliteStore.Open(_dir.Path, new Grainwick.Platform.Services.Log()));
        // Music was set with --float but prints as "1", the same text an integer would give, so
        // the kind has to be checked in the store itself.
        Assert.True(store.Entries().Single(kv => kv.Key == "Music").Value.IsFloat);
        Assert.False(store.Entries().Single(kv => kv.Key == "TotalScore").Value.IsFloat);
    }

    /// <summary>
    /// A key that was never set is no error: the command prints the default 0 and succeeds.
    /// </summary>
    [Fact]
    public void Getting_a_missing_key_prints_zero()
    {
        var result = Run("prefs", "get", "GameRated");
        Assert.Equal(0, result.Code);
        Assert.Equal("0\n", result.Out);
    }

    /// <summary>
    /// Each row holds the arguments and a fragment of the expected error. 99999999999 is above the
    /// 32-bit limit of 2147483647, and 1e40 is above the largest float, about 3.4e38. Two presses
    /// need 5 frames because they land on frames 3 and 5, so 4 frames are refused before the run
    /// starts.
    /// </summary>
    public static TheoryData<string[], string> BadInput => new()
    {
        { ["prefs", "set", "TotalScore", "lots"], "not a 32-bit integer" },
        { ["prefs", "set", "TotalScore", "1.5"], "not a 32-bit integer" },
        { ["prefs", "set", "TotalScore", "99999999999"], "not a 32-bit integer" },
        { ["prefs", "set", "Volume", "loud", "--float"], "not a finite float" },
        { ["prefs", "set", "Volume", "1e40", "--float"], "not a finite float" },
        { ["prefs", "set", "Volume", "NaN", "--float"], "not a finite float" },
        { ["prefs", "set", "", "1"], "key must not be empty" },
        { ["prefs", "set", "a=b", "1"], "'='" },
        { ["prefs", "set", "TotalScore"], "Required argument missing" },
        { ["prefs", "get"], "Required argument missing" },
        { ["prefs", "wipe"], "wipe" },
        { ["--headless", "--frames", "0"], "--frames must be 1 or more" },
        { ["--headless", "--frames", "many"], "--frames needs a whole number" },
        { ["--headless", "--seed", "x"], "--seed needs a whole number" },
        { ["--headless", "--screenshot", "shot.png"], "--screenshot needs the window" },
        { ["--strict"], "--strict applies to --headless" },
        { ["--headless", "--scene", "Nope", "--frames", "3"], "unknown scene \"Nope\"; the scenes are: Broken, Buttons, Quitter, Spin." },
        { ["--scene", "Nope", "--frames", "3"], "unknown scene \"Nope\"; the scenes are: Broken, Buttons, Quitter, Spin." },
        { ["--press", "/Canvas/Go"], "--press applies to --headless" },
        { ["--headless", "--press", " "], "--press needs the path" },
        { ["--headless", "--scene", "Buttons", "--frames", "4", "--press", "/Canvas/Go", "--press", "/Canvas/Go"], "--frames 4 is too few for 2 press(es): they need 5 frames" },
        { ["--no-such-option"], "--no-such-option" },
        { ["--headless", "--scene", "Spin", "--panel", "2"], "--panel applies to --scene Menu only" },
        { ["--headless", "--scene", "Menu", "--panel", "two"], "--panel needs a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_a_clear_error_with_a_usage_exit_code_and_changes_nothing(string[] args, string message)
    {
        // Gives the store known content, so that the dump at the end can show the failed command
        // left it alone.
        Assert.Equal(0, Run("prefs", "set", "TotalScore", "5").Code);

        var result = Run(args);

        Assert.Equal(2, result.Code);
        Assert.Contains(message, result.Err, StringComparison.Ordinal);
        // Lines of a .NET stack trace start with this text, so its absence means the user sees a
        // message and not a trace.
        Assert.DoesNotContain("   at ", result.Err, StringComparison.Ordinal);
        Assert.Equal("", result.Out);
        Assert.Equal("TotalScore=5\n", Run("prefs", "dump").Out);
    }

    [Fact]
    public void An_empty_data_directory_is_refused()
    {
        // Calls Cli.Run directly because RunIn would add a second --data-dir of its own.
        var result = Cli.Run(["--data-dir", "", "prefs", "dump"], new StringWriter(), new StringWriter());
        Assert.Equal(2, result);
    }

    [Fact]
    public void Setting_a_value_where_it_cannot_be_saved_fails()
    {
        // An ordinary file stands where the parent directory should be, so the data directory
        // cannot be created beneath it. The arguments themselves are valid, hence exit code 1 and
        // not 2.
        var blocker = _dir.File("file");
        File.WriteAllText(blocker, "");

        var result = RunIn(Path.Combine(blocker, "data"), "prefs", "set", "TotalScore", "5");

        Assert.Equal(1, result.Code);
        Assert.Contains("nothing was saved", result.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_corrupt_progress_file_reads_as_defaults_with_one_warning()
    {
        File.WriteAllText(_dir.File("progress.db"), "garbage that is no database, garbage that is no database");

        var result = Run("prefs", "dump");

        // The result's own Err is put into the expected value, so this line checks just the code
        // and the empty output; the warning is counted below.
        Assert.Equal(new Result(0, "", result.Err), result);
        Assert.Single(result.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Reading only looks: the game's next start is the one that keeps the file aside.
        Assert.Equal(["progress.db"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_headless_run_steps_the_scene_counts_exceptions_and_saves_at_exit()
    {
        var result = Run("--headless", "--scene", "Spin", "--frames", "10");

        Assert.Equal(0, result.Code);
        // Spinner throws on frame 3 only and the run carries on, so all ten frames count and there
        // is one exception.
        Assert.Equal("frames=10 scene=Spin behaviour_exceptions=1", Lines(result.Out)[^1]);
        Assert.Contains("Exception in Spinner.Update on /Spinner: InvalidOperationException: frame three", result.Err, StringComparison.Ordinal);
        Assert.Equal("10\n", Run("prefs", "get", "spins").Out);
        Assert.Equal("1\n", Run("prefs", "get", "online").Out);

        // The game's lines reach the log file as written.
        var logLines = File.ReadAllLines(_dir.File("grainwick.log"));
        Assert.Contains("info  Level 3Completed", logLines);
        Assert.Contains(logLines, l => l.StartsWith("error Exception in Spinner.Update", StringComparison.Ordinal));

        // The stack trace is in the file for whoever debugs it, never on the console.
        Assert.Contains(logLines, l => l.Contains("   at ", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", result.Err + result.Out, StringComparison.Ordinal);

        var analytics = File.ReadAllLines(_dir.File("analytics.jsonl"));
        using var json = JsonDocument.Parse(Assert.Single(analytics));
        Assert.Equal("LevelComplete", json.RootElement.GetProperty("name").GetString());
        Assert.Equal(4, json.RootElement.GetProperty("values").GetProperty("GamePlay").GetInt32());
    }

    /// <summary>
    /// Ten frames pass frame 3, where Spinner throws, while two frames end before it and so succeed
    /// even with --strict.
    /// </summary>
    [Fact]
    public void Strict_turns_a_behaviour_exception_into_a_failing_exit_code()
    {
        Assert.Equal(1, Run("--headless", "--strict", "--scene", "Spin", "--frames", "10").Code);
        Assert.Equal(0, Run("--headless", "--strict", "--scene", "Spin", "--frames", "2").Code);
    }

    /// <summary>
    /// Spinner stores the network state and one random roll on its first frame. The second run
    /// overwrites both in the same store, so equal rolls mean the seed alone decided the number,
    /// whether offline or not.
    /// </summary>
    [Fact]
    public void Offline_and_seed_reach_the_world()
    {
        Run("--headless", "--scene", "Spin", "--frames", "1", "--offline", "--seed", "7");
        Assert.Equal("0\n", Run("prefs", "get", "online").Out);
        var first = Run("prefs", "get", "roll").Out;

        Run("--headless", "--scene", "Spin", "--frames", "1", "--seed", "7");
        Assert.Equal(first, Run("prefs", "get", "roll").Out);
    }

    [Fact]
    public void A_headless_run_ends_when_the_game_quits()
    {
        var result = Run("--headless", "--scene", "Quitter", "--frames", "100");
        Assert.Equal(0, result.Code);
        // The frame that calls Quit is still completed and counted, so the run reports 4 of the
        // 100 frames asked for.
        Assert.Equal("frames=4 scene=Quitter behaviour_exceptions=0", Lines(result.Out)[^1]);
    }

    [Fact]
    public void Prefs_set_without_its_arguments_says_so_once()
    {
        var result = Run("prefs", "set");

        Assert.Equal(2, result.Code);
        // Both the key and the value are missing, yet the message must appear on one line only.
        Assert.Single(Lines(result.Err), l => l.Contains("Required argument missing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(50)]
    public void Bench_counts_the_frames_asked_for_and_prints_the_shared_figures(int frames)
    {
        var result = Run("--headless", "--bench", "--scene", "Spin", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(0, result.Code);
        var lines = Lines(result.Out);
        // The run's summary stands directly above the bench figures, so it is the eighth line from
        // the end. A run of one frame never reaches the exception on frame 3, while 7 and 50 do.
        Assert.Equal($"frames={frames} scene=Spin behaviour_exceptions={(frames >= 3 ? 1 : 0)}", lines[^(BenchLayout.Lines + 1)]);
        BenchLayout.AssertFigures(lines[^BenchLayout.Lines..], frames, headless: true);
    }

    /// <summary>
    /// Samples run from 20 ms down to 1 ms, so the report has to sort them. The 95th percentile is
    /// rank 0.95 * 20 = 19, giving 19 ms, and the lower of the two middle values is 10 ms. The
    /// splits are those of that 10 ms frame: behaviours 10 / 2 = 5, the next three 10 / 8 = 1.25
    /// each, and 1.25 left over as other. Allocation is 17 bytes over 16 steady frames, about 1.06,
    /// rounded up to 2.
    /// </summary>
    [Fact]
    public void The_bench_figures_are_the_nearest_rank_percentile_and_the_lower_median()
    {
        // The first four frames warm up and allocate a lot; of the sixteen steady ones one allocates 17 bytes.
        var timings = Enumerable.Range(1, 20).Reverse()
            .Select((i, n) => new BenchSample(i, i / 2.0, i / 8.0, i / 8.0, i / 8.0, n < 4 ? 100_000 : n == 10 ? 17 : 0, new DrawSplit(i / 16.0, i / 32.0, 0, 0, i / 32.0)))
            .ToList();
        var output = new StringWriter { NewLine = "\n" };

        BenchReport.Write(timings, output, drawCalls: 3, instances: 40, culled: 5);

        Assert.Equal(
            "bench_frames: 20\np95_frame_ms: 19.0000\n"
            + "median_frame_split: behaviours_ms=5.0000 physics_ms=1.2500 late_ms=1.2500 drawing_ms=1.2500 other_ms=1.2500\n"
            + "median_draw_split: sky_ms=0.6250 scene_ms=0.3125 ui_ms=0.0000 top_ms=0.0000 present_ms=0.3125\n"
            + "draw_stats: calls=3 instances=40 culled=5\nalloc_bytes_per_frame: 2\nmedian_frame_ms: 10.0000\n",
            output.ToString());
    }

    [Fact]
    public void A_headless_run_clicks_the_buttons_asked_for_in_order_through_the_user_interface()
    {
        // The first press gives a full path and the second a bare name; both must find the same
        // button.
        var result = Run("--headless", "--scene", "Buttons", "--frames", "8", "--press", "/Canvas/Go", "--press", "Go");

        Assert.Equal(0, result.Code);
        Assert.Equal(["pressed=/Canvas/Go frame=3", "pressed=Go frame=5", "frames=8 scene=Buttons behaviour_exceptions=0"], Lines(result.Out));
        Assert.Equal("2\n", Run("prefs", "get", "clicks").Out);
    }

    /// <summary>
    /// The bad press stands between two good ones. The first click counts, the bad one ends the run
    /// with code 1, and the third never happens, so the store holds one click.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Stuck", "/Canvas/Stuck cannot be clicked: it is not interactable")]
    [InlineData("/Canvas/Hidden/Inner", "/Canvas/Hidden/Inner cannot be clicked: it is inactive (/Canvas/Hidden is switched off)")]
    [InlineData("/Canvas/Missing", "there is no object /Canvas/Missing in the loaded scenes")]
    public void A_press_that_a_real_click_would_not_land_fails_the_run_with_the_reason(string path, string reason)
    {
        var result = Run("--headless", "--scene", "Buttons", "--frames", "8", "--press", "/Canvas/Go", "--press", path, "--press", "/Canvas/Go");

        Assert.Equal(1, result.Code);
        Assert.Contains($"grainwick: --press {path}: {reason}.", result.Err, StringComparison.Ordinal);
        Assert.Equal("1\n", Run("prefs", "get", "clicks").Out);
    }

    /// <summary>
    /// TestScenes lists "Broken" among its scenes, so the name is accepted and the failure comes
    /// later, from BuildScene. That makes it a failed run with code 1, not a usage error with code
    /// 2.
    /// </summary>
    [Fact]
    public void A_scene_that_fails_to_load_fails_the_run_with_the_loader_s_message()
    {
        var result = Run("--headless", "--scene", "Broken", "--frames", "3");

        Assert.Equal(1, result.Code);
        Assert.Contains("Loading scene Broken failed: Broken: object /Root: field Spin.speed: not a number", result.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Err, StringComparison.Ordinal);
    }

    /// <summary>
    /// A press fails the run when its button is inactive or missing, so exit code 0 shows that the
    /// panel holding this button was open.
    /// </summary>
    [Theory]
    [InlineData("2", "/GarageControls/Back")]
    [InlineData("3", "/Canvas/MissionPanel/Back")]
    [InlineData("7", "/Canvas/MenuPanel/Buttons/Play")]
    public void The_menu_opens_on_the_panel_asked_for(string panel, string button)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // No asset factory is passed, so the Menu scene comes from the game's own assets and not
        // from TestScenes.
        var code = Cli.Run(["--headless", "--strict", "--scene", "Menu", "--panel", panel, "--frames", "120", "--press", button, "--data-dir", _dir.Path], output, error);

        // Passing the error text as the message makes a failure show why the run stopped, which
        // comparing the codes alone would not.
        Assert.True(code == 0, error.ToString());
    }

    [Fact]
    public void The_game_s_own_assets_refuse_an_unknown_scene()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Cli.Run(["--headless", "--scene", "NoSuchScene", "--frames", "1", "--data-dir", _dir.Path], output, error);

        Assert.Equal(2, code);
        Assert.Contains("unknown scene \"NoSuchScene\"", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The same signal goes to the scene and to the runner: Spinner requests the stop during frame
    /// 6, and the runner finishes that frame before it ends. The summary therefore shows six
    /// frames, with the exception from frame 3 still counted.
    /// </summary>
    [Fact]
    public void A_stop_request_ends_the_run_after_its_frame_and_still_saves()
    {
        using var shutdown = new ShutdownSignal();
        var output = new StringWriter { NewLine = "\n" };
        var options = new SessionOptions(_dir.Path, Assets: () => new TestScenes(shutdown));
        // The session is closed at the end of this block, before "prefs get" opens the same store
        // to check what was saved.
        using (var session = GameSession.Open(options, output, output, withAnalytics: false))
        {
            var code = HeadlessRunner.Run(session, new HeadlessRun("Spin", 100, Strict: false, Bench: false), shutdown, output, output);
            Assert.Equal(130, code);
        }

        Assert.Equal("frames=6 scene=Spin behaviour_exceptions=1 interrupted", Lines(output.ToString())[^1]);
        Assert.Equal("6\n", Run("prefs", "get", "spins").Out);
    }

    /// <summary>
    /// Empty entries are dropped, so that the last element is the last printed line and not the
    /// empty text after its newline.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private Result Run(params string[] args) => RunIn(_dir.Path, args);

    /// <summary>
    /// Adds the data directory after the caller's arguments. Both writers use "\n" as their
    /// newline, so the expected texts match on every platform.
    /// </summary>
    private static Result RunIn(string dataDir, params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = Cli.Run([.. args, "--data-dir", dataDir], output, error, () => new TestScenes());
        return new Result(code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Being a record, it compares by value, which lets a test check code, output and errors in one
    /// assertion.
    /// </summary>
    private sealed record Result(int Code, string Out, string Err);

    /// <summary>Two small scenes made in code, so that these tests need no scene files.</summary>
    private sealed class TestScenes(ShutdownSignal? stopAtSix = null) : IAssetSource
    {
        public bool HasScene(string name) => SceneNames.Contains(name);

        /// <summary>
        /// The unknown-scene rows in BadInput expect these names in this order, so a new scene here
        /// means changing those messages too.
        /// </summary>
        public IReadOnlyList<string> SceneNames => ["Broken", "Buttons", "Quitter", "Spin"];

        /// <summary>
        /// Builds new objects on each call, so runs share no scene state. Any name other than the
        /// three tested for gets the object that quits after four frames.
        /// </summary>
        public IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null)
        {
            if (name == "Broken")
            {
                throw new SceneDataException(name, "/Root", "Spin.speed", "not a number");
            }

            if (name == "Buttons")
            {
                return [ButtonScene()];
            }

            var root = new SceneObject(name == "Spin" ? "Spinner" : "Quitter");
            if (name == "Spin")
            {
                root.AddComponent<Spinner>().StopAtSix = stopAtSix;
            }
            else
            {
                root.AddComponent<QuitAfterFour>();
            }

            return [root];
        }

        public SceneObject LoadTemplate(string name, ComponentRegistry registry) => throw new SceneDataException(name, null, null, "no such template");

        public T LoadData<T>(string name)
            where T : class => throw new SceneDataException(name, null, null, "no such data asset");
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Null unless a test hands a signal to TestScenes; ordinary runs then pass frame 6 without
        /// stopping.
        /// </summary>
        public ShutdownSignal? StopAtSix;

        protected override void OnFirstFrame()
        {
            World.Store.SetInt("online", World.App.IsNetworkReachable ? 1 : 0);
            World.Store.SetInt("roll", World.Random.Range(0, 1_000_000));
        }

        protected override void Update()
        {
            var frame = (int)World.Time.Frame;
            // Stored before anything can throw, so frame 3 is recorded as well and the value
            // always equals the last frame run.
            World.Store.SetInt("spins", frame);
            if (frame == 6)
            {
                StopAtSix?.Request();
            }

            if (frame == 3)
            {
                // The log line and the analytics event come before the throw, as nothing after it
                // in this frame would run.
                World.Log.Info("Level 3Completed");
                World.Analytics.Send("LevelComplete", new Dictionary<string, object?> { ["GamePlay"] = 4 });
                throw new InvalidOperationException("frame three");
            }
        }
    }

    // A canvas with a button that counts its clicks in the store, one that is not interactable and one on a hidden panel.
    private static SceneObject ButtonScene()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // All the buttons are bound to this one counter, so "clicks" is their total and a press
        // that wrongly landed on Stuck or Inner would show up in it.
        var counter = canvas.AddComponent<ClickCounter>();
        var handler = HandlerBinding.FindHandler(typeof(ClickCounter), nameof(ClickCounter.Count))!;
        SceneObject Button(string name, Vector2 at, SceneObject parent)
        {
            var o = new SceneObject(name);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchoredPosition = at;
            rt.SizeDelta = new Vector2(160, 60);
            o.AddComponent<Image>();
            o.AddComponent<Button>().OnClick.Add(new HandlerBinding(counter, handler, null));
            o.SetParent(parent);
            return o;
        }

        Button("Go", Vector2.Zero, canvas);
        // The offset of 150 is more than the button height of 60, which keeps Stuck clear of Go.
        Button("Stuck", new Vector2(0, 150), canvas).GetComponent<Button>()!.Interactable = false;
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 100);
        hidden.SetParent(canvas);
        Button("Inner", Vector2.Zero, hidden);
        // Only the parent is switched off while Inner's own flag stays on, which is why the
        // expected error blames /Canvas/Hidden and not the button.
        hidden.SetActive(false);
        return canvas;
    }

    private sealed class ClickCounter : Behaviour
    {
        /// <summary>
        /// The count lives in the store and not in a field, so that it can be read with "prefs get"
        /// after the run; a missing key reads as 0, so the first click gives 1.
        /// </summary>
        public void Count() => World.Store.SetInt("clicks", World.Store.GetInt("clicks") + 1);
    }

    private sealed class QuitAfterFour : Behaviour
    {
        protected override void Update()
        {
            if (World.Time.Frame == 4)
            {
                World.App.Quit();
            }
        }
    }
}
