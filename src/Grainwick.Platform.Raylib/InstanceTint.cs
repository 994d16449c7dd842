using System.Numerics;
using Grainwick.Platform.Rendering;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// An instance's colour rides to the scene shader in its matrix's fourth column (M14, M24, M34),
/// which a placement leaves at zero: instances of one mesh in different colours are one draw call
/// and one buffer, with no attribute more. The shader reads the colour and puts the zeros back.
/// </summary>
internal static class InstanceTint
{
    public static Matrix4x4 Pack(in Matrix4x4 m, Color tint)
    {
        var p = m;
        p.M14 = tint.R / 255f;
        p.M24 = tint.G / 255f;
        p.M34 = tint.B / 255f;
        return p;
    }

    /// <summary>Packs the first <paramref name="count"/> instances into <paramref name="into"/>.</summary>
    public static void PackAll(Matrix4x4[] matrices, Color[] tints, int count, Matrix4x4[] into)
    {
        for (var i = 0; i < count; i++)
        {
            into[i] = Pack(matrices[i], tints[i]);
        }
    }
}
