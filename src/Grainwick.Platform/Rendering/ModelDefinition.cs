using System.Numerics;

namespace Grainwick.Platform.Rendering;

/// <summary>A composed model: meshes and named points.</summary>
public sealed class ModelDefinition
{
    public ModelDefinition(string name, IReadOnlyList<ModelPart> parts, IReadOnlyList<ModelPoint>? points = null, Vector2 shadow = default, float shadowZ = 0f)
    {
        ShadowZ = shadowZ;
        Name = name;
        Parts = parts;
        Points = points ?? [];
        Shadow = shadow;
    }

    /// <summary>Width (x) and length (z) of the soft shadow on the ground under the model; zero for none.</summary>
    public Vector2 Shadow { get; }

    /// <summary>How far forward of the model's origin the shadow's centre lies.</summary>
    public float ShadowZ { get; }

    public string Name { get; }

    public IReadOnlyList<ModelPart> Parts { get; }

    public IReadOnlyList<ModelPoint> Points { get; }

    /// <summary>Radius of a sphere around the model's origin that holds every part.</summary>
    public float BoundingRadius
    {
        get
        {
            var r = 0f;
            foreach (var p in Parts)
            {
                r = MathF.Max(r, p.Position.Length() + (p.Size.Length() * 0.5f));
            }

            return r;
        }
    }

    public ModelPoint? Point(string name) => Points.FirstOrDefault(p => p.Name == name);
}
