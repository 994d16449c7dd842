using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Scenes;

/// <summary>
/// Scenes, prefabs, templates and data assets read from JSON files under one assets folder:
/// <c>scenes/NAME.scene.json</c>, <c>prefabs/NAME.prefab.json</c>, <c>resources/NAME.prefab.json</c>
/// (templates) and <c>resources/NAME.json</c> (data assets). The format is described in
/// docs/scene-format.md. Every fault becomes one <see cref="SceneDataException"/>.
/// Safe to use from a worker thread while the main thread loads too.
/// </summary>
public sealed class JsonAssetSource : IAssetSource
{
    /// <summary>The only format version this loader reads.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 512,
    };

    // Prefab files are parsed once; instances re-walk the parsed document (reads are thread-safe).
    private readonly ConcurrentDictionary<string, ParsedFile> _prefabs = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, DataTable> _tables = new(StringComparer.Ordinal);

    public JsonAssetSource(string assetsRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsRoot);
        AssetsRoot = Path.GetFullPath(assetsRoot);
    }

    /// <summary>The folder the asset names are resolved in.</summary>
    public string AssetsRoot { get; }

    public bool HasScene(string name) =>
        TryResolve("scenes", name, ".scene.json", out var full, out _) && File.Exists(full);

    /// <summary>Every <c>scenes/NAME.scene.json</c> (in sub-folders as <c>sub/NAME</c>), sorted.</summary>
    public IReadOnlyList<string> SceneNames
    {
        get
        {
            const string suffix = ".scene.json";
            var folder = Path.Combine(AssetsRoot, "scenes");
            if (!Directory.Exists(folder))
            {
                return [];
            }

            var names = Directory.EnumerateFiles(folder, "*" + suffix, SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
                .Select(f => f[..^suffix.Length])
                .ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>True when a sprite of that name is a file under <c>sprites/</c>.</summary>
    public bool HasSprite(string name) =>
        TryResolve("sprites", name, ".png", out var full, out _) && File.Exists(full);

    public IReadOnlyList<SceneObject> BuildScene(string name, ComponentRegistry registry, Action<float>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var display = DisplayName("scenes", name, ".scene.json");
        return Guarded(display, () =>
        {
            using var doc = ParseScene(name);
            using var builder = new JsonSceneBuilder(this, registry, progress);
            return builder.BuildScene(doc);
        });
    }

    public SceneObject LoadTemplate(string name, ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var display = DisplayName("resources", name, ".prefab.json");
        return Guarded(display, () =>
        {
            using var doc = Parse("resources", name, ".prefab.json", "template");
            using var builder = new JsonSceneBuilder(this, registry, null);
            return builder.BuildTemplate(doc);
        });
    }

    public T LoadData<T>(string name)
        where T : class
    {
        var display = DisplayName("resources", name, ".json");
        return Guarded(display, () =>
        {
            using var doc = Parse("resources", name, ".json", "data asset");
            var root = doc.Document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(doc.File, null, null, $"a data asset is a JSON object, not {JsonValues.Describe(root)}");
            }

            var reader = ValueReaders.For(typeof(T));
            var scope = new ReadScope(null, null, null, null);
            try
            {
                return (T)(reader(root, in scope) ?? throw new DataFault($"null is not a {typeof(T).Name}"));
            }
            catch (DataFault f)
            {
                throw new SceneDataException(doc.File, null, f.Location.Length == 0 ? null : f.Location.TrimStart('.'), f.Problem);
            }
        });
    }

    /// <summary>Where the build order lives, relative to the assets folder.</summary>
    public const string BuildOrderFile = "scenes/build-order.json";

    public string BuildOrderName => BuildOrderFile;

    /// <summary>
    /// The scenes by build index from <c>scenes/build-order.json</c>
    /// (<c>{ "version": 1, "scenes": ["Splash", "Menu", "GamePlay"] }</c>); empty when there is no such
    /// file. A listed scene need not exist yet: loading its index then says so.
    /// </summary>
    public IReadOnlyList<string> BuildOrder()
    {
        var full = Path.Combine(AssetsRoot, "scenes", "build-order.json");
        if (!File.Exists(full))
        {
            return [];
        }

        return Guarded(BuildOrderFile, () =>
        {
            using var doc = Parse("scenes", "build-order", ".json", "build order");
            var root = doc.Document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(doc.File, null, null, $"a build order is a JSON object, not {JsonValues.Describe(root)}");
            }

            var slots = new JsonElement?[2];
            if (JsonKeys.Read(root, ["version", "scenes"], slots, out var twice) is { } bad)
            {
                throw new SceneDataException(doc.File, null, bad, twice ? JsonKeys.GivenTwice : "unknown key in a build order (it has \"version\" and \"scenes\")");
            }

            JsonElement? version = slots[0], scenes = slots[1];

            if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out var n) || n != FormatVersion)
            {
                throw new SceneDataException(doc.File, null, "version", $"a build order needs \"version\": {FormatVersion}");
            }

            if (scenes is not { ValueKind: JsonValueKind.Array } list)
            {
                throw new SceneDataException(doc.File, null, "scenes", "a build order needs \"scenes\": [ \"Name\", ... ]");
            }

            var names = new List<string>();
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var field = $"scenes[{i++}]";
                if (e.ValueKind != JsonValueKind.String || !TryResolve("scenes", e.GetString(), ".scene.json", out _, out _))
                {
                    throw new SceneDataException(doc.File, null, field, $"expected a scene name, found {JsonValues.Describe(e)}");
                }

                var name = e.GetString()!;
                if (names.Contains(name, StringComparer.Ordinal))
                {
                    throw new SceneDataException(doc.File, null, field, $"\"{name}\" is listed twice");
                }

                names.Add(name);
            }

            return names;
        });
    }

    /// <summary>
    /// A parsed prefab file by prefab name, cached for the life of this source; null with the reason
    /// when the name is refused or there is no such file. A broken file throws, naming that file.
    /// </summary>
    internal ParsedFile? FindPrefab(string name, out string problem)
    {
        if (_prefabs.TryGetValue(name, out var cached))
        {
            problem = "";
            return cached;
        }

        if (!TryResolve("prefabs", name, ".prefab.json", out var full, out problem))
        {
            return null;
        }

        if (!File.Exists(full))
        {
            problem = $"no prefab '{name}' ({DisplayName("prefabs", name, ".prefab.json")})";
            return null;
        }

        var parsed = Parse("prefabs", name, ".prefab.json", "prefab");
        if (!_prefabs.TryAdd(name, parsed))
        {
            // Another thread parsed it meanwhile: keep theirs.
            parsed.Dispose();
            return _prefabs[name];
        }

        return parsed;
    }

    /// <summary>
    /// A table of rows by name relative to the assets folder ("levels/levels" is
    /// <c>levels/levels.json</c>), read and checked once for the life of this source.
    /// </summary>
    internal DataTable FindTable(string name)
    {
        if (_tables.TryGetValue(name, out var cached))
        {
            return cached;
        }

        if (!TryResolve("", name, ".json", out var full, out var problem))
        {
            throw new DataFault(problem);
        }

        if (!File.Exists(full))
        {
            throw new DataFault($"no table '{name}' ({DisplayName("", name, ".json")})");
        }

        var parsed = Parse("", name, ".json", "table");
        DataTable table;
        try
        {
            table = DataTable.Read(parsed);
        }
        catch
        {
            parsed.Dispose();
            throw;
        }

        if (!_tables.TryAdd(name, table))
        {
            parsed.Dispose();
            return _tables[name];
        }

        return table;
    }

    /// <summary>A scene file parsed for use as another scene's base; the caller disposes it.</summary>
    /// <summary>Parses a scene file into a borrowed buffer: the caller disposes it once the build is done.</summary>
    internal ParsedFile ParseScene(string name) => Parse("scenes", name, ".scene.json", "scene", borrow: true);

    internal static string DisplayName(string folder, string name, string suffix) => folder.Length == 0 ? name + suffix : $"{folder}/{name}{suffix}";

    private ParsedFile Parse(string folder, string name, string suffix, string what, bool borrow = false)
    {
        if (!TryResolve(folder, name, suffix, out var full, out var problem))
        {
            throw new SceneDataException(DisplayName(folder, name ?? "", suffix), null, null, problem);
        }

        var display = DisplayName(folder, name, suffix);
        byte[] bytes;
        int length;
        byte[]? borrowed = null;
        try
        {
            (bytes, length, borrowed) = borrow ? ReadBorrowed(full) : (File.ReadAllBytes(full), -1, null);
            length = length < 0 ? bytes.Length : length;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SceneDataException(display, null, null, $"no such {what}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(display, null, null, $"the file cannot be read: {ex.Message}");
        }

        try
        {
            var text = JsonText.Check(bytes.AsMemory(0, length), out var fault);
            if (fault is not null)
            {
                throw new SceneDataException(display, null, null, fault);
            }

            var parsed = new ParsedFile(display, JsonDocument.Parse(text, ParseOptions), borrowed);
            borrowed = null;
            return parsed;
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var col = (ex.BytePositionInLine ?? 0) + 1;
            throw new SceneDataException(display, null, null, $"invalid JSON at line {line}, column {col}: {FirstSentence(ex.Message)}");
        }
        finally
        {
            if (borrowed is not null)
            {
                ArrayPool<byte>.Shared.Return(borrowed);
            }
        }
    }

    /// <summary>
    /// Reads a whole file into a buffer borrowed from the shared pool: a large scene would otherwise
    /// leave a large array behind on every load. A file that grows while it is read is read whole.
    /// </summary>
    private static (byte[] Bytes, int Length, byte[]? Borrowed) ReadBorrowed(string full)
    {
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var expected = stream.Length;
        if (expected > Array.MaxLength)
        {
            throw new IOException("the file is too large");
        }

        var buffer = ArrayPool<byte>.Shared.Rent((int)expected + 1);
        var length = 0;
        try
        {
            int read;
            while ((read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
                if (length == buffer.Length)
                {
                    // Longer than it said: give the buffer back and read the rest the plain way.
                    stream.Position = 0;
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = null!;
                    var all = new byte[stream.Length];
                    stream.ReadExactly(all);
                    return (all, all.Length, null);
                }
            }

            return (buffer, length, buffer);
        }
        catch
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }

            throw;
        }
    }

    private static string FirstSentence(string message)
    {
        // The parser's message repeats the position after the first sentence.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim().TrimEnd('.');
    }

    /// <summary>Maps an asset name to a file inside the assets folder; names that could leave it are refused.</summary>
    private bool TryResolve(string folder, string? name, string suffix, out string full, out string problem)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "an asset name is not empty";
            return false;
        }

        if (name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal) || name.Contains('\0', StringComparison.Ordinal)
            || name.StartsWith('/') || Path.IsPathRooted(name))
        {
            problem = $"the asset name '{name}' is not a plain relative name";
            return false;
        }

        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                problem = $"the asset name '{name}' is not a plain relative name";
                return false;
            }
        }

        var folderPath = Path.Combine(AssetsRoot, folder);
        full = Path.GetFullPath(Path.Combine(folderPath, name + suffix));
        if (!full.StartsWith(folderPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"the asset name '{name}' leaves the assets folder";
            return false;
        }

        problem = "";
        return true;
    }

    private static T Guarded<T>(string file, Func<T> load)
    {
        try
        {
            return load();
        }
        catch (SceneDataException)
        {
            throw;
        }
        catch (DataFault f)
        {
            throw new SceneDataException(file, null, null, f.Problem);
        }
        catch (Exception ex)
        {
            // A fault the checks above did not foresee still leaves as one clear message.
            throw new SceneDataException(file, null, null, $"loading failed: {ex.GetType().Name}: {ex.Message}", ex);
        }
    }
}

/// <summary>A parsed file and the name it is reported under.</summary>
internal sealed class ParsedFile(string file, JsonDocument document, byte[]? borrowed = null) : IDisposable
{
    private byte[]? _borrowed = borrowed;

    public string File { get; } = file;

    public JsonDocument Document { get; } = document;

    /// <summary>Lets go of the document, and gives its text's buffer back to the pool when it was borrowed.</summary>
    public void Dispose()
    {
        Document.Dispose();
        if (Interlocked.Exchange(ref _borrowed, null) is { } buffer)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
