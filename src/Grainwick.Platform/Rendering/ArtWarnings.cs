using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// Unknown art met at run time: a warning written once per world, not once per object; in a
/// strict world an error that ends the callback that met it.
/// </summary>
internal static class ArtWarnings
{
    private static ConditionalWeakTable<World, HashSet<string>> Said { get; } = new();

    public static void Once(World world, string key, string message)
    {
        if (world.StrictAssets)
        {
            throw new InvalidOperationException(message);
        }

        var said = Said.GetValue(world, static _ => new HashSet<string>(StringComparer.Ordinal));
        lock (said)
        {
            if (!said.Add(key))
            {
                return;
            }
        }

        world.Log.Warning(message);
    }
}
