using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>Warnings about scene art that are written once per world, not once per object.</summary>
internal static class ArtWarnings
{
    private static ConditionalWeakTable<World, HashSet<string>> Said { get; } = new();

    public static void Once(World world, string key, string message)
    {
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
