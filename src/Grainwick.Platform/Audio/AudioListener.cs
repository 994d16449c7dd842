using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Audio;

/// <summary>The ears of a world: one volume for every sound (0..1) and a pause flag that holds them all.</summary>
public sealed class AudioListener
{
    private static ConditionalWeakTable<World, AudioListener> Listeners { get; } = new();
    private float _volume = 1f;

    public static AudioListener Of(World world) => Listeners.GetValue(world, static _ => new AudioListener());

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Paused { get; set; }

    /// <summary>The sound device; null stays silent.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Hands this frame's state to the device.</summary>
    public void Sync(World world) => Backend?.Sync(this, ActiveSets.Of<AudioSource>(world).Items);
}
