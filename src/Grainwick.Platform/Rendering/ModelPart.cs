using System.Numerics;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// One mesh of a composed model, placed in the model's frame (metres, +Z forward, Y up).
/// Wheels roll about the X axis through <see cref="Position"/>; <see cref="Radius"/> sets how fast.
/// </summary>
public sealed record ModelPart(
    string Name,
    MeshKind Mesh,
    Vector3 Position,
    Vector3 Size,
    Color Color,
    string Texture = "",
    Vector3 Rotation = default,
    PartRole Role = PartRole.None,
    float Radius = 0.5f,
    float Emission = 0f,
    float Opacity = 1f)
{
    /// <summary>The part's matrix at a steering angle and a wheel roll (degrees of a 1 m wheel).</summary>
    public Matrix4x4 MatrixAt(float steerDegrees, float spinDegrees)
    {
        const float ToRad = MathF.PI / 180f;
        var m = Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Core.Transform.FromEuler(Rotation));
        if (Role != PartRole.None)
        {
            m *= Matrix4x4.CreateRotationX(spinDegrees / MathF.Max(Radius, 0.05f) * ToRad);
        }

        if (Role == PartRole.SteeredWheel)
        {
            m *= Matrix4x4.CreateRotationY(steerDegrees * ToRad);
        }

        return m * Matrix4x4.CreateTranslation(Position);
    }
}
