/*
 * Builds one readable message from the place and nature of a data fault, and keeps the same parts
 * as separate properties for code that catches it.
 */
namespace Grainwick.Platform.Scenes;

/// <summary>A fault in a scene, template or data file: names the file, the object path and the field.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    public string Problem { get; }

    /// <summary>
    /// Static because it runs for the base constructor, before the properties are set. Null parts
    /// are left out: "a.json", null, "size", "missing" gives "a.json: field size: missing".
    /// </summary>
    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (objectPath is not null)
        {
            where += $": object {objectPath}";
        }

        if (field is not null)
        {
            where += $": field {field}";
        }

        return $"{where}: {problem}";
    }
}
