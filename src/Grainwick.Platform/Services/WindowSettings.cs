using System.Globalization;
using System.Text.Json;

namespace Grainwick.Platform.Services;

/// <summary>
/// The window's size and fullscreen state, kept across restarts in <c>window.json</c> in the data
/// directory (beside the saved progress, not in it). A missing or unreadable file gives the
/// defaults; a size out of reason is brought back within bounds.
/// </summary>
public sealed record WindowSettings(int Width = 1280, int Height = 720, bool Fullscreen = false)
{
    public const string FileName = "window.json";

    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxSide = 16384;

    /// <summary>The settings in the data directory, or the defaults (with a log line when a file was there but could not be read).</summary>
    public static WindowSettings Load(string dataDirectory, Log? log = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return new WindowSettings();
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var d = new WindowSettings();
            var width = root.TryGetProperty("width", out var w) && w.TryGetInt32(out var wi) ? wi : d.Width;
            var height = root.TryGetProperty("height", out var h) && h.TryGetInt32(out var hi) ? hi : d.Height;
            var full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind is JsonValueKind.True;
            return new WindowSettings(Math.Clamp(width, MinWidth, MaxSide), Math.Clamp(height, MinHeight, MaxSide), full);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log?.Warning($"The window settings in {path} could not be read ({ex.Message}); the window opens at its default size.");
            return new WindowSettings();
        }
    }

    /// <summary>Writes the settings; false (with a log line) when the file cannot be written.</summary>
    public bool Save(string dataDirectory, Log? log = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var text = string.Create(CultureInfo.InvariantCulture, $"{{ \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")} }}\n");
            var temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The window settings could not be saved to {path}: {ex.Message}");
            return false;
        }
    }
}
