/*
 * Times one instanced draw of many small boxes in a raylib window and prints the 95th percentile
 * and median frame times. Main reads its options through Arg, opens the window, builds the mesh,
 * shader and matrices once, then times the frames and summarises them. The exit code is 0 after a
 * full run, 2 for a count below 1 and 4 when no window opens.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace RaylibInstancing;

/// <summary>
/// Draws 4,500 small boxes spread over a 1280 x 720 view with one instanced call a frame and
/// prints the median frame time. Usage: RaylibInstancing [--frames N] [--count N].
/// </summary>
internal static unsafe class Program
{
    /// <summary>
    /// shade runs from 0.35, facing away from the light, to 1.0, facing it. Using
    /// mat3(instanceTransform) on the normal holds while the matrices contain just rotation and
    /// translation.
    /// </summary>
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out float shade;
        void main()
        {
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            shade = 0.35 + 0.65 * max(dot(n, normalize(vec3(0.4, 0.8, -0.3))), 0.0);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fs = """
        #version 330
        in float shade;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb * shade, 1.0); }
        """;

    private static int Main(string[] args)
    {
        var frames = Arg(args, "--frames", 300);
        var count = Arg(args, "--count", 4500);
        if (frames < 1 || count < 1)
        {
            Console.Error.WriteLine("--frames and --count take positive numbers.");
            return 2;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "Raylib instancing bench");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open a window (no display?). Run under xvfb-run.");
            return 4;
        }

        try
        {
            var mesh = RL.GenMeshCube(0.4f, 0.4f, 0.4f);
            var shader = RL.LoadShaderFromMemory(Vs, Fs);
            // DrawMeshInstanced feeds the per-box matrices to the attribute whose location is in
            // the MatrixModel slot, so the slot must name instanceTransform before the first draw.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            var material = RL.LoadMaterialDefault();
            material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(200, 120, 60, 255);

            // A grid on the ground in front of the camera, so that every box is in view.
            var side = (int)MathF.Ceiling(MathF.Sqrt(count));
            var transforms = new Matrix4x4[count];
            for (var i = 0; i < count; i++)
            {
                // With 4500 boxes side is 68, so box 69 is in column 1, row 1: x = (1 - 34) * 0.9
                // = -29.7 and z = 0.9.
                var x = ((i % side) - (side / 2f)) * 0.9f;
                var z = (i / side) * 0.9f;
                // Rotation comes first, so a box turns about its own centre. System.Numerics keeps
                // translation in the last row and raylib expects it in the last column, hence the
                // transpose.
                transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(i * 0.1f) * Matrix4x4.CreateTranslation(x, 0.2f, z));
            }

            var camera = new Camera3D(new Vector3(0, 28, -14), new Vector3(0, 0, side * 0.45f), Vector3.UnitY, 60f, CameraProjection.Perspective);
            var times = new List<double>(frames);
            for (var f = 0; f < frames && !RL.WindowShouldClose(); f++)
            {
                var start = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                RL.ClearBackground(new Color(180, 210, 235, 255));
                RL.BeginMode3D(camera);
                fixed (Matrix4x4* p = transforms)
                {
                    RL.DrawMeshInstanced(mesh, material, p, count);
                }

                RL.EndMode3D();
                RL.EndDrawing();
                // The span includes EndDrawing, so the buffer swap counts towards the frame time.
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            RL.UnloadShader(shader);
            RL.UnloadMesh(mesh);
            // Above 20 samples the first five are dropped as warm-up: 300 frames leave 295.
            var kept = times.Count > 20 ? times.Skip(5).ToList() : times;
            kept.Sort();
            var ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(ci, $"boxes: {count}, frames: {kept.Count}, draw calls per frame: 1"));
            // Nearest rank on the sorted times: for 295 samples, ceil(280.25) - 1 gives index 280.
            Console.WriteLine(string.Create(ci, $"p95_frame_ms: {kept[Math.Min(kept.Count - 1, (int)Math.Ceiling(kept.Count * 0.95) - 1)]:0.###}"));
            // An even count takes the lower of the two middle values: 20 samples give index 9.
            Console.WriteLine(string.Create(ci, $"median_frame_ms: {kept[(kept.Count - 1) / 2]:0.###}"));
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        // A missing name, missing value or unparsable number gives the fallback, while a parsed 0
        // or negative is returned for Main to reject.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
