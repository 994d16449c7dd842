using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Rendering;

/// <summary>The generated textures that renderers and images may name.</summary>
public static class TextureNames
{
    public static readonly IReadOnlyList<string> All =
    [
        "white", "grass", "soil", "water", "crop", "tyre", "wood", "planks", "bark", "leaves", "hay", "roof", "checker", "round", "panel", "stalks",
    ];

    private static HashSet<string> Known { get; } = new(All, StringComparer.Ordinal);

    /// <summary>Textures whose see-through parts are cut out (drawn solid, with holes).</summary>
    public static bool IsCutout(string name) => name == "stalks";

    /// <summary>True for a generated texture's name, or empty (no texture).</summary>
    public static bool IsKnown(string name) => name.Length == 0 || Known.Contains(name);
}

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
