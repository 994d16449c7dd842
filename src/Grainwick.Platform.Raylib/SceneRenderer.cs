using System.Numerics;
using System.Runtime.InteropServices;
using Grainwick.Platform.Core;
using Grainwick.Platform.Particles;
using Grainwick.Platform.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// Draws the 3D scene: every active mesh renderer and particle, lit by the sun and faded into
/// the horizon. Instances are grouped by mesh and material and each group is one instanced
/// draw call; objects outside the view are skipped.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) { n = -n; }
            float diffuse = max(dot(n, -lightDir), 0.0);
            float skyward = 0.55 + 0.45 * n.y;
            vec3 lit = base.rgb * (ambient * skyward + lightColor * diffuse);
            vec3 c = mix(lit, base.rgb, emission);
            float d = length(fragPosition - viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), base.a);
        }
        """;

    private readonly ProceduralMeshes _meshes;
    private readonly GeneratedTextures _textures;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly int _locTexOffset, _locTexScale, _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogRange, _locEmission;
    private readonly Dictionary<GroupKey, Group> _groups = [];
    private readonly List<Group> _order = [];
    private readonly Plane[] _frustum = new Plane[5];

    public SceneRenderer(ProceduralMeshes meshes, GeneratedTextures textures)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locTexOffset = RL.GetShaderLocation(_shader, "texOffset");
        _locTexScale = RL.GetShaderLocation(_shader, "texScale");
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambient");
        _locViewPos = RL.GetShaderLocation(_shader, "viewPos");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_shader, "fogRange");
        _locEmission = RL.GetShaderLocation(_shader, "emission");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        IsShaderReady = RL.IsShaderValid(_shader);
    }

    public bool IsShaderReady { get; }

    /// <summary>Draw calls and instances of the last frame, and instances skipped as out of view.</summary>
    public (int Calls, int Instances, int Culled) LastStats { get; private set; }

    /// <summary>Draws the scene from the world's main camera (or a default view when it has none).</summary>
    public void Draw(World world, Vector2 screen)
    {
        var cam = Camera.Main(world);
        var pos = cam?.Position ?? new Vector3(0, 12, -18);
        var forward = cam?.Forward ?? Vector3.Normalize(-pos);
        var up = cam?.Up ?? Vector3.UnitY;
        var fov = cam?.FieldOfView ?? 55f;
        var near = MathF.Max(0.05f, cam?.Near ?? 0.1f);
        var far = MathF.Max(near + 1f, cam?.Far ?? 400f);
        var horizon = cam?.Horizon ?? new Rendering.Color(196, 220, 236);
        var aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;

        var view = Matrix4x4.CreateLookAt(pos, pos + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, near, far);
        BuildFrustum(view * proj);

        Collect(world, pos);

        var camera = new Camera3D(pos, pos + forward, up, fov, CameraProjection.Perspective);
        RL.BeginMode3D(camera);
        // Our own near and far planes: the defaults waste depth precision on the first centimetres.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(PerspectiveGl(fov * MathF.PI / 180f, aspect, near, far)));
        Rlgl.DisableBackfaceCulling();

        var light = DirectionalLight.Find(world);
        SetVec3(_locLightDir, light?.Direction ?? DirectionalLight.DefaultDirection);
        SetVec3(_locLightColor, ToVec3(light?.Color ?? new Rendering.Color(255, 246, 228)) * (light?.Intensity ?? 1f));
        SetVec3(_locAmbient, ToVec3(light?.Ambient ?? new Rendering.Color(112, 122, 140)));
        SetVec3(_locViewPos, pos);
        SetVec3(_locFogColor, ToVec3(horizon));
        var fog = new Vector2(cam?.FogStart ?? 60f, cam?.FogEnd ?? 260f);
        RL.SetShaderValue(_shader, _locFogRange, fog, ShaderUniformDataType.Vec2);

        var calls = 0;
        var instances = 0;
        _order.Clear();
        foreach (var g in _groups.Values)
        {
            if (g.Count > 0)
            {
                _order.Add(g);
            }
        }

        // Solid first; see-through groups after, far to near, without writing depth.
        _order.Sort(static (a, b) => a.Key.Transparent != b.Key.Transparent ? a.Key.Transparent.CompareTo(b.Key.Transparent) : a.Key.Transparent ? b.Distance.CompareTo(a.Distance) : 0);
        var depthOff = false;
        foreach (var g in _order)
        {
            if (g.Key.Transparent && !depthOff)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthOff = true;
            }

            DrawGroup(g);
            calls++;
            instances += g.Count;
        }

        if (depthOff)
        {
            Rlgl.EnableDepthMask();
        }

        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        LastStats = (calls, instances, _culled);
    }

    private int _culled;

    private void Collect(World world, Vector3 eye)
    {
        foreach (var g in _groups.Values)
        {
            g.Count = 0;
            g.Distance = 0f;
        }

        _culled = 0;
        foreach (var r in ActiveSets.Of<MeshRenderer>(world).Items)
        {
            var m = r.MeshMatrix;
            if (r.Model.Length > 0)
            {
                var def = Models.Find(r.Model);
                if (def is null)
                {
                    continue;
                }

                var scale = MaxScale(m);
                if (!Visible(m.Translation, def.BoundingRadius * scale))
                {
                    _culled++;
                    continue;
                }

                var steer = r.Wheels?.SteerDegrees ?? 0f;
                var spin = r.Wheels?.WheelSpinDegrees ?? 0f;
                foreach (var part in def.Parts)
                {
                    var key = new GroupKey(
                        part.Mesh,
                        part.Texture,
                        part.Color.Multiply(r.Color).WithAlpha(part.Opacity * r.Opacity),
                        part.Texture.Length > 0 ? r.TextureOffset : Vector2.Zero,
                        part.Texture.Length > 0 ? r.TextureScale : Vector2.One,
                        MathF.Max(part.Emission, r.Material.Emission));
                    Add(key, part.MatrixAt(steer, spin) * m, eye);
                }

                continue;
            }

            var radius = MaxScale(m) * (r.Mesh == MeshKind.Plane ? 0.71f : 0.87f);
            if (!Visible(m.Translation, radius))
            {
                _culled++;
                continue;
            }

            var k = new GroupKey(r.Mesh, r.Texture, r.Color.WithAlpha(r.Opacity), r.TextureOffset, r.TextureScale, r.Material.Emission);
            Add(k, m, eye);
        }

        foreach (var e in ActiveSets.Of<ParticleEmitter>(world).Items)
        {
            if (e.Count == 0)
            {
                continue;
            }

            var key = new GroupKey(MeshKind.Box, "", e.EffectiveColor, Vector2.Zero, Vector2.One, 0.5f);
            foreach (ref readonly var p in e.Particles)
            {
                var s = p.Size * (1f - (0.7f * (p.Age / p.Life)));
                if (!Visible(p.Position, s))
                {
                    _culled++;
                    continue;
                }

                Add(key, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p.Position), eye);
            }
        }
    }

    private void Add(GroupKey key, Matrix4x4 m, Vector3 eye)
    {
        if (!_groups.TryGetValue(key, out var g))
        {
            g = new Group(key);
            _groups[key] = g;
        }

        if (g.Count == g.Matrices.Length)
        {
            Array.Resize(ref g.Matrices, g.Matrices.Length * 2);
        }

        // Raylib reads matrices column by column: System.Numerics keeps rows.
        g.Matrices[g.Count++] = Matrix4x4.Transpose(m);
        if (key.Transparent)
        {
            g.Distance = MathF.Max(g.Distance, Vector3.Distance(eye, m.Translation));
        }
    }

    private void DrawGroup(Group g)
    {
        var k = g.Key;
        var maps = _material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(k.Texture);
        maps[(int)MaterialMapIndex.Albedo].Color = new RColor(k.Color.R, k.Color.G, k.Color.B, k.Color.A);
        RL.SetShaderValue(_shader, _locTexOffset, k.TextureOffset, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _locTexScale, k.TextureScale, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _locEmission, k.Emission, ShaderUniformDataType.Float);
        fixed (Matrix4x4* p = g.Matrices)
        {
            RL.DrawMeshInstanced(_meshes[k.Mesh], _material, p, g.Count);
        }
    }

    private void BuildFrustum(Matrix4x4 vp)
    {
        // Planes of a row-vector view-projection (z in 0..1): left, right, bottom, top, far.
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        _frustum[0] = Plane.Normalize(new Plane(c4 + c1));
        _frustum[1] = Plane.Normalize(new Plane(c4 - c1));
        _frustum[2] = Plane.Normalize(new Plane(c4 + c2));
        _frustum[3] = Plane.Normalize(new Plane(c4 - c2));
        _frustum[4] = Plane.Normalize(new Plane(c4 - c3));
    }

    /// <summary>False when a sphere lies wholly outside the view.</summary>
    internal bool Visible(Vector3 center, float radius)
    {
        foreach (var p in _frustum)
        {
            if (Plane.DotCoordinate(p, center) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private static float MaxScale(Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>An OpenGL perspective (z in -1..1), in System.Numerics row layout.</summary>
    private static Matrix4x4 PerspectiveGl(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 ToVec3(Rendering.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        RL.UnloadShader(_shader);
        // The default material's texture belongs to raylib; only the struct goes.
        _material.Shader = default;
    }

    private readonly record struct GroupKey(MeshKind Mesh, string Texture, Rendering.Color Color, Vector2 TextureOffset, Vector2 TextureScale, float Emission)
    {
        public bool Transparent => Color.A < 255;
    }

    [StructLayout(LayoutKind.Auto)]
    private sealed class Group(GroupKey key)
    {
        public GroupKey Key { get; } = key;

        public Matrix4x4[] Matrices = new Matrix4x4[16];

        public int Count;

        public float Distance;
    }
}
