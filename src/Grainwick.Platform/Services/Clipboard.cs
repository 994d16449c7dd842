using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Services;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when the system refused it.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, or empty.</summary>
    string GetText();
}

/// <summary>A clipboard that keeps what was put on it, in order: headless runs and tests.</summary>
public sealed class RecordingClipboard : IClipboard
{
    /// <summary>Every text put on the clipboard, in order.</summary>
    public List<string> Texts { get; } = [];

    public bool SetText(string text)
    {
        Texts.Add(text);
        return true;
    }

    public string GetText() => Texts.Count == 0 ? "" : Texts[^1];
}

/// <summary>The clipboard of one world: a recording one until the window installs the system's.</summary>
public static class Clipboards
{
    private static ConditionalWeakTable<World, IClipboard> Table { get; } = new();

    public static IClipboard Of(World world) => Table.GetValue(world, static _ => new RecordingClipboard());

    /// <summary>Makes the clipboard of the world the given one (the window's).</summary>
    public static void Install(World world, IClipboard clipboard) => Table.AddOrUpdate(world, clipboard);
}
