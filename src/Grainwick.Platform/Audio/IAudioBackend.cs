namespace Grainwick.Platform.Audio;

/// <summary>What plays sounds: the window's sound device, or nothing in tests and without one.</summary>
public interface IAudioBackend
{
    /// <summary>Brings the device in line with the sources and the listener, once a frame.</summary>
    void Sync(AudioListener listener, IReadOnlyList<AudioSource> sources);

    /// <summary>The source left: stop and release what was kept for it.</summary>
    void Forget(AudioSource source);
}
