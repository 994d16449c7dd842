using Grainwick.Platform.Core;

namespace Grainwick.Platform.Services;

/// <summary>What the game asks of the machine it runs on: links, quitting, the network, the back key.</summary>
public sealed class AppServices
{
    private readonly World _world;
    private readonly ILinkOpener _links;

    internal AppServices(World world, ILinkOpener links, bool networkReachable)
    {
        _world = world;
        _links = links;
        IsNetworkReachable = networkReachable;
    }

    /// <summary>False when the machine has no network (or the game was started with --offline).</summary>
    public bool IsNetworkReachable { get; set; }

    /// <summary>True once the game asked to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True on the frame the back key (Escape) went down, unless a full-screen ad holds the input.</summary>
    public bool BackPressed => _world.Input.WasKeyPressed(Key.Escape) && !Ui.TopLayer.Of(_world).BlocksInput;

    /// <summary>Asks the game to end after this frame; the store is flushed at exit.</summary>
    public void Quit()
    {
        QuitRequested = true;
        _world.Log.Info("Quit requested");
    }

    /// <summary>
    /// Opens an http or https page in the system's browser. Anything else (other schemes, relative
    /// or malformed addresses) is refused with a log line; false when nothing was opened.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            _world.Log.Warning($"Refused to open \"{url}\": only http and https pages are opened.");
            return false;
        }

        try
        {
            if (_links.Open(uri))
            {
                return true;
            }
        }
        catch (Exception ex)
        {
            _world.Log.Warning($"Opening {uri} failed: {ex.Message}");
            return false;
        }

        _world.Log.Warning($"Opening {uri} failed.");
        return false;
    }

    /// <summary>True for an absolute http or https address without spaces or control characters.</summary>
    public static bool TryParseWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(ch => char.IsControl(ch) || char.IsWhiteSpace(ch)))
        {
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
