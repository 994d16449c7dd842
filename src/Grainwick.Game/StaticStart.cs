using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Game;

/// <summary>Reads the start values of the game's statics as the assembly loads, before any game code runs.</summary>
internal static class StaticStart
{
#pragma warning disable CA2255 // Deliberate: the start values must be read before anything can change them.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Capture() => StaticReset.CaptureAtLoad(typeof(StaticStart).Assembly);
}
