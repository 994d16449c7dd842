using System.Numerics;

namespace Grainwick.Platform.Rendering;

/// <summary>A named point on a model (effect nozzles, load slots, the coupling) for scene authors.</summary>
public sealed record ModelPoint(string Name, Vector3 Position);
