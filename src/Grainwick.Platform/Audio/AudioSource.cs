using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Audio;

/// <summary>
/// Plays a synthesised clip by name ("click", "tick", "success", "failure", "clunk", "engine",
/// "music"). <see cref="Play"/> starts it from the beginning; a looping source goes on until
/// stopped or deactivated. The heard volume is this volume times the listener's.
/// </summary>
public class AudioSource : Component
{
    private float _volume = 1f;
    private bool _playing;
    private double _startedAt;

    public string Clip { get; set; } = "";

    /// <summary>Starts playing when the source becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public bool Loop { get; set; }

    /// <summary>Kept within 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, kept within 0.5..2 (the engine rises with the revs).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.5f, 2f);
    }

    private float _pitch = 1f;

    /// <summary>How many times <see cref="Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>True while the clip should be heard (a one-shot ends after its length).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Owner?.World is not { } world)
            {
                return false;
            }

            return Loop || world.Time.RealTime - _startedAt < SoundSynth.Duration(Clip);
        }
    }

    /// <summary>Which start of the clip the backend has heard about.</summary>
    internal int StartsSeen { get; set; }

    internal bool StopRequested { get; set; }

    /// <summary>Plays the clip from its start; does nothing on an inactive source.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _playing = true;
        _startedAt = World.Time.RealTime;
        StopRequested = false;
        PlayCount++;
    }

    public void Stop()
    {
        _playing = false;
        StopRequested = true;
    }

    protected internal override void OnActivated()
    {
        ActiveSets.Of<AudioSource>(World).Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDeactivated()
    {
        Stop();
        ActiveSets.Of<AudioSource>(World).Remove(this);
        AudioListener.Of(World).Backend?.Forget(this);
    }

    protected override void AfterClone()
    {
        _playing = false;
        PlayCount = 0;
        StartsSeen = 0;
        StopRequested = false;
    }
}
