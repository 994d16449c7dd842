namespace Grainwick.Platform.Services;

/// <summary>Hands a web page to the system.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the page; false when it could not be handed over.</summary>
    bool Open(Uri url);
}
