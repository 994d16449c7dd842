/*
 * Collects sent analytics events in call order for later inspection.
 */
namespace Grainwick.Platform.Services;

/// <summary>Keeps events in memory, for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public List<(string Name, IReadOnlyDictionary<string, object?> Values)> Events { get; } = [];

    /// <summary>
    /// The copy keeps a recorded event unchanged when the caller reuses its dictionary.
    /// </summary>
    public void Send(string eventName, IReadOnlyDictionary<string, object?> values) =>
        Events.Add((eventName, new Dictionary<string, object?>(values)));
}
