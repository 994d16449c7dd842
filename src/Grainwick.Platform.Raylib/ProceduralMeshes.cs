using System.Numerics;
using Grainwick.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>The unit meshes, built once the window is open and uploaded to the GPU.</summary>
internal sealed unsafe class ProceduralMeshes : IDisposable
{
    private readonly Dictionary<MeshKind, Mesh> _meshes = [];
    private readonly Dictionary<MeshKind, Detail[]> _coarse = [];
    private readonly HashSet<MeshKind> _faceted = [];

    public ProceduralMeshes()
    {
        Add(MeshKind.Box, Box());
        Add(MeshKind.Cylinder, Cylinder(20));
        Add(MeshKind.Plane, Plane());
        Add(MeshKind.Wedge, Wedge());
        Add(MeshKind.Sphere, Sphere(16, 12));
        Add(MeshKind.Ridge, Ridge());
        _coarse[MeshKind.Cylinder] = [Coarse(Cylinder(10), 10), Coarse(Cylinder(6), 6)];
        _coarse[MeshKind.Sphere] = [Coarse(Sphere(10, 7), 10), Coarse(Sphere(6, 4), 6)];
    }

    /// <summary>
    /// Returns a struct whose pointers and GPU ids still belong to this class, so callers draw with
    /// it but must not unload it. A kind the constructor did not register, or a lookup after
    /// Dispose, throws KeyNotFoundException.
    /// </summary>
    public Mesh this[MeshKind kind] => _meshes[kind];

    /// <summary>Fewer-sided versions of a round mesh, finest first, for instances seen small; empty for meshes without any.</summary>
    public ReadOnlySpan<Detail> CoarseOf(MeshKind kind) => _coarse.TryGetValue(kind, out var d) ? d : [];

    /// <summary>
    /// A coarse version of a round mesh with the largest size, in pixels from centre to outline, at
    /// which it stands in for the full mesh: its outline strays from a true circle by at most half a
    /// pixel there.
    /// </summary>
    internal readonly record struct Detail(Mesh Mesh, float BelowPixels);

    /// <summary>The largest radius on screen, in pixels, at which a polygon of this many sides strays at most half a pixel from its circle.</summary>
    internal static float HalfPixelRadius(int sides) => 0.5f / (1f - MathF.Cos(MathF.PI / sides));

    private static Detail Coarse(Builder b, int sides) => new(Upload(b), HalfPixelRadius(sides));

    /// <summary>True when every face of the mesh is flat (its corners share one normal), so its light is the same all over a face.</summary>
    public bool IsFaceted(MeshKind kind) => _faceted.Contains(kind);

    private void Add(MeshKind kind, Builder b)
    {
        _meshes[kind] = Upload(b);
        if (b.IsFaceted)
        {
            _faceted.Add(kind);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values.Concat(_coarse.Values.SelectMany(d => d).Select(d => d.Mesh)))
        {
            RL.UnloadMesh(m);
        }

        _meshes.Clear();
        _coarse.Clear();
    }

    /// <summary>Triangles as loose vertices: position, normal, texture coordinate.</summary>
    internal sealed class Builder
    {
        /// <summary>
        /// The three lists run in parallel: entry i of each describes the same corner, and entries
        /// 3t to 3t+2 form triangle t. Code that adds to one must add equally to the others.
        /// </summary>
        public List<Vector3> Positions { get; } = [];

        public List<Vector3> Normals { get; } = [];

        public List<Vector2> Uvs { get; } = [];

        /// <summary>Every triangle's three corners have the same normal.</summary>
        public bool IsFaceted
        {
            get
            {
                for (var t = 0; t + 2 < Normals.Count; t += 3)
                {
                    if (Normals[t] != Normals[t + 1] || Normals[t] != Normals[t + 2])
                    {
                        return false;
                    }
                }

                return true;
            }
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3? normal = null)
        {
            // Without a given normal the corner order picks the side: a=(0,0,0), b=(1,0,0),
            // c=(0,1,0) yields +Z. The corners must not lie on one line then, as a zero cross
            // product normalises to NaN.
            var n = normal ?? Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Positions.Add(a);
            Positions.Add(b);
            Positions.Add(c);
            Normals.Add(n);
            Normals.Add(n);
            Normals.Add(n);
            Uvs.Add(ua);
            Uvs.Add(ub);
            Uvs.Add(uc);
        }

