using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Animation;

/// <summary>
/// Moves a value of its object from <see cref="From"/> to <see cref="To"/> over
/// <see cref="Duration"/> seconds after <see cref="Delay"/>. It plays each time it is enabled
/// (or its object activated): it jumps to <see cref="From"/> then and starts over. Game time by
/// default (it stands still at time scale 0); <see cref="IgnoreTimeScale"/> uses real time, so a
/// dialog shown while the game is paused still slides and fades in.
/// </summary>
public abstract class Tween : Behaviour
{
    private float _elapsed;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; } = Vector3.One;

    /// <summary>Seconds from <see cref="From"/> to <see cref="To"/>.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>Seconds to wait at <see cref="From"/> before moving.</summary>
    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    public TweenLoop Loop { get; set; } = TweenLoop.Once;

    /// <summary>Run on real time, also while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Handlers called once when a <see cref="TweenLoop.Once"/> tween ends.</summary>
    public SceneEvent OnFinished { get; set; } = new();

    /// <summary>True from a start until a once tween ends.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Restarts from <see cref="From"/>.</summary>
    public void Play()
    {
        _elapsed = 0f;
        IsPlaying = true;
        Apply(From);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Sets the animated value.</summary>
    protected abstract void Apply(Vector3 value);

    /// <inheritdoc/>
    protected internal override void OnActivated() => Play();

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        _elapsed += IgnoreTimeScale ? World.Time.RealDeltaTime : World.Time.DeltaTime;
        var moving = _elapsed - Delay;
        if (moving < 0f)
        {
            return;
        }

        var t = Duration > 0f ? moving / Duration : 1f;
        switch (Loop)
        {
            case TweenLoop.Once when t >= 1f:
                Apply(To);
                IsPlaying = false;
                OnFinished.Invoke();
                return;
            case TweenLoop.Loop:
                t = Duration > 0f ? t % 1f : 1f;
                break;
            case TweenLoop.PingPong:
                var phase = Duration > 0f ? t % 2f : 1f;
                t = phase <= 1f ? phase : 2f - phase;
                break;
        }

        Apply(Vector3.Lerp(From, To, Easing.Apply(Ease, t)));
    }
}
