using Grainwick.Platform.Services;

namespace Grainwick;

/// <summary>Headless runs open no browser: the request is logged and counts as handed over.</summary>
internal sealed class LoggingLinkOpener(Log log) : ILinkOpener
{
    public bool Open(Uri url)
    {
        log.Info($"Not opening {url.AbsoluteUri} in a headless run.");
        return true;
    }
}

/// <summary>Drops analytics events when their file cannot be written (that was logged once).</summary>
internal sealed class DiscardingAnalytics : IAnalytics
{
    public void Send(string eventName, IReadOnlyDictionary<string, object?> values)
    {
    }
}
