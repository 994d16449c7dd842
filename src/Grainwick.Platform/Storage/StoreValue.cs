namespace Grainwick.Platform.Storage;

/// <summary>A stored value: an integer or a float.</summary>
#pragma warning disable CA1720 // The names say which of the two kinds of value it holds.
public readonly record struct StoreValue(bool IsFloat, int Int, float Float)
{
    public static StoreValue OfInt(int value) => new(false, value, 0f);

    public static StoreValue OfFloat(float value) => new(true, 0, value);

    /// <summary>The value as written: integers in decimal, floats round-trippable.</summary>
    public override string ToString() =>
        IsFloat ? Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : Int.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
#pragma warning restore CA1720
