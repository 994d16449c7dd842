namespace Grainwick.Platform.Rendering;

/// <summary>
/// The procedural meshes. Each is one unit across, centred on its object, and scaled by the
/// renderer's size: a box, a cylinder standing on the Y axis, a flat plane facing up, a wedge
/// (a ramp rising towards +Z) and a sphere.
/// </summary>
public enum MeshKind
{
    Box,
    Cylinder,
    Plane,
    Wedge,
    Sphere,
}
