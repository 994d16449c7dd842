using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// Large plain-colour areas (the sky, a dialog's dimming of the screen) drawn with a shader that
/// reads no texture, and without blending when they are opaque. Raylib's own shader samples its
/// white texture on every pixel, which software GL pays in full; small fills stay in raylib's batch,
/// since leaving it for one costs more than the pixels save.
/// </summary>
internal sealed class PlainFills : IDisposable
{
    /// <summary>Fills of at least this many pixels take the plain path (a quarter of a 512 x 512 square).</summary>
    public const float LargeArea = 65536f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Shader _shader;
    private bool _failed;
    private bool _opaque;
    private bool _open;

    public static bool IsLarge(float width, float height) => width * height >= LargeArea;

    /// <summary>
    /// Starts drawing plain areas (raylib's batch so far is sent first). Where the shader is not
    /// there, raylib's own draws them and <see cref="End"/> has nothing to put back.
    /// </summary>
    public void Begin(bool opaque)
    {
        if (_shader.Id == 0 && !_failed)
        {
            _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
            _failed = !RL.IsShaderValid(_shader);
        }

        if (_failed)
        {
            return;
        }

        RL.BeginShaderMode(_shader);
        if (opaque)
        {
            Rlgl.DisableColorBlend();
        }

        _opaque = opaque;
        _open = true;
    }

    /// <summary>Sends what was drawn since <see cref="Begin"/> and puts raylib's shader and blending back.</summary>
    public void End()
    {
        if (!_open)
        {
            return;
        }

        // The batch is drawn with the state it finds when sent: sent here, before blending comes back.
        Rlgl.DrawRenderBatchActive();
        if (_opaque)
        {
            Rlgl.EnableColorBlend();
        }

        RL.EndShaderMode();
        _open = false;
    }

    public void Dispose()
    {
        if (_shader.Id != 0 && !_failed)
        {
            RL.UnloadShader(_shader);
        }

        _shader = default;
    }
}
