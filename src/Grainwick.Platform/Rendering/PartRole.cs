namespace Grainwick.Platform.Rendering;

/// <summary>What a part of a composed model does besides sitting still.</summary>
public enum PartRole
{
    None,

    /// <summary>Rolls with the vehicle's wheel spin.</summary>
    Wheel,

    /// <summary>Rolls and turns with the steering (front wheels).</summary>
    SteeredWheel,
}
