namespace Grainwick.Platform.Timing;

/// <summary>
/// The world's two clocks. Game time advances by real time times <see cref="Scale"/> and stands
/// still at scale 0; real time always runs. Deltas are those of the current frame.
/// </summary>
public sealed class GameTime
{
    private float _scale = 1f;

    /// <summary>Slack in comparisons of due times, so that float frame lengths add up to the delays they should.</summary>
    public const double Epsilon = 1e-5;

    /// <summary>Longest game step of one frame, so that a stall does not tunnel through the world.</summary>
    public const float MaxDelta = 0.1f;

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Frames started since the world started (the first frame is 1).</summary>
    public long Frame { get; private set; }

    /// <summary>The global time scale; 0 stops game time.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0.");
            }

            _scale = value;
        }
    }

    internal void Advance(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, 1f);
        Frame++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = Math.Min(realDelta, MaxDelta) * _scale;
        Time += DeltaTime;
    }
}
