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
    // One source, compiled in variants: FACETED for meshes whose faces are flat (box, plane, wedge,
    // ridge), lit once per face in the vertex shader since the light cannot change across such a
    // face (the same colour as per pixel, for less work on every pixel); TEXTURED unless the look is
    // plain white; CUTOUT for cards whose see-through parts are cut out; MERGED for a group whose
    // instances were merged into one mesh in world space. Each instance's own colour comes with it
    // (see InstanceTint; a merged group's corners carry it).
    private const string VertexShader = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef MERGED
        in vec4 vertexColor;
        #else
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec3 viewPos;
        out vec3 fragView;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef FACETED
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float emission;
        flat out vec3 lightFront;
        flat out vec3 lightBack;
        #else
        out vec3 fragNormal;
        flat out vec3 fragTint;
        #endif
        void main()
        {
        #ifdef MERGED
            // Already in the world: a merged group's corners were placed when it was merged.
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = vertexNormal;
            vec3 tint = vertexColor.rgb;
        #else
            mat4 t = instanceTransform;
            vec3 tint = vec3(t[0][3], t[1][3], t[2][3]);
            t[0][3] = 0.0;
            t[1][3] = 0.0;
            t[2][3] = 0.0;
            vec4 world = t * vec4(vertexPosition, 1.0);
            // Scale then rotation: the normal matrix is the columns divided by their squared lengths
            // (no per-vertex inverse, which software GL pays dearly for).
            mat3 m = mat3(t);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = m * (vertexNormal / max(s2, vec3(1e-8)));
        #endif
            fragView = world.xyz - viewPos;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * texScale + texOffset;
        #endif
        #ifdef FACETED
            // Both sides, since planes and cards are seen from below too.
            n = normalize(n);
            // A glowing look keeps its own colour: mix(base * light, base, e) is base * mix(light, 1, e).
            // The instance's colour goes in with the light, as both are the same across a face.
            lightFront = mix(ambient * (0.55 + 0.45 * n.y) + lightColor * max(dot(n, -lightDir), 0.0), vec3(1.0), emission) * tint;
            lightBack = mix(ambient * (0.55 - 0.45 * n.y) + lightColor * max(dot(n, lightDir), 0.0), vec3(1.0), emission) * tint;
        #else
            // Left unnormalised: the fragment shader normalises the interpolated normal anyway.
            fragNormal = n;
            fragTint = tint;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentShader = """
        in vec3 fragView;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef FACETED
        flat in vec3 lightFront;
        flat in vec3 lightBack;
        #else
        in vec3 fragNormal;
        flat in vec3 fragTint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float emission;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        // 1 / (end - start) and start / (end - start), so that the fog is one multiply-add per pixel.
        uniform vec2 fogScale;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #ifdef CUTOUT
            if (base.a < 0.5) { discard; }
        #endif
        #ifdef FACETED
            vec3 light = gl_FrontFacing ? lightFront : lightBack;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) { n = -n; }
            vec3 light = mix(ambient * (0.55 + 0.45 * n.y) + lightColor * max(dot(n, -lightDir), 0.0), vec3(1.0), emission) * fragTint;
        #endif
            vec3 c = base.rgb * light;
            float fog = clamp(length(fragView) * fogScale.x - fogScale.y, 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), base.a);
        }
        """;

    private const int FloatType = 0x1406;

    private readonly ProceduralMeshes _meshes;
    private readonly GeneratedTextures _textures;
    private readonly Action<string>? _report;

    // By variant (see ShaderVariant), compiled when first drawn with: solid surfaces without a
    // discard, so software GL keeps its early depth test; cut-out cards apart.
    private readonly SceneShader?[] _shaders = new SceneShader?[ShaderVariant.Count];
    private readonly bool[] _failed = new bool[ShaderVariant.Count];
    private readonly DrawList _list = new();
    private FrameLight _frame;
    private int _frameNumber;

    // One GPU buffer of instance matrices per group, written again only when its instances change.
    private InstanceBuffer[] _buffers = new InstanceBuffer[64];

    // Groups of small meshes drawn as one merged mesh, by group id.
    private MergedGroup?[] _merged = new MergedGroup?[64];
    private readonly MergedGroup.Scratch _scratch = new();

    // Matrices with their instances' colours packed in, on their way to a buffer.
    private Matrix4x4[] _packed = new Matrix4x4[64];

    // Groups of round meshes split into those seen large and those seen small, by group id.
    private LodSplit?[] _splits = new LodSplit?[64];
    private float _focalPixels;
    private bool _culling;
    private bool _blending;

    public SceneRenderer(ProceduralMeshes meshes, GeneratedTextures textures, Action<string>? report = null)
    {
        _meshes = meshes;
        _textures = textures;
        _report = report;
        IsShaderReady = Variant(ShaderVariant.Of(faceted: false, textured: true, cutout: false, merged: false)) is not null;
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
        _frameNumber++;
        _frame = new FrameLight(
            Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection()),
            light?.Direction ?? DirectionalLight.DefaultDirection,
            ToVec3(light?.Color ?? new Rendering.Color(255, 246, 228)) * (light?.Intensity ?? 1f),
            ToVec3(light?.Ambient ?? new Rendering.Color(112, 122, 140)),
            view.Position,
            ToVec3(horizon),
            new Vector2(cam?.FogStart ?? 60f, cam?.FogEnd ?? 260f));
        // Pixels per metre at one metre away, up the screen: how large a thing of a given size is seen.
        _focalPixels = screen.Y / (2f * MathF.Tan(view.FieldOfView * MathF.PI / 360f));
        _culling = false;
        _blending = true;
        LastUploaded = 0;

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

            DrawGroup(g);
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (depthOff)
        {
            Rlgl.EnableDepthMask();
        }

        Rlgl.EnableBackfaceCulling();
        if (!_blending)
        {
            Rlgl.EnableColorBlend();
        }

        RL.EndMode3D();
        LastStats = (groups.Count, _list.Instances, _list.Culled);
    }

    private void DrawGroup(DrawGroup g)
    {
        var k = g.Key;
        var cutout = _textures.IsCutout(k.Texture);
        var textured = k.Texture.Length > 0;
        var faceted = _meshes.IsFaceted(k.Mesh);
        var mesh = _meshes[k.Mesh];
        // By the instances it may show, not those in view now: a group does not change hands as the camera turns.
        var merge = MergedGroup.Suits(mesh, Math.Max(g.Count, g.MostInView));
        var shader = merge ? Variant(ShaderVariant.Of(faceted, textured, cutout, merged: true)) : null;
        merge &= shader is not null;
        shader ??= Variant(ShaderVariant.Of(faceted, textured, cutout, merged: false))
            ?? Variant(ShaderVariant.Of(faceted: false, textured: true, cutout: false, merged: false));
        if (shader is null)
        {
            return;
        }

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

        // Solid surfaces overwrite what lies behind them: blending them would read every pixel
        // back for nothing. Cut-out cards keep it for the soft rims of what they keep, and so does
        // a solid colour on a texture with see-through pixels.
        var blend = k.Transparent || cutout || (textured && _textures.IsSeeThrough(k.Texture));
        if (blend != _blending)
        {
            // The scene draws straight to GL, so nothing waits in raylib's batch to be sent first.
            if (blend)
            {
                Rlgl.EnableColorBlend();
            }
            else
            {
                Rlgl.DisableColorBlend();
            }

            _blending = blend;
        }

        var s = shader.Shader;
        Rlgl.EnableShader(s.Id);
        if (shader.FrameNumber != _frameNumber)
        {
            shader.SetFrame(_frame);
            shader.FrameNumber = _frameNumber;
        }

        shader.SetGroup(k.TextureOffset, k.TextureScale, k.Emission);
        var colour = new Vector4(k.Color.R / 255f, k.Color.G / 255f, k.Color.B / 255f, k.Color.A / 255f);
        Rlgl.SetUniform(s.Locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        if (textured)
        {
            // The sampler reads unit 0, GL's default for it.
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_textures.Get(k.Texture).Id);
        }

        if (merge)
        {
            if (MergedOf(g).Draw(g, mesh, _scratch))
            {
                LastUploaded += g.Count;
            }

            return;
        }

        var coarse = _meshes.CoarseOf(k.Mesh);
        if (coarse.Length > 0)
        {
            var split = SplitOf(g, coarse.Length + 1);
            if (split.Update(g, _frame.ViewPos, _focalPixels, coarse))
            {
                LastUploaded += g.Count;
            }

            DrawInstanced(mesh, split.VboAt(0), split.CountAt(0), s);
            for (var l = 0; l < coarse.Length; l++)
            {
                DrawInstanced(coarse[l].Mesh, split.VboAt(l + 1), split.CountAt(l + 1), s);
            }

            return;
        }

        DrawInstanced(mesh, BufferOf(g), g.Count, s);
    }

    private static void DrawInstanced(Mesh mesh, uint vbo, int count, Shader s)
    {
        if (count == 0)
        {
            return;
        }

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
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        Rlgl.DisableVertexArray();
    }

    private LodSplit SplitOf(DrawGroup g, int levels)
    {
        if (g.Id >= _splits.Length)
        {
            Array.Resize(ref _splits, Math.Max(g.Id + 1, _splits.Length * 2));
        }

        // A group taken over by another key may have another mesh, with another number of levels.
        if (_splits[g.Id] is { } kept && kept.Levels == levels)
        {
            return kept;
        }

        _splits[g.Id]?.Dispose();
        return _splits[g.Id] = new LodSplit(levels);
    }

    /// <summary>The shader of a variant, compiled on first use; null (reported once) when it does not compile.</summary>
    private SceneShader? Variant(int variant)
    {
        if (_shaders[variant] is { } ready)
        {
            return ready;
        }

        if (_failed[variant])
        {
            return null;
        }

        var defines = "#version 330\n" + ShaderVariant.Defines(variant);
        var shader = new SceneShader(defines + VertexShader, defines + FragmentShader);
        if (!shader.IsValid)
        {
            shader.Dispose();
            _failed[variant] = true;
            _report?.Invoke($"The scene shader variant \"{ShaderVariant.Defines(variant).Replace('\n', ' ').Trim()}\" did not compile; its groups draw with another.");
            return null;
        }

        return _shaders[variant] = shader;
    }

    private MergedGroup MergedOf(DrawGroup g)
    {
        if (g.Id >= _merged.Length)
        {
            Array.Resize(ref _merged, Math.Max(g.Id + 1, _merged.Length * 2));
        }

        return _merged[g.Id] ??= new MergedGroup();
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

        // A System.Numerics matrix (row vectors) lies in memory as GL's column-major mat4 of the same transform: it goes as it is, colour packed in.
        if (_packed.Length < g.Count)
        {
            _packed = new Matrix4x4[Math.Max(g.Count, _packed.Length * 2)];
        }

        InstanceTint.PackAll(g.Matrices, g.Tints, g.Count, _packed);
        fixed (Matrix4x4* p = _packed)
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
        // The cotangent of half the vertical angle, given in radians: 90 degrees gives 1. The
        // matrix below maps a point at the near distance to depth -1 and one at the far distance
        // to 1, so near and far must differ.
        var f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// Scales bytes to 0..1 and drops alpha: 255 becomes 1, 112 about 0.44.
    /// </summary>
    private static Vector3 ToVec3(Rendering.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>The GPU buffers the groups hold now (instance matrices, merged corners, split levels) and their bytes.</summary>
    public (int Buffers, long Bytes) GroupBuffers()
    {
        var count = 0;
        var bytes = 0L;
        foreach (var b in _buffers)
        {
            if (b.Vbo != 0)
            {
                count++;
                bytes += (long)b.Capacity * sizeof(Matrix4x4);
            }
        }

        foreach (var m in _merged)
        {
            if (m is { GpuBytes: > 0 })
            {
                count++;
                bytes += m.GpuBytes;
            }
        }

        foreach (var split in _splits)
        {
            if (split is not null)
            {
                count++;
                bytes += split.GpuBytes;
            }
        }

        return (count, bytes);
    }

    /// <summary>
    /// Lets go of every group's GPU buffers: at a scene switch the groups are the old scene's, and
    /// the new one writes its instances afresh anyway, so its first frame makes buffers of its own
    /// size instead of keeping the largest level's. The shaders stay.
    /// </summary>
    public void ReleaseGroupBuffers()
    {
        for (var i = 0; i < _buffers.Length; i++)
        {
            if (_buffers[i].Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(_buffers[i].Vbo);
            }

            _buffers[i] = default;
        }

        // Merged groups keep their vertex arrays, which are pointed at the new buffers.
        foreach (var m in _merged)
        {
            m?.Release();
        }

        for (var i = 0; i < _splits.Length; i++)
        {
            _splits[i]?.Dispose();
            _splits[i] = null;
        }
    }

    public void Dispose()
    {
        _list.Detach();
        ReleaseGroupBuffers();
        _buffers = [];
        foreach (var m in _merged)
        {
            m?.Dispose();
        }

        _merged = [];
        _splits = [];
        foreach (var shader in _shaders)
        {
            shader?.Dispose();
        }
    }

    private struct InstanceBuffer
    {
        public uint Vbo;
        public int Capacity;
        public int Version;
        public DrawGroup? Group;
    }
}

/// <summary>The scene shader's variants: faceted or smooth meshes, textured or plain, cut out or not, instanced or merged.</summary>
internal static class ShaderVariant
{
    public const int Count = 16;

    /// <summary>The variant for a look; a cut-out look is always textured.</summary>
    public static int Of(bool faceted, bool textured, bool cutout, bool merged) =>
        (faceted ? 1 : 0) | (textured || cutout ? 2 : 0) | (cutout ? 4 : 0) | (merged ? 8 : 0);

    public static string Defines(int variant) =>
        ((variant & 1) != 0 ? "#define FACETED\n" : "")
        + ((variant & 2) != 0 ? "#define TEXTURED\n" : "")
        + ((variant & 4) != 0 ? "#define CUTOUT\n" : "")
        + ((variant & 8) != 0 ? "#define MERGED\n" : "");
}

/// <summary>What the scene shader takes once a frame: the camera, the sun, and the fog from its start to its end distance.</summary>
internal readonly record struct FrameLight(Matrix4x4 Mvp, Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos, Vector3 FogColor, Vector2 FogRange);

/// <summary>One compiled variant of the scene shader and its uniform locations.</summary>
internal sealed class SceneShader : IDisposable
{
    private readonly int _texOffset, _texScale, _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogScale, _emission;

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
        _fogScale = RL.GetShaderLocation(Shader, "fogScale");
        _emission = RL.GetShaderLocation(Shader, "emission");
        IsValid = RL.IsShaderValid(Shader);
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>The frame whose values the shader holds (set on its first draw of a frame).</summary>
    public int FrameNumber { get; set; }

    public void SetFrame(in FrameLight f)
    {
        unsafe
        {
            RL.SetShaderValueMatrix(Shader, Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], f.Mvp);
        }

        var span = MathF.Max(f.FogRange.Y - f.FogRange.X, 0.001f);
        RL.SetShaderValue(Shader, _lightDir, f.LightDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightColor, f.LightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambient, f.Ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _viewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogScale, new Vector2(1f / span, f.FogRange.X / span), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Must run for each group before its draw: uniforms keep their last value, so a skipped call
    /// would leave the previous group's texture offset, scale and glow in force.
    /// </summary>
    public void SetGroup(Vector2 texOffset, Vector2 texScale, float emission)
    {
        RL.SetShaderValue(Shader, _texOffset, texOffset, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _texScale, texScale, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
