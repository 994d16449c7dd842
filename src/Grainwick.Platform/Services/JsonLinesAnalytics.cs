/*
 * Records analytics events by appending them to a file as lines of JSON. TryOpen is the way in,
 * since the constructor is private; Send then formats an event into a shared buffer and writes it
 * out under the lock, and Dispose closes the stream. Send and Format both go through WriteEvent,
 * so the text Format returns matches the line in the file. A null stream means recording has
 * ended, and Send then returns without writing.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Grainwick.Platform.Services;

/// <summary>
/// Analytics events appended to "analytics.jsonl" in the data directory, one JSON object a line:
/// <c>{"name":"LevelComplete","values":{"GamePlay":8}}</c>. Numbers, strings, booleans and null
/// keep their JSON types; other values are written as their invariant text. A write failure turns
/// the file off with one log line.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    /// <summary>The events' file name inside the data directory.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly Lock _gate = new();
    private readonly Log _log;
    /// <summary>
    /// Reused from event to event and touched only under the lock; 256 is just the starting
    /// capacity, and it grows for longer events.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private FileStream? _stream;

    private JsonLinesAnalytics(string path, FileStream stream, Log log)
    {
        Path = path;
        _stream = stream;
        _log = log;
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>Opens the file in the directory; null (after one log line) when it cannot be written.</summary>
    public static JsonLinesAnalytics? TryOpen(string dataDirectory, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataDirectory, FileName));
            // Append keeps the events of earlier runs, and the share mode lets other handles read
            // or write the file meanwhile.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new JsonLinesAnalytics(path, stream, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"Analytics events will not be recorded: {ex.Message}");
            return null;
        }
    }

    /// <summary>One event as the JSON line written for it (without the newline).</summary>
    public static string Format(string eventName, IReadOnlyDictionary<string, object?> values)
    {
        // A buffer of its own lets this run without the lock that guards the shared one.
        var buffer = new ArrayBufferWriter<byte>();
        WriteEvent(buffer, eventName, values);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Send(string eventName, IReadOnlyDictionary<string, object?> values)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(values);
        lock (_gate)
        {
            if (_stream is null)
            {
                return;
            }

            // Resetting before use, not after, also drops a partial event left behind when
            // formatting the previous one threw.
            _buffer.ResetWrittenCount();
            WriteEvent(_buffer, eventName, values);
            _buffer.Write("\n"u8);
            try
            {
                // The line is complete in memory by now, so a value that fails to format leaves
                // nothing in the file.
                _stream.Write(_buffer.WrittenSpan);
                _stream.Flush();
            }
            catch (IOException ex)
            {
                _stream.Dispose();
                _stream = null;
                _log.Error($"Analytics events will not be recorded any more: {ex.Message}");
            }
        }
    }

    public void Dispose()
    {
        // Sharing the lock with Send lets a line in progress finish before the stream closes.
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    private static void WriteEvent(ArrayBufferWriter<byte> buffer, string eventName, IReadOnlyDictionary<string, object?> values)
    {
        // Disposing the writer flushes it into the buffer, so callers may read the bytes only
        // after this method returns.
        using var json = new Utf8JsonWriter(buffer);
        json.WriteStartObject();
        json.WriteString("name", eventName);
        json.WriteStartObject("values");
        foreach (var (key, value) in values)
        {
            json.WritePropertyName(key);
            WriteValue(json, value);
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            // JSON has no NaN or infinity, so those fail the guard and end as strings such as
            // "NaN" in the IFormattable case.
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            // Must follow the number cases, as int and double are IFormattable too. A decimal 1.5
            // lands here and is written as the string "1.5".
            case IFormattable formattable:
                json.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteStringValue(value.ToString());
                break;
        }
    }
}
