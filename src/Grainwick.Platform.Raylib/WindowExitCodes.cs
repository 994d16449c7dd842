/*
 * Tells callers of Run how the window run ended.
 */
namespace Grainwick.Platform.Raylib;

/// <summary>Exit codes of <see cref="WindowHost.Run"/>.</summary>
public static class WindowExitCodes
{
    public const int Ok = 0;
    public const int NoDisplay = 4;
    public const int NoScene = 5;
    /// <summary>
    /// Set by the requested last-frame shot; a failed F12 shot leaves the code unchanged.
    /// </summary>
    public const int ScreenshotFailed = 6;
    public const int BadOptions = 2;
    public const int Crashed = 1;
}
