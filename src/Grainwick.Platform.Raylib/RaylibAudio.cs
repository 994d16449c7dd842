/*
 * Drives the sound device by comparing state rather than by events: the constructor opens the
 * device and loads the clips, then Sync reads the sources' fields and turns differences into play,
 * stop, pause and volume calls. Forget releases one source's voice, and Dispose releases the rest.
 * The flag _ready gates all three; Dispose clears it, so a later Sync or Forget returns at once.
 */
using Grainwick.Platform.Audio;
using Grainwick.Platform.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// Plays the audio sources through the sound device. Each clip is synthesised once; each
/// playing source gets its own alias of it so that two sources of one clip do not cut each
/// other off. Without a device every call is skipped and the game stays silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled on a source's first Sync with a known clip; an entry stays until Forget or Dispose,
    /// even if the source leaves the list.
    /// </summary>
    private readonly Dictionary<AudioSource, Sound> _voices = [];
    private readonly Log _log;
    /// <summary>
    /// Pause state last applied to the voices, so that Sync pauses or resumes them only on a
    /// change.
    /// </summary>
    private bool _paused;
    private bool _ready;

    public RaylibAudio(Log log)
    {
        _log = log;
        AlsaErrors.RouteTo(log);
        RL.InitAudioDevice();
        _ready = RL.IsAudioDeviceReady();
        if (!_ready)
        {
            _log.Warning("No sound device: the game runs silent.");
            return;
        }

        foreach (var name in SoundSynth.ClipNames)
        {
            var samples = SoundSynth.Generate(name)!;
            // The wave holds a raw pointer to the samples, so the array stays pinned until Raylib
            // has loaded them.
            fixed (short* p = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                _clips[name] = RL.LoadSoundFromWave(wave);
            }
        }
    }

    public bool IsReady => _ready;

    public void Sync(AudioListener listener, IReadOnlyList<AudioSource> sources)
    {
        if (!_ready)
        {
            return;
        }

        if (listener.Paused != _paused)
        {
            _paused = listener.Paused;
            foreach (var v in _voices.Values)
            {
                if (_paused)
                {
                    RL.PauseSound(v);
                }
                else
                {
                    RL.ResumeSound(v);
                }
            }
        }

        foreach (var s in sources)
        {
            // Handled before the start check, so a stop and a play requested between two calls end
            // with the sound playing.
            if (s.StopRequested)
            {
                s.StopRequested = false;
                if (_voices.TryGetValue(s, out var stopped))
                {
                    RL.StopSound(stopped);
                }
            }

            if (!_clips.TryGetValue(s.Clip, out var clip))
            {
                continue;
            }

            if (!_voices.TryGetValue(s, out var voice))
            {
                voice = RL.LoadSoundAlias(clip);
                _voices[s] = voice;
            }

            RL.SetSoundVolume(voice, s.Volume * listener.Volume);
            RL.SetSoundPitch(voice, s.Pitch);
            // Starts are left uncounted while paused, so they sound on the first Sync after
            // resuming.
            if (_paused)
            {
                continue;
            }

            // Several plays between two calls give one restart: with StartsSeen 3 and PlayCount 5,
            // the voice starts once and StartsSeen becomes 5.
            if (s.StartsSeen != s.PlayCount)
            {
                s.StartsSeen = s.PlayCount;
                RL.StopSound(voice);
                RL.PlaySound(voice);
            }
            else if (s.Loop && s.IsPlaying && !RL.IsSoundPlaying(voice))
            {
                RL.PlaySound(voice);
            }
        }
    }

    public void Forget(AudioSource source)
    {
        if (!_ready || !_voices.Remove(source, out var voice))
        {
            return;
        }

        RL.StopSound(voice);
        RL.UnloadSoundAlias(voice);
    }

    public void Dispose()
    {
        if (!_ready)
        {
            AlsaErrors.Detach();
            return;
        }

        // Aliases go before their clips, because an alias shares the clip's sample data.
        foreach (var v in _voices.Values)
        {
            RL.StopSound(v);
            RL.UnloadSoundAlias(v);
        }

        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            RL.UnloadSound(c);
        }

        _clips.Clear();
        RL.CloseAudioDevice();
        _ready = false;
        AlsaErrors.Detach();
    }
}
