namespace Grainwick.Platform.Rendering;

/// <summary>
/// The procedural meshes. Each is one unit across, centred on its object, and scaled by the
/// renderer's size: a box, a cylinder standing on the Y axis, a flat plane facing up, a wedge
/// (a ramp rising towards +Z), a sphere, and a ridge (two slopes meeting along a top edge on the
/// Z axis, open below and at the ends: at a third of a box's vertex cost).
/// </summary>
public enum MeshKind
{
    Box,
    Cylinder,
    Plane,
    Wedge,
    Sphere,
    Ridge,
}
