namespace Grainwick.Platform.Raylib;

/// <summary>What raylib says of one mouse button in one frame.</summary>
public readonly record struct MouseButtonReading(bool Down, bool Pressed, bool Released);
