namespace Grainwick.Platform.Services;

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
