using System.Text.Json;

namespace Grainwick.Platform.Scenes;

/// <summary>An object's known keys read in one pass, each at most once.</summary>
internal static class JsonKeys
{
    /// <summary>The problem told for a key that comes twice in one object.</summary>
    public const string GivenTwice = "the key is given twice";

    /// <summary>
    /// Puts each key's value into the slot of its name's index. The first key that is not among the
    /// names, or comes twice, stops the reading and is returned (<paramref name="twice"/> says which
    /// of the two); null when every key was known and single. The caller names the fault its own way.
    /// </summary>
    public static string? Read(JsonElement obj, ReadOnlySpan<string> names, Span<JsonElement?> slots, out bool twice)
    {
        foreach (var p in obj.EnumerateObject())
        {
            var i = IndexOf(p, names);
            if (i < 0)
            {
                twice = false;
                return p.Name;
            }

            if (slots[i] is not null)
            {
                twice = true;
                return p.Name;
            }

            slots[i] = p.Value;
        }

        twice = false;
        return null;
    }

    private static int IndexOf(JsonProperty p, ReadOnlySpan<string> names)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (p.NameEquals(names[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
