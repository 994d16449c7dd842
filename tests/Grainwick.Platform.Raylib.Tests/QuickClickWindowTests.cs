/*
 * Opens the real game window on one scene and clicks a single button ten times through the X
 * server, with each press and release sent back to back. The skip attribute decides beforehand
 * whether the machine can do this, and the test then tries to start a display of its own for the
 * run. Inside the window's loop a frame system moves the pointer, sends the taps one by one and
 * quits. It leaves its progress in Done and Problem, which the test reads after the run together
 * with the names of the buttons pressed.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Grainwick.Platform.Animation;
using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Ui;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib.Tests;

/// <summary>A window test that sends real pointer events through the X server's test extension.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip null lets the test run. It is set when there is no display, or when either of
    /// the two native libraries that the X class below imports cannot be loaded.
    /// </summary>
    public XTestFactAttribute(string what)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (DISPLAY is not set); window tests run under xvfb-run -a -s \"-screen 0 1280x720x24\"";
        }
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _) || !NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            Skip = "the X test extension library (libXtst.so.6) is not installed";
        }

        // The name changes only for a skipped test, so that the reason shows in a plain list of
        // results.
        if (Skip is not null)
        {
            DisplayName = $"Window test \"{what}\" skipped: {Skip}";
        }
    }
}

[Collection("Window")]
public sealed class QuickClickWindowTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each test gets a folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grainwick-click-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [XTestFact("taps shorter than a frame press a button once each")]
    public void Ten_taps_whose_press_and_release_reach_the_window_together_press_the_button_ten_times()
    {
        // Other test runs share the display and their windows could take the taps: play on one of our own.
        using var display = PrivateDisplay.Start();
        var log = new MemoryLogSink();
        // The world is made inside Run by the callback, so it is still null here if the window
        // never got that far. That is why it is disposed with a null check.
        World? world = null;
        var pressed = new List<string>();
        Tapper? tapper = null;
        // The 3000 frames are only an upper limit: the tapper quits as soon as it is done. If a
        // step never completes, the run ends at the limit with Done still false.
        var code = WindowHost.Run(
            new WindowRunOptions { Scene = "UiGridShowcase", Frames = 3000, DataDirectory = _dir },
            (clock, input) =>
            {
                var l = new Log();
                l.AddSink(log);
                world = new World(new WorldOptions { Clock = clock, Input = input, Assets = DefaultAssets.Create(), Log = l });
                UiSystem.EnsureIn(world).ButtonPressed += b => pressed.Add(b.Owner.Name);
                tapper = new Tapper("Canvas/Board/Levels/Level38", taps: 10);
                world.AddSystem(tapper);
                return world;
            });
        world?.Dispose();

        // The exit code is checked first, because a run that failed before building the world
        // leaves the tapper null.
        Assert.True(code == WindowExitCodes.Ok, $"exit code {code}; log: {string.Join(" | ", log.Messages)}");
        Assert.True(tapper!.Done, $"the taps did not finish: {tapper.Problem}");
        // Comparing the whole list catches a lost tap, a tap counted twice and a press that landed
        // on another button.
        Assert.Equal(Enumerable.Repeat("Level38", 10), pressed);
    }

    /// <summary>A virtual display of this test's own while it lasts, when Xvfb is installed; else the shared one.</summary>
    private sealed class PrivateDisplay : IDisposable
    {
        private readonly Process? _server;
        private readonly string? _previous;

        private PrivateDisplay(Process? server, string? previous)
        {
            _server = server;
            _previous = previous;
        }

        /// <summary>
        /// Falls back to the shared display in every case it handles, with a null server as the
        /// sign, so the caller can dispose the result either way.
        /// </summary>
        public static PrivateDisplay Start()
        {
            var previous = Environment.GetEnvironmentVariable("DISPLAY");
            try
            {
                var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // With -displayfd 1 the server picks a free display number itself and writes it to
                // standard output once it is ready, so the ReadLine below also waits for its
                // start.
                foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                {
                    info.ArgumentList.Add(a);
                }

                var server = Process.Start(info);
                var number = server?.StandardOutput.ReadLine();
                // A server that exits early closes its output, ReadLine gives null and the parse
                // fails. The shared display is then used.
                if (server is null || !int.TryParse(number, out var n))
                {
                    server?.Kill();
                    return new PrivateDisplay(null, previous);
                }

                Environment.SetEnvironmentVariable("DISPLAY", ":" + n);
                return new PrivateDisplay(server, previous);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when Xvfb is not installed. DISPLAY has not been
                // touched at this point.
                return new PrivateDisplay(null, previous);
            }
        }

        public void Dispose()
        {
            // Without a server DISPLAY was never changed, so there is nothing to put back.
            if (_server is null)
            {
                return;
            }

            Environment.SetEnvironmentVariable("DISPLAY", _previous);
            _server.Kill();
            _server.WaitForExit(5000);
            _server.Dispose();
        }
    }

    /// <summary>
    /// Once the board has slid in, taps the button: press and release sent together. Each step waits
    /// on what the window has really read, not on a count of frames: the pointer over the button
    /// before the first tap, and each tap's release before the next tap and before quitting.
    /// </summary>
    private sealed class Tapper(string path, int taps) : IFrameSystem
    {
        /// <summary>
        /// The tapper's own connection to the X server, 0 until it is opened.
        /// </summary>
        private nint _display;
        private int _sent;
        private bool _moved;
        private bool _waitingForRelease;
        private Vector2 _at;

        public FramePhase Phase => FramePhase.Late;

        public bool Done { get; private set; }

        /// <summary>
        /// Names the step last waited on. It is not cleared when that step succeeds, so it means
        /// something only while Done is false.
        /// </summary>
        public string Problem { get; private set; } = "";

        /// <summary>
        /// Runs once a frame and returns early at the first condition not yet met, so the next
        /// frame checks again from the top. A tap's release and the sending of the next tap can
        /// fall in the same call.
        /// </summary>
        public void Step(World world)
        {
            if (Done)
            {
                return;
            }

            // A missing board or tween also matches "is not", so it counts as not settled and does
            // not throw.
            if (world.Find(path) is not { } target || world.Find("Canvas/Board")?.GetComponent<PositionTween>() is not { IsPlaying: false })
            {
                Problem = "the board never settled";
                return;
            }

            if (_display == 0)
            {
                _display = X.XOpenDisplay(0);
                if (_display == 0)
                {
                    Problem = "the display cannot be opened";
                    world.App.Quit();
                    return;
                }
            }

            if (!_moved)
            {
                _at = UiLayout.ScreenRect(target, world.Input.ScreenSize)!.Value.Center;
                // The button's centre is relative to the window but the X server wants a point on
                // the screen: a window at (100, 50) with the button at (640, 360) gives (740,
                // 410).
                var screen = RL.GetWindowPosition() + _at;
                _ = X.XTestFakeMotionEvent(_display, -1, (int)screen.X, (int)screen.Y, 0);
                // Xlib buffers requests. XSync sends them and waits until the server has handled
                // them, and the 0 keeps events already queued.
                _ = X.XSync(_display, 0);
                _moved = true;
                return;
            }

            // The window takes a press only with the pointer on it, where its own events put it.
            if (_sent == 0 && !(RL.IsCursorOnScreen() && Vector2.Distance(world.Input.MousePosition, _at) < 1f))
            {
                Problem = $"the pointer never reached the button: the window has it at {world.Input.MousePosition}, not {_at}";
                return;
            }

            if (_waitingForRelease)
            {
                if (!world.Input.WasMouseReleased)
                {
                    Problem = $"tap {_sent} of {taps} never reached the game";
                    return;
                }

                _waitingForRelease = false;
            }

            // Checked after the wait above, so the last tap's release has been read before the
            // connection closes and the game quits.
            if (_sent == taps)
            {
                Done = true;
                _ = X.XCloseDisplay(_display);
                world.App.Quit();
                return;
            }

            // Both halves of the click leave together, so the window reads them in one poll.
            _ = X.XTestFakeButtonEvent(_display, 1, 1, 0);
            _ = X.XTestFakeButtonEvent(_display, 1, 0, 0);
            _ = X.XSync(_display, 0);
            _sent++;
            _waitingForRelease = true;
        }
    }

    private static partial class X
    {
        /// <summary>
        /// A null name makes Xlib take the display from the DISPLAY environment variable.
        /// </summary>
        [DllImport("libX11.so.6")]
        public static extern nint XOpenDisplay(nint name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(nint display);

        [DllImport("libX11.so.6")]
        public static extern int XSync(nint display, int discard);

        /// <summary>
        /// The delay is an unsigned long in C, which has the width of ulong on 64-bit Linux.
        /// </summary>
        [DllImport("libXtst.so.6")]
        public static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

        [DllImport("libXtst.so.6")]
        public static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
    }
}
