namespace Grainwick.Platform.Services;

/// <summary>Hands a web page to the system.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the page; false when it could not be handed over.</summary>
    bool Open(Uri url);
}

/// <summary>A link opener that only remembers what it was given, for tests and headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri url)
    {
        Opened.Add(url);
        return true;
    }
}
