using System.Numerics;

namespace Grainwick.Platform.Physics;

/// <summary>The closest collider that a segment met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, float Fraction);
