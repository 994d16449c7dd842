/*
 * Breaks one field of the shipped Ad Sequence file per row, writes the result into a temporary
 * asset root and checks that JsonAssetSource reports that file, that field and the problem. A
 * second test loads the shipped file unchanged, which shows that the faults come from the edit and
 * not from the file itself.
 */
using System.Text.Json.Nodes;
using Grainwick.Platform.Scenes;

namespace Grainwick.Mediation.Tests;

/// <summary>The Ad Sequence file read through the game's asset reader: faults name the file and the field.</summary>
public sealed class AdSequenceFileTests
{
    /// <summary>
    /// The word "remove" deletes the field; other changes become its new value. The logType rows
    /// pin an exact match by name: spaces, another case and a number are refused, although
    /// Enum.Parse would trim the spaces and take "2".
    /// </summary>
    public static TheoryData<string, string, string> BrokenAdSequence() => new()
    {
        { "sequence", "remove", "AdSequence needs \"sequence\": it is missing" },
        { "adIds", "remove", "AdSequence needs \"adIds\": it is missing" },
        { "logType", " Full", "' Full' is not a value of LogLevel" },
        { "logType", "Full ", "'Full ' is not a value of LogLevel" },
        { "logType", "full", "'full' is not a value of LogLevel" },
        { "logType", "2", "'2' is not a value of LogLevel" },
    };

    [Theory]
    [MemberData(nameof(BrokenAdSequence))]
    public void TheAdSequenceNamesItsFileAndTheFieldAtFault(string field, string change, string problem)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "resources", "Ad Sequence.json");
        var config = JsonNode.Parse(File.ReadAllText(shipped))!.AsObject();
        if (change == "remove")
        {
            config.Remove(field);
        }
        else
        {
            config[field] = change;
        }

        // A fresh GUID gives each row its own root, so rows cannot meet each other's files and the
        // shipped copy stays as it is.
        var root = Path.Combine(Path.GetTempPath(), "grainwick-adsequence-" + Guid.NewGuid().ToString("N"));
        SceneDataException ex;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "resources"));
            File.WriteAllText(Path.Combine(root, "resources", "Ad Sequence.json"), config.ToJsonString());
            ex = Assert.Throws<SceneDataException>(() => new JsonAssetSource(root).LoadData<AdSequence>(AdSequence.databaseName));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        Assert.Equal(("resources/Ad Sequence.json", field), (ex.File, ex.Field));
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheShippedAdSequenceLoadsAsWritten()
    {
        var loaded = new JsonAssetSource(Path.Combine(AppContext.BaseDirectory, "assets")).LoadData<AdSequence>(AdSequence.databaseName);

        Assert.Null(loaded.Validate());
        Assert.NotEmpty(loaded.sequence);
    }
}
