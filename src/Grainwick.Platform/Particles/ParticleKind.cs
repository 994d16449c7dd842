namespace Grainwick.Platform.Particles;

/// <summary>The looks of the built-in effects.</summary>
public enum ParticleKind
{
    /// <summary>Fine drops falling from a nozzle.</summary>
    Mist,

    /// <summary>Brown dust kicked up behind wheels and tools in the ground.</summary>
    Dust,

    /// <summary>Straw bits thrown out by a cutter.</summary>
    Chaff,
}
