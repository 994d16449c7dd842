namespace Grainwick.Platform.Raylib;

/// <summary>
/// Turns raylib's once-a-frame mouse button readings into presses and releases that lose no click.
/// Raylib compares one state per frame, so a press and its release that both land between two
/// frames (a laptop's tap-to-click) read as a release with no press, and a release followed by a
/// new press read as a press with no release. The latch reports the first as a whole click in one
/// frame, and for the second reports the release now and the new press in the next frame. Given
/// the button's every change instead (<see cref="Update(ReadOnlySpan{bool})"/>), it reports them in
/// order, at most a press and then a release a frame, keeping the rest for the next frames.
/// </summary>
public sealed class ClickLatch
{
    private readonly Queue<bool> _edges = new();
    private bool _held;
    private bool _pressOwed;
    private bool _queuedDown;

    /// <summary>True while a reported press has not been released.</summary>
    public bool IsDown => _held;

    /// <summary>True on the frame a press is reported (also for a click that began and ended between frames).</summary>
    public bool WasPressed { get; private set; }

    /// <summary>True on the frame a release is reported; with <see cref="WasPressed"/> it is a whole click.</summary>
    public bool WasReleased { get; private set; }

    /// <summary>Takes this frame's reading; call once a frame, before anything reads the button.</summary>
    public void Update(MouseButtonReading raw)
    {
        WasPressed = false;
        WasReleased = false;
        if (_pressOwed)
        {
            _pressOwed = false;
            WasPressed = true;
            _held = true;
        }

        if (raw.Pressed)
        {
            if (_held)
            {
                // Raylib saw no release, yet the button went down again: it was let go in between.
                WasReleased = true;
                _held = false;
                _pressOwed = true;
            }
            else
            {
                WasPressed = true;
                _held = true;
            }
        }
        else if (raw.Released)
        {
            if (!_held)
            {
                // Down and up between two frames.
                WasPressed = true;
            }

            WasReleased = true;
            _held = false;
        }
        else if (_held && !raw.Down)
        {
            // The release went unseen (focus lost with the button down): end the press anyway.
            WasReleased = true;
            _held = false;
        }
    }

    /// <summary>Takes the button's changes since the last frame, in order (true when it went down); call once a frame.</summary>
    public void Update(ReadOnlySpan<bool> edges)
    {
        foreach (var down in edges)
        {
            // A second press or release in a row says nothing new.
            if (down != _queuedDown)
            {
                _queuedDown = down;
                _edges.Enqueue(down);
            }
        }

        WasPressed = false;
        WasReleased = false;
        if (!_edges.TryDequeue(out var first))
        {
            return;
        }

        if (!first)
        {
            WasReleased = true;
            _held = false;
            return;
        }

        WasPressed = true;
        _held = true;
        if (_edges.TryPeek(out var next) && !next)
        {
            _edges.Dequeue();
            WasReleased = true;
            _held = false;
        }
    }
}
