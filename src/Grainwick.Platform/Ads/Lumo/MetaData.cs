namespace Grainwick.Platform.Ads.Lumo;

/// <summary>A metadata record handed to the SDK, such as category "gdpr" with "consent" = "false".</summary>
public sealed class MetaData(string category)
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string Category { get; } = category;

    public IReadOnlyDictionary<string, string> Values => _values;

    public void Set(string key, string value) => _values[key] = value;
}