        /// <summary>A quad a-b-c-d in order around its edge.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            // Both triangles give corners a and c the same texture coordinate and normal, so
            // Upload merges them and a quad costs four vertices, not six. V is 1 along a-b and 0
            // along c-d.
            Triangle(a, b, c, new(0, 1), new(1, 1), new(1, 0), normal);
            Triangle(a, c, d, new(0, 1), new(1, 0), new(0, 0), normal);
        }
    }

    internal static Builder Box()
    {
        // Half a unit each way gives an edge length of 1, centred on the origin. The six faces
        // share no vertices because their normals differ: 36 loose corners become 24 vertices.
        var b = new Builder();
        const float h = 0.5f;
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
        b.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), -Vector3.UnitZ);
        b.Quad(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h), Vector3.UnitX);
        b.Quad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h), -Vector3.UnitX);
        b.Quad(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h), Vector3.UnitY);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        return b;
    }

    internal static Builder Plane()
    {
        var b = new Builder();
        const float h = 0.5f;
        b.Quad(new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h), Vector3.UnitY);
        return b;
    }

    internal static Builder Wedge()
    {
        var b = new Builder();
        const float h = 0.5f;
        // Rises from the bottom front edge (z = -0.5) to the top back edge (z = +0.5).
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        b.Quad(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h), Vector3.UnitZ);
        // The ramp lies in the plane y = z, so its outward normal points up and towards -Z in
        // equal parts.
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        b.Quad(new(-h, -h, -h), new(-h, h, h), new(h, h, h), new(h, -h, -h), slope);
        b.Triangle(new(h, -h, -h), new(h, h, h), new(h, -h, h), new(0, 1), new(1, 0), new(1, 1), Vector3.UnitX);
        b.Triangle(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(0, 1), new(1, 1), new(1, 0), -Vector3.UnitX);
        return b;
    }

    internal static Builder Ridge()
    {
        var b = new Builder();
        const float h = 0.5f;
        // Seen from above only (ridges lying on a surface), so no bottom and no end caps: eight vertices in all.
        var left = Vector3.Normalize(new Vector3(-1, 1, 0));
        var right = Vector3.Normalize(new Vector3(1, 1, 0));
        // The crest corners at x = 0 occur once per side with different normals, so they stay
        // separate vertices and the crest shades as a hard edge.
        b.Quad(new(-h, -h, h), new(0, h, h), new(0, h, -h), new(-h, -h, -h), left);
        b.Quad(new(0, h, h), new(h, -h, h), new(h, -h, -h), new(0, h, -h), right);
        return b;
    }

    internal static Builder Cylinder(int segments)
    {
        var b = new Builder();
        const float r = 0.5f;
        const float h = 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            var n0 = Vector3.Normalize(p0);
            var n1 = Vector3.Normalize(p1);
            var u0 = (float)i / segments;
            var u1 = (float)(i + 1) / segments;
            var down = new Vector3(0, -h, 0);
            var up = new Vector3(0, h, 0);
            // Writes the lists directly because Triangle allows only one normal per triangle,
            // while the side needs n0 and n1 at its two edges to shade round. This order is
            // clockwise seen from outside; Upload turns it.
            b.Positions.AddRange([p0 + down, p1 + down, p1 + up, p0 + down, p1 + up, p0 + up]);
            b.Normals.AddRange([n0, n1, n1, n0, n1, n0]);
            b.Uvs.AddRange([new(u0, 1), new(u1, 1), new(u1, 0), new(u0, 1), new(u1, 0), new(u0, 0)]);
            // Maps the rim onto a circle of radius 0.5 around the middle of the texture; angle 0
            // lands on (1, 0.5).
            var c0 = new Vector2(0.5f + (MathF.Cos(a0) * 0.5f), 0.5f + (MathF.Sin(a0) * 0.5f));
            var c1 = new Vector2(0.5f + (MathF.Cos(a1) * 0.5f), 0.5f + (MathF.Sin(a1) * 0.5f));
            b.Triangle(up, p1 + up, p0 + up, new(0.5f, 0.5f), c1, c0, Vector3.UnitY);
            b.Triangle(down, p0 + down, p1 + down, new(0.5f, 0.5f), c0, c1, -Vector3.UnitY);
        }

        return b;
    }

    internal static Builder Sphere(int slices, int stacks)
    {
        var b = new Builder();
        Vector3 P(int i, int j)
        {
            var theta = j * MathF.PI / stacks;
            var phi = i * MathF.Tau / slices;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * 0.5f;
        }

        for (var j = 0; j < stacks; j++)
        {
            for (var i = 0; i < slices; i++)
            {
                var a = P(i, j);
                var bb = P(i + 1, j);
                var c = P(i + 1, j + 1);
                var d = P(i, j + 1);
                Vector2 U(int x, int y) => new((float)x / slices, (float)y / stacks);
                // At the poles one triangle of each quad has two corners on the pole: nothing to draw.
                if (j > 0)
                {
                    b.Positions.AddRange([a, bb, c]);
                    b.Normals.AddRange([Vector3.Normalize(a), Vector3.Normalize(bb), Vector3.Normalize(c)]);
                    b.Uvs.AddRange([U(i, j), U(i + 1, j), U(i + 1, j + 1)]);
                }

                if (j < stacks - 1)
                {
                    b.Positions.AddRange([a, c, d]);
                    b.Normals.AddRange([Vector3.Normalize(a), Vector3.Normalize(c), Vector3.Normalize(d)]);
                    b.Uvs.AddRange([U(i, j), U(i + 1, j + 1), U(i, j + 1)]);
                }
            }
        }

        return b;
    }

    /// <summary>
    /// Uploads the triangles as an indexed mesh: corners shared by triangles with the same normal
    /// and texture coordinate are one vertex, so the vertex shader runs once for them (software GL
    /// shades every instance's vertices on the drawing thread).
    /// </summary>
    private static Mesh Upload(Builder b)
    {
        // Maps a corner's full data to its vertex number. The match is exact, so corners computed
        // by different float paths merge only if they come out equal. The list beside it holds,
        // per vertex, the first loose corner that had this data.
        var map = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var unique = new List<int>();
        var indices = new ushort[b.Positions.Count];
        for (var i = 0; i < b.Positions.Count; i++)
        {
            var key = (b.Positions[i], b.Normals[i], b.Uvs[i]);
            if (!map.TryGetValue(key, out var index))
            {
                // Indices are 16 bits wide: a mesh with more than 65536 distinct vertices throws
                // OverflowException here rather than wrapping round to wrong corners.
                index = checked((ushort)unique.Count);
                map[key] = index;
                unique.Add(i);
            }

            indices[i] = index;
        }

        // Counter-clockwise seen from the side the normals face, so that back faces can be culled.
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = b.Positions[t];
            var facing = Vector3.Cross(b.Positions[t + 1] - a, b.Positions[t + 2] - a);
            // A negative product means the triangle's geometric side opposes its stored normals,
            // and swapping two indices reverses it. At angle 0 a cylinder side has a cross product
            // along -X but a normal along +X, so it is swapped. Triangles without area give 0 and
            // stay as they are.
            if (Vector3.Dot(facing, b.Normals[t] + b.Normals[t + 1] + b.Normals[t + 2]) < 0f)
            {
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }
        }

        var n = unique.Count;
        var mesh = new Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        // Three floats per vertex here, two for texture coordinates, one ushort per index. The box
        // needs 24 * 3 * 4 = 288 bytes for normals.
        mesh.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (var v = 0; v < n; v++)
        {
            var i = unique[v];
            var p = b.Positions[i];
            var nn = b.Normals[i];
            var uv = b.Uvs[i];
            mesh.Vertices[(v * 3) + 0] = p.X;
            mesh.Vertices[(v * 3) + 1] = p.Y;
            mesh.Vertices[(v * 3) + 2] = p.Z;
            mesh.Normals[(v * 3) + 0] = nn.X;
            mesh.Normals[(v * 3) + 1] = nn.Y;
            mesh.Normals[(v * 3) + 2] = nn.Z;
            mesh.TexCoords[(v * 2) + 0] = uv.X;
            mesh.TexCoords[(v * 2) + 1] = uv.Y;
        }

        for (var k = 0; k < indices.Length; k++)
        {
            mesh.Indices[k] = indices[k];
        }

        // The upload writes the GPU buffer ids into the struct, hence the ref, and the mesh may
        // only be stored or returned afterwards. False asks for static buffers, as the vertices do
        // not change later.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
