using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Raylib_cs;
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
            // Scale then rotation: the normal matrix is the columns divided by their squared lengths
            // (no per-vertex inverse, which software GL pays dearly for).
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            // Left unnormalised: the fragment shader normalises the interpolated normal anyway.
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentShader = """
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
        #ifdef CUTOUT
            if (base.a < 0.5) { discard; }
        #endif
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

    private const int FloatType = 0x1406;

    private readonly ProceduralMeshes _meshes;
    private readonly GeneratedTextures _textures;

    // Solid surfaces without a discard, so software GL keeps its early depth test; cut-out cards apart.
    private readonly SceneShader _solid;
    private readonly SceneShader _cutout;
    private readonly DrawList _list = new();

    // One GPU buffer of instance matrices per group, written again only when its instances change.
    private InstanceBuffer[] _buffers = new InstanceBuffer[64];
    private bool _culling;

    public SceneRenderer(ProceduralMeshes meshes, GeneratedTextures textures)
    {
        _meshes = meshes;
        _textures = textures;
        _solid = new SceneShader(VertexShader, "#version 330\n" + FragmentShader);
        _cutout = new SceneShader(VertexShader, "#version 330\n#define CUTOUT\n" + FragmentShader);
        IsShaderReady = _solid.IsValid && _cutout.IsValid;
    }

    public bool IsShaderReady { get; }

    /// <summary>Draw calls and instances of the last frame, and instances skipped as out of view.</summary>
    public (int Calls, int Instances, int Culled) LastStats { get; private set; }

    /// <summary>Instances written to the GPU in the last frame (0 while nothing moves or changes).</summary>
    public int LastUploaded { get; private set; }

    /// <summary>Draws the scene from the world's main camera (or a default view when it has none).</summary>
    public void Draw(World world, Vector2 screen)
    {
        var cam = Camera.Main(world);
        var view = View.Of(cam, screen.Y > 0 ? screen.X / screen.Y : 16f / 9f);
        var horizon = cam?.Horizon ?? new Rendering.Color(196, 220, 236);
        _list.Build(world, view);

        var camera = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(camera);
        // Our own near and far planes: the defaults waste depth precision on the first centimetres.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(PerspectiveGl(view.FieldOfView * MathF.PI / 180f, view.Aspect, view.Near, view.Far)));
        Rlgl.DisableBackfaceCulling();

        var light = DirectionalLight.Find(world);
        var fog = new Vector2(cam?.FogStart ?? 60f, cam?.FogEnd ?? 260f);
        var lightDir = light?.Direction ?? DirectionalLight.DefaultDirection;
        var lightColor = ToVec3(light?.Color ?? new Rendering.Color(255, 246, 228)) * (light?.Intensity ?? 1f);
        var ambient = ToVec3(light?.Ambient ?? new Rendering.Color(112, 122, 140));
        _solid.SetFrame(lightDir, lightColor, ambient, view.Position, ToVec3(horizon), fog);
        _cutout.SetFrame(lightDir, lightColor, ambient, view.Position, ToVec3(horizon), fog);

        _culling = false;
        LastUploaded = 0;
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());

        // Solid first; see-through groups after, far to near, without writing depth.
        var depthOff = false;
        var groups = _list.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Key.Transparent && !depthOff)
            {
                Rlgl.DisableDepthMask();
                depthOff = true;
            }

            DrawGroup(g, mvp);
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (depthOff)
        {
            Rlgl.EnableDepthMask();
        }

        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        LastStats = (groups.Count, _list.Instances, _list.Culled);
    }

    private void DrawGroup(DrawGroup g, Matrix4x4 mvp)
    {
        var k = g.Key;
        var cutout = _textures.IsCutout(k.Texture);
        var shader = cutout ? _cutout : _solid;
        shader.SetGroup(k.TextureOffset, k.TextureScale, k.Emission);

        // Closed solid meshes show only their outside: culling their back faces halves the
        // triangles that the rasteriser sets up. Planes and cards are seen from both sides.
        var cull = k.Mesh != MeshKind.Plane && !cutout && !k.Transparent;
        if (cull != _culling)
        {
            if (cull)
            {
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }

            _culling = cull;
        }

        var vbo = BufferOf(g);
        var s = shader.Shader;
        Rlgl.EnableShader(s.Id);
        var colour = new Vector4(k.Color.R / 255f, k.Color.G / 255f, k.Color.B / 255f, k.Color.A / 255f);
        Rlgl.SetUniform(s.Locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(s.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textures.Get(k.Texture).Id);
        var unit = 0;
        Rlgl.SetUniform(s.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);

        var mesh = _meshes[k.Mesh];
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        var loc = (uint)s.Locs[(int)ShaderLocationIndex.MatrixModel];
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(loc + c);
            Rlgl.SetVertexAttribute(loc + c, 4, FloatType, false, sizeof(Matrix4x4), (int)(c * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(loc + c, 1);
        }

        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, g.Count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, g.Count);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>The group's GPU buffer, written again when its instances changed since the last upload.</summary>
    private uint BufferOf(DrawGroup g)
    {
        if (g.Id >= _buffers.Length)
        {
            Array.Resize(ref _buffers, Math.Max(g.Id + 1, _buffers.Length * 2));
        }

        ref var b = ref _buffers[g.Id];
        if (b.Vbo != 0 && b.Version == g.Version && ReferenceEquals(b.Group, g))
        {
            return b.Vbo;
        }

        // A group that gave back its room (see DrawGroup.Shrink) gives back its buffer's too.
        if (b.Vbo == 0 || b.Capacity < g.Count || b.Capacity > Math.Max(256, 2 * g.Matrices.Length))
        {
            if (b.Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(b.Vbo);
            }

            b.Capacity = Math.Max(16, b.Capacity < g.Count ? Math.Max(g.Count, b.Capacity * 2) : g.Count);
            b.Vbo = Rlgl.LoadVertexBuffer(null, b.Capacity * sizeof(Matrix4x4), true);
        }

        // A System.Numerics matrix (row vectors) lies in memory as GL's column-major mat4 of the same transform: it goes as it is.
        fixed (Matrix4x4* p = g.Matrices)
        {
            Rlgl.UpdateVertexBuffer(b.Vbo, p, g.Count * sizeof(Matrix4x4), 0);
        }

        b.Version = g.Version;
        b.Group = g;
        LastUploaded += g.Count;
        return b.Vbo;
    }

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

    private static Vector3 ToVec3(Rendering.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        _list.Detach();
        foreach (var b in _buffers)
        {
            if (b.Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(b.Vbo);
            }
        }

        _buffers = [];
        _solid.Dispose();
        _cutout.Dispose();
    }

    private struct InstanceBuffer
    {
        public uint Vbo;
        public int Capacity;
        public int Version;
        public DrawGroup? Group;
    }
}

/// <summary>One compiled variant of the scene shader and its uniform locations.</summary>
internal sealed class SceneShader : IDisposable
{
    private readonly int _texOffset, _texScale, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _emission;

    public SceneShader(string vertex, string fragment)
    {
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        _texOffset = RL.GetShaderLocation(Shader, "texOffset");
        _texScale = RL.GetShaderLocation(Shader, "texScale");
        _lightDir = RL.GetShaderLocation(Shader, "lightDir");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambient = RL.GetShaderLocation(Shader, "ambient");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        _emission = RL.GetShaderLocation(Shader, "emission");
        IsValid = RL.IsShaderValid(Shader);
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        RL.SetShaderValue(Shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetGroup(Vector2 texOffset, Vector2 texScale, float emission)
    {
        RL.SetShaderValue(Shader, _texOffset, texOffset, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _texScale, texScale, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
