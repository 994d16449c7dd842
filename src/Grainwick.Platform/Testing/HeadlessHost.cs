using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Timing;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Testing;

/// <summary>
/// A world on a fixed clock for tests and the headless run, with the user-interface system: step
/// frames, run until a condition holds, click buttons by path, and read the log, the store and analytics.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Clock = new FixedClock(options.FrameSeconds);
        LogSink = new MemoryLogSink();
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(LogSink);
        Input = new ScriptedInput();
        Links = new RecordingLinkOpener();
        Analytics = new MemoryAnalytics();
        World = new World(new WorldOptions
        {
            Clock = Clock,
            Log = log,
            Store = options.Store ?? new MemoryStore(),
            Analytics = Analytics,
            Links = Links,
            Input = Input,
            Assets = options.Assets ?? DefaultAssets.Create(),
            Modules = options.Modules,
            Seed = options.Seed,
            NetworkReachable = options.NetworkReachable,
            StrictAssets = options.StrictAssets,
        });
        // The user interface takes input headless as in the window, so buttons can be clicked.
        Ui = UiSystem.EnsureIn(World);
    }

    public World World { get; }

    public FixedClock Clock { get; }

    /// <summary>The user-interface system: clicks, keyboard focus and gamepad presses.</summary>
    public UiSystem Ui { get; }

    public MemoryLogSink LogSink { get; }

    public ScriptedInput Input { get; }

    public RecordingLinkOpener Links { get; }

    public MemoryAnalytics Analytics { get; }

    public IStore Store => World.Store;

    /// <summary>Every log message so far, in order.</summary>
    public IReadOnlyList<string> LogLines => LogSink.Messages;

    /// <summary>Loads a scene at once (its objects are created and activated; first frames come with the next step).</summary>
    public void LoadScene(string name) => World.Scenes.Load(name);

    /// <summary>Steps frames on the fixed clock.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step();
        }
    }

    /// <summary>Steps seconds of real time on the fixed clock (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Clock.SecondsPerFrame - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Step();
        }

        return condition();
    }

    /// <summary>
    /// Steps frames until the condition holds or the real-time limit passes; for work that finishes
    /// on other threads (asynchronous builds, ad networks), which frames alone do not hurry.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan limit)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) > limit)
            {
                return false;
            }

            World.Step();
            Thread.Yield();
        }

        return true;
    }

    /// <summary>The active object at the slash path (or of that name).</summary>
    public SceneObject Get(string path) =>
        World.Find(path) ?? throw new InvalidOperationException($"No active object {path}.");

    /// <summary>
    /// Clicks the button at the path through the user-interface system, as a player's click would
    /// (two frames: down, then up); fails with the reason when such a click would not reach it
    /// (inactive, not interactable, off screen, covered by another element or by an ad).
    /// </summary>
    public void Click(string path)
    {
        if (UiClick.Click(World, path) is { } why)
        {
            throw new InvalidOperationException(why);
        }
    }

    /// <summary>Presses the button on the object at the path directly, wherever it is on screen.</summary>
    public void Press(string path)
    {
        var obj = Get(path);
        var button = obj.GetComponent<Button>() ?? throw new InvalidOperationException($"{obj.Path} has no button.");
        if (!button.Press())
        {
            throw new InvalidOperationException($"The button {obj.Path} cannot be pressed now (inactive or not interactable).");
        }
    }

    public void Dispose() => World.Dispose();
}
