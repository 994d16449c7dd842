namespace Grainwick.Mediation;

/// <summary>The severities a package line can be written with.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>The package's one log function: errors always, the rest only with log level Full.</summary>
public static class Logs
{
    public static void ShowLog(string message, LogType logType)
    {
        if (QuillonPlatform.World?.Log is not { } log)
        {
            return;
        }

        var full = (AdSequence.Instance?.logType ?? NetworkType.LogLevel.Full) == NetworkType.LogLevel.Full;
        switch (logType)
        {
            case LogType.Error:
                log.Error(message);
                break;
            case LogType.Warning when full:
                log.Warning(message);
                break;
            case LogType.Log when full:
                log.Info(message);
                break;
        }
    }
}
