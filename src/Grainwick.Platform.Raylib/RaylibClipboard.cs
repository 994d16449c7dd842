/*
 * Passes text to and from Raylib's clipboard calls; SetText always returns true, and GetText turns
 * null into "".
 */
using Grainwick.Platform.Services;
using RL = Raylib_cs.Raylib;

namespace Grainwick.Platform.Raylib;

/// <summary>The system clipboard, through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        RL.SetClipboardText(text);
        return true;
    }

    public string GetText() => RL.GetClipboardText_() ?? "";
}
