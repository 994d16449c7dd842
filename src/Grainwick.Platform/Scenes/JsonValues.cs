using System.Globalization;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// A fault in one value, raised deep inside a reader; each level on the way out adds its part of the
/// field's location ("[3]", ".failOver") so that only the error path pays for naming the field.
/// </summary>
internal sealed class DataFault : Exception
{
    private string _location = "";

    public DataFault(string problem)
        : base(problem) => Problem = problem;

    public DataFault()
        : this("bad value")
    {
    }

    public DataFault(string message, Exception inner)
        : base(message, inner) => Problem = message;

    public string Problem { get; }

    /// <summary>The location below the field the reader started at, such as "[2].sequence".</summary>
    public string Location => _location;

    /// <summary>
    /// Changes this same exception and returns it, so a catch block can write "throw f.Within(...)"
    /// and keep the problem text. Call it from the innermost level outwards.
    /// </summary>
    public DataFault Within(string segment)
    {
        // The new segment goes in front because outer levels run later: ".sequence" first, then
        // "[2]", gives "[2].sequence".
        _location = segment + _location;
        return this;
    }
}

/// <summary>
/// Where a value is read: the build it belongs to (null for data assets), the object relative paths
/// start from (null: the scene roots), the object that owns the field, and the repetition values.
/// </summary>
internal readonly struct ReadScope(JsonSceneBuilder? builder, SceneObject? pathBase, SceneObject? owner, Substitution? substitution)
{
    public JsonSceneBuilder? Builder { get; } = builder;

    public SceneObject? PathBase { get; } = pathBase;

    public SceneObject? Owner { get; } = owner;

    public Substitution? Substitution { get; } = substitution;

    public string Substitute(string text) => Substitution is { } s ? s.Apply(text) : text;

    /// <summary>A string that is only "{name}" of a row's field becomes that field's own JSON value.</summary>
    public JsonElement Expand(JsonElement e) =>
        Substitution is { } s && e.ValueKind == JsonValueKind.String && s.TryWhole(e.GetString()!, out var v) ? v : e;

    public SceneObject ResolveObject(string path)
    {
        if (Builder is null)
        {
            throw new DataFault("a data asset cannot refer to scene objects");
        }

        return Builder.Resolve(Substitute(path), PathBase) ?? throw new DataFault($"no object at path '{Substitute(path)}'");
    }
}

/// <summary>Small helpers for reading JSON values with clear complaints.</summary>
internal static class JsonValues
{
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Up to 40 characters pass unchanged; 41 or more become the first 37 plus three dots, again 40
    /// in total.
    /// </summary>
    public static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    public static string GetString(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            throw new DataFault($"expected {what} (a string), found {Describe(e)}");
        }

        return e.GetString()!;
    }

    public static bool GetBool(JsonElement e)
    {
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new DataFault($"expected true or false, found {Describe(e)}"),
        };
    }

    /// <summary>An integer, also from a repetition token such as "{i}".</summary>
    public static long GetInteger(JsonElement e, in ReadScope scope, long min, long max, string typeName)
    {
        long value;
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Fails for a fraction such as 1.5 and for a number too large for a long.
            if (!e.TryGetInt64(out value))
            {
                throw new DataFault($"expected a whole number ({typeName}), found {Describe(e)}");
            }
        }
        else if (e.ValueKind == JsonValueKind.String && scope.Substitution is { } s && e.GetString()!.Contains('{', StringComparison.Ordinal))
        {
            var text = s.Apply(e.GetString()!);
            // Only digits with an optional leading sign pass, so "-{i}" at index 3 gives -3, while
            // spaces or a decimal point fail.
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            {
                throw new DataFault($"expected a whole number ({typeName}), found \"{text}\" after substitution");
            }
        }
        else
        {
            throw new DataFault($"expected a whole number ({typeName}), found {Describe(e)}");
        }

        if (value < min || value > max)
        {
            throw new DataFault($"{value} is out of range for {typeName}");
        }

        return value;
    }

    /// <summary>
    /// Follows the same token rule as GetInteger but accepts fractions and exponents. The result is
    /// not checked for being finite; GetFloat does that.
    /// </summary>
    public static double GetNumber(JsonElement e, in ReadScope scope)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            return e.GetDouble();
        }

        if (e.ValueKind == JsonValueKind.String && scope.Substitution is { } s && e.GetString()!.Contains('{', StringComparison.Ordinal))
        {
            var text = s.Apply(e.GetString()!);
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            {
                return d;
            }

            throw new DataFault($"expected a number, found \"{text}\" after substitution");
        }

        throw new DataFault($"expected a number, found {Describe(e)}");
    }

    public static float GetFloat(JsonElement e, in ReadScope scope)
    {
        var d = GetNumber(e, scope);
        var f = (float)d;
        // The check follows the narrowing because 1e39 is a valid double but becomes infinity as a
        // float.
        if (!float.IsFinite(f))
        {
            throw new DataFault($"{d} is out of range for a float");
        }

        return f;
    }

    /// <summary>Reads [x, y, ...] with exactly n numbers.</summary>
    public static void GetFloats(JsonElement e, in ReadScope scope, Span<float> into)
    {
        // The kind is tested first because GetArrayLength throws its own exception on anything but
        // an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != into.Length)
        {
            throw new DataFault($"expected an array of {into.Length} numbers, found {Describe(e)}");
        }

        // Declared outside the try so the catch can name the failing item: a bad second number
        // adds "[1]".
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            try
            {
                into[i] = GetFloat(item, scope);
            }
            catch (DataFault f)
            {
                throw f.Within($"[{i}]");
            }

            i++;
        }
    }

    public static System.Numerics.Vector3 GetVector3(JsonElement e, in ReadScope scope)
    {
        Span<float> v = stackalloc float[3];
        GetFloats(e, scope, v);
        return new System.Numerics.Vector3(v[0], v[1], v[2]);
    }
}
