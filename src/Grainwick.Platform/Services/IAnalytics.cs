namespace Grainwick.Platform.Services;

/// <summary>Custom analytics events: a name and named values.</summary>
public interface IAnalytics
{
    void Send(string eventName, IReadOnlyDictionary<string, object?> values);
}
