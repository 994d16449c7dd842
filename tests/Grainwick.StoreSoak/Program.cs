using System.Globalization;
using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Storage;

namespace Grainwick.StoreSoak;

/// <summary>
/// A world on the saved progress that writes every frame and says "frame N" once frame N (and
/// its flush) is done. The store's kill test runs it and kills it, either at a random moment or,
/// with --hold, while it waits after its last frame without having closed anything.
/// With --wait it says "ready" and opens the store only once a line comes on its input, so that
/// many of them can start on one file at the same moment.
/// Usage: Grainwick.StoreSoak DATA_DIR [MAX_FRAMES] [--hold] [--wait]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var hold = args.Contains("--hold");
        var wait = args.Contains("--wait");
        args = [.. args.Where(a => a is not "--hold" and not "--wait")];
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: Grainwick.StoreSoak DATA_DIR [MAX_FRAMES] [--hold] [--wait]");
            return 2;
        }

        if (wait)
        {
            Console.Out.WriteLine("ready");
            Console.In.ReadLine();
        }

        var maxFrames = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200_000;
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        using var store = SqliteStore.Open(args[0], log);
        if (store is not SqliteStore)
        {
            Console.Error.WriteLine("the soak needs a store on disk");
            return 1;
        }

        using var world = new World(new WorldOptions { Store = store, Log = log });
        var writer = new SceneObject("Writer");
        writer.AddComponent<FrameWriter>();
        world.Instantiate(writer);
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            world.Step();
            if (store.GetInt("last") != world.Time.Frame)
            {
                Console.Error.WriteLine($"frame {world.Time.Frame} wrote nothing");
                return 1;
            }

            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {world.Time.Frame}"));
        }

        if (hold)
        {
            // Wait to be killed with the store still open: only what each frame flushed is on disk.
            Console.In.ReadToEnd();
        }

        return 0;
    }
}

/// <summary>Writes an integer and a float of its own per frame, and the number of the last frame.</summary>
internal sealed class FrameWriter : Behaviour
{
    /// <summary>The float written in frame n.</summary>
    public static float FloatOf(long frame) => frame + 0.25f;

    protected override void Update()
    {
        var frame = World.Time.Frame;
        var n = frame.ToString(CultureInfo.InvariantCulture);
        World.Store.SetInt("n" + n, (int)frame);
        World.Store.SetFloat("x" + n, FloatOf(frame));
        World.Store.SetInt("last", (int)frame);
    }
}
