using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Grainwick.Autoplay;
using Grainwick.Game;
using Grainwick.Platform.Core;
using Grainwick.Platform.Scenes;
using Grainwick.Platform.Storage;
using Grainwick.Platform.Testing;
using Grainwick.Platform.Tests.Storage;
using Grainwick.Platform.Timing;

namespace Grainwick.Tests.Autoplay;

/// <summary>The autopilot on the real gameplay scene: levels won through the player's controls, and levels that cannot be won found out.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    // One level of each kind that shows no standing machine: carrying, field, bundles, the delivery of a full trailer.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(15)]
    public void A_level_is_won_through_the_controls_and_pays_its_reward_once(int level)
    {
        var store = SaveWithOpen(level);
        var reward = Row(JsonNode.Parse(File.ReadAllText(LevelTable(DefaultRoot())), documentOptions: Comments)!, level)["reward"]!.GetValue<int>();

        var summary = Play(level, level, DefaultAssets.Create, store, out var output);

        var result = Assert.Single(summary.Levels);
        Assert.True(result.Won, output);
        Assert.Equal(level, result.Level);
        Assert.Equal(reward, result.Coins);
        Assert.Equal(reward, store.GetInt(ProgressKeys.TotalScore));
        Assert.Equal(0, store.GetInt(ProgressKeys.LevelLock(level + 1)));
        Assert.EndsWith("won: 1/1\n", output, StringComparison.Ordinal);
        Assert.Contains($"level {level}: won in ", output, StringComparison.Ordinal);
    }

    // Each level is the gameplay scene loaded again in the same world: once a level is over, the
    // ones before it must be gone from memory, whatever the physics, drawing or game kept of them.
    [Fact]
    public void A_run_of_levels_lets_go_of_each_level_behind_it()
    {
        var store = SaveWithOpen(12);
        var played = new List<(int Level, WeakReference<SceneObject>[] Roots)>();
        var held = new List<string>();
        var looked = 0;
        using var writer = new StringWriter { NewLine = "\n" };
        var summary = AutoplayRunner.RunHeadless(
            input =>
            {
                var world = new World(new WorldOptions
                {
                    Clock = new FixedClock(),
                    Input = input,
                    Store = store,
                    Assets = DefaultAssets.Create(),
                    Modules = [new GrainwickGame()],
                    StrictAssets = false,
                });
                world.Scenes.SceneLoaded += scene =>
                {
                    if (scene.Name == AutoplayRunner.Scene)
                    {
                        played.Add((General.CurrentLevel, [.. scene.Roots.Select(r => new WeakReference<SceneObject>(r))]));
                    }
                };
                return world;
            },
            new LevelRange(12, 16),
            writer,
            trace: line =>
            {
                if (line.StartsWith("memory after level", StringComparison.Ordinal))
                {
                    looked++;
                    held.AddRange(StillHeld(played.SkipLast(1)).Select(h => $"{line[..line.IndexOf(':', StringComparison.Ordinal)]}: {h}"));
                }
            });

        Assert.Equal(5, summary.Won);
        Assert.Equal([12, 13, 14, 15, 16], played.Select(p => p.Level));
        Assert.Equal(5, looked);
        Assert.Empty(held);
    }

    // Out of line, so that no local here keeps what it looks at.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<string> StillHeld(IEnumerable<(int Level, WeakReference<SceneObject>[] Roots)> loads)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return [.. loads
            .Select(l => (l.Level, Held: l.Roots.Count(w => w.TryGetTarget(out _)), All: l.Roots.Length))
            .Where(l => l.Held > 0)
            .Select(l => $"level {l.Level} still held, {l.Held} of its {l.All} roots")];
    }

    // A level table row moved into the farm's pond south of the first barns: the autopilot says what it cannot reach and why,
    // leaves the level for the mission screen as a player would, and finds the next level still locked.
    public static TheoryData<int, string, JsonNode, string> Unreachable => new()
    {
        { 2, "finish", new JsonArray(-75, 0, -72), "the finish flag at (-75, -72) cannot be reached" },
        { 13, "bundles", new JsonArray(new JsonArray(-112, 0, 6), new JsonArray(-75, 0, -70)), "the bundle at (-75, -70) cannot be reached" },
        { 1, "machine", new JsonArray(-75, 0, -74), "the standing machine at (-75, -74) cannot be reached" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_level_whose_goal_lies_in_water_is_lost_with_the_reason(int level, string field, JsonNode value, string reason)
    {
        var assets = CopyAssetsWith(level, field, value);
        var store = SaveWithOpen(level);

        var summary = Play(level, level + 1, () => new JsonAssetSource(assets), store, out var output);

        Assert.Equal(2, summary.Levels.Count);
        var lost = summary.Levels[0];
        Assert.False(lost.Won, output);
        Assert.Contains(reason, lost.Reason, StringComparison.Ordinal);
        Assert.Contains("water", lost.Reason, StringComparison.Ordinal);
        Assert.Equal(0, store.GetInt(ProgressKeys.TotalScore));
        var next = summary.Levels[1];
        Assert.True(next.Locked, output);
        Assert.Contains($"level {level + 1}: locked on this save, so a player cannot open it either: the mission screen says \"Win level {level} to open level {level + 1}.\"", output, StringComparison.Ordinal);
        Assert.EndsWith("won: 0/2\n", output, StringComparison.Ordinal);
    }

    // A first start: the autopilot closes the privacy notice, the menu writes the first-run defaults, the locked levels
    // of the first mode are reported as the mission screen shows them, and the next mode's first level is played.
    [Fact]
    public void A_fresh_save_opens_only_what_a_player_could_open()
    {
        var store = new MemoryStore();

        var summary = Play(14, 16, DefaultAssets.Create, store, out var output);

        Assert.Equal([14, 15, 16], summary.Levels.Select(l => l.Level));
        Assert.All(summary.Levels.Take(2), l => Assert.True(l.Locked, output));
        Assert.Contains("level 15: locked on this save, so a player cannot open it either: the mission screen says \"Win level 14 to open level 15.\"", output, StringComparison.Ordinal);
        Assert.True(summary.Levels[2].Won, output);
        Assert.EndsWith("won: 1/3\n", output, StringComparison.Ordinal);
        Assert.Equal(1, store.GetInt(ProgressKeys.PrivacyPolicy));
        Assert.Equal(1, store.GetInt(ProgressKeys.FirstTime));
        Assert.Equal(0, store.GetInt(ProgressKeys.LevelLock(1)));
        Assert.Equal([1, 16, 17, 31, 46, 61], Enumerable.Range(1, LevelNumbering.LastLevel).Where(n => StoredProgress.IsUnlocked(store, n)));
        Assert.Equal(summary.Levels[2].Coins, store.GetInt(ProgressKeys.TotalScore));
    }

    // The whole game from a fresh data directory, as the command line plays it: every level won, every lock
    // opened, and the coins of each level paid exactly once, as the saved progress shows them afterwards.
    [Fact]
    public void Every_level_is_won_from_a_fresh_data_directory_and_each_reward_is_paid_once()
    {
        var rewards = Rewards();
        using var output = new StringWriter { NewLine = "\n" };
        using var error = new StringWriter();

        var code = Cli.Run(["--autoplay", $"1-{LevelNumbering.LastLevel}", "--headless", "--data-dir", _dir.Path], output, error);

        var played = output.ToString();
        Assert.True(code == 0, $"exit {code}\n{played}\n{error}");
        Assert.EndsWith($"won: {LevelNumbering.LastLevel}/{LevelNumbering.LastLevel}\n", played, StringComparison.Ordinal);
        var lines = played.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, LevelNumbering.LastLevel).Select(l => $"level {l}: won in ... game s, {rewards[l]} coins"), lines.Select(l => Regex.Replace(l, @"won in [0-9.]+ game s", "won in ... game s")));

        using var dump = new StringWriter { NewLine = "\n" };
        Assert.Equal(0, Cli.Run(["prefs", "dump", "--data-dir", _dir.Path], dump, error));
        var stored = dump.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        var locked = Enumerable.Range(1, LevelNumbering.LastLevel).Where(l => stored.GetValueOrDefault(ProgressKeys.LevelLock(l)) != "0").ToList();
        Assert.Empty(locked);
        Assert.Equal(rewards.Skip(1).Sum().ToString(CultureInfo.InvariantCulture), stored[ProgressKeys.TotalScore]);
    }

    // Each level's own scenery stands between its start and where the arrow first points: no level is a straight drive.
    // The straight line is blocked, and the way the autopilot plans strays from it by two tractor widths or more.
    [Fact]
    public void No_level_is_won_by_driving_straight_at_its_target()
    {
        const float LeastDetour = 6f;
        var table = JsonNode.Parse(File.ReadAllText(LevelTable(DefaultRoot())), documentOptions: Comments)!;
        using var world = new World(new WorldOptions { Clock = new FixedClock(), Assets = DefaultAssets.Create(), Modules = [new GrainwickGame()], StrictAssets = false });
        General.CurrentLevel = 1;
        world.Scenes.Load("GamePlay");
        world.Step();
        var scenery = world.Scenes.ActiveScene.Roots.First(r => r.Name == "World").FindChild("Scenery")!;
        var straight = new List<string>();
        for (var level = 1; level <= LevelNumbering.LastLevel; level++)
        {
            for (var i = 0; i < scenery.ChildCount; i++)
            {
                scenery.GetChild(i).SetActive(i == level);
            }

            var row = Row(table, level);
            var start = Flat(row["start"]!);
            var target = Flat(row["target"]!);
            // The standing machine of level 1 stays where the scene put it: it is the goal, not in the way.
            var grid = NavGrid.Build(world, [start, target], 30f, ignore: c => c.Owner.Tag == "Machine" || c.Owner.Parent?.Tag == "Machine");
            var route = grid.Route(start, p => Vector2.Distance(p, target) < 2.5f, target);
            var detour = route?.Max(p => FromSegment(p, start, target)) ?? 0f;
            if (grid.Clear(start, target) || route is null || detour < LeastDetour)
            {
                straight.Add(string.Create(CultureInfo.InvariantCulture, $"level {level}: {(route is null ? "no route" : $"the planned way strays {detour:0.0} m from the straight line")}"));
            }
        }

        Assert.Empty(straight);

        static Vector2 Flat(JsonNode v) => new(v[0]!.GetValue<float>(), v[2]!.GetValue<float>());

        static float FromSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
            return Vector2.Distance(p, a + ((b - a) * t));
        }
    }

    [Theory]
    [InlineData("1-75", 1, 75)]
    [InlineData("7", 7, 7)]
    [InlineData("14-16", 14, 16)]
    public void A_range_of_levels_reads_as_given(string text, int first, int last) =>
        Assert.Equal(new LevelRange(first, last), LevelRange.Parse(text, out _));

    [Theory]
    [InlineData("0-3", "plays levels 1 to 75")]
    [InlineData("70-76", "plays levels 1 to 75")]
    [InlineData("9-2", "first level comes after the last")]
    [InlineData("a-b", "needs levels as A-B")]
    [InlineData("-3", "needs levels as A-B")]
    [InlineData("", "needs levels as A-B")]
    public void A_range_that_is_not_levels_is_refused_with_the_reason(string text, string why)
    {
        Assert.Null(LevelRange.Parse(text, out var error));
        Assert.Contains(why, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--autoplay", "0-3", "--headless" }, "plays levels 1 to 75")]
    [InlineData(new[] { "--autoplay", "1-2", "--headless", "--level", "3" }, "takes no --scene, --level")]
    [InlineData(new[] { "--autoplay", "1-2", "--headless", "--scene", "Sandbox" }, "takes no --scene, --level")]
    [InlineData(new[] { "--autoplay", "2", "--headless", "--screenshot", "x.png", "--frames", "5" }, "in the window")]
    [InlineData(new[] { "--autoplay", "2", "--frames", "5" }, "--screenshot FILE and --frames N together")]
    public void The_command_line_refuses_an_autoplay_it_cannot_run(string[] args, string why)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = Cli.Run([.. args, "--data-dir", _dir.Path], output, error);

        Assert.Equal(2, code);
        Assert.Contains(why, error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_dir.Path, "progress.db")), "a refused run touches no saved progress");
    }

    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip };

    private static AutoplaySummary Play(int first, int last, Func<IAssetSource> assets, IStore store, out string output)
    {
        using var writer = new StringWriter { NewLine = "\n" };
        var summary = AutoplayRunner.RunHeadless(
            input => new World(new WorldOptions
            {
                Clock = new FixedClock(),
                Input = input,
                Store = store,
                Assets = assets(),
                Modules = [new GrainwickGame()],
                StrictAssets = false,
            }),
            new LevelRange(first, last),
            writer);
        output = writer.ToString();
        return summary;
    }

    // A save that has been played up to the level: the first run's defaults, the level before it won.
    private static MemoryStore SaveWithOpen(int level)
    {
        var store = new MemoryStore();
        StoredProgress.WriteFirstRunDefaults(store);
        store.SetInt(ProgressKeys.PrivacyPolicy, 1);
        store.SetInt(ProgressKeys.LevelLock(level), 0);
        return store;
    }

    // Each level's reward by its number, from the level table (entry 0 is the placeholder).
    private static int[] Rewards()
    {
        var table = JsonNode.Parse(File.ReadAllText(LevelTable(DefaultRoot())), documentOptions: Comments)!;
        return [.. Enumerable.Range(0, LevelNumbering.TableLength).Select(l => l == 0 ? 0 : Row(table, l)["reward"]!.GetValue<int>())];
    }

    private static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    private static string LevelTable(string root) => Path.Combine(root, "levels", "levels.json");

    private static JsonObject Row(JsonNode table, int level) => table["rows"]![level]!.AsObject();

    // The game's assets in a folder of the test's own, with one field of one level's row changed.
    private string CopyAssetsWith(int level, string field, JsonNode value)
    {
        var root = Path.Combine(_dir.Path, "assets");
        foreach (var file in Directory.EnumerateFiles(DefaultRoot(), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(DefaultRoot(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        var table = JsonNode.Parse(File.ReadAllText(LevelTable(root)), documentOptions: Comments)!;
        Row(table, level)[field] = value.DeepClone();
        File.WriteAllText(LevelTable(root), table.ToJsonString());
        return root;
    }
}
