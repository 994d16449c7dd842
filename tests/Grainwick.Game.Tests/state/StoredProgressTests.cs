/*
 * Covers the progress kept in the store: the first-run defaults, the level locks and the flags for
 * owned tractors. Tests that care about the exact writes and their order go through WritesOf and
 * the recording OrderStore; the others read the resulting state back from a MemoryStore. The key
 * names and values are spelled out here, so changing one in the game breaks these tests.
 */
using Grainwick.Platform.Storage;

namespace Grainwick.Game.Tests.State;

public class StoredProgressTests
{
    /// <summary>
    /// Runs the optional seed, then the action under test, and returns the writes of the action
    /// alone.
    /// </summary>
    private static List<string> WritesOf(Action<IStore> act, Action<IStore>? seed = null)
    {
        var store = new OrderStore();
        seed?.Invoke(store);
        // Seeding goes through the same recording store, so its writes must be dropped before the
        // action runs.
        store.Writes.Clear();
        act(store);
        return store.Writes;
    }

    [Fact]
    public void FirstRunWritesItsDefaultsInOrder()
    {
        var writes = WritesOf(StoredProgress.WriteFirstRunDefaults);
        var expected = new List<string> { "FirstTime=1", "Volume=1", "Music=1", "tractorPrice_01=15000", "tractorPrice_02=25000", "tractorPrice_03=45000" };
        expected.AddRange(Enumerable.Range(0, 76).Select(n => $"lvl_lockstate{n}=1"));
        // The five unlocks come after the 76 locks and overwrite them: lvl_lockstate16 is written
        // as 1, then as 0. In the opposite order every level would end up locked.
        expected.AddRange(new[] { 1, 16, 31, 46, 61 }.Select(n => $"lvl_lockstate{n}=0"));
        Assert.Equal(expected, writes);
    }

    [Fact]
    public void AfterTheFirstRunExactlyTheFirstLevelOfEachModeIsUnlocked()
    {
        var store = new MemoryStore();
        Assert.True(StoredProgress.FirstRunPending(store));
        StoredProgress.WriteFirstRunDefaults(store);
        Assert.False(StoredProgress.FirstRunPending(store));
        var unlocked = Enumerable.Range(0, 76).Where(n => StoredProgress.IsUnlocked(store, n));
        Assert.Equal([1, 16, 31, 46, 61], unlocked);
        // Key 0 is written although levels start at 1, and it stays locked.
        Assert.Equal(1, store.GetInt("lvl_lockstate0"));
        // The defaults leave score and vehicle unset instead of storing a zero.
        Assert.False(store.HasKey("TotalScore"));
        Assert.False(store.HasKey("SelectedVehicle"));
    }

    [Fact]
    public void RepeatedFirstRunRelocksLevelsButKeepsCoinsAndTractors()
    {
        var store = new MemoryStore();
        StoredProgress.WriteFirstRunDefaults(store);
        store.SetInt("TotalScore", 4200);
        store.SetInt("Unlocked2", 1);
        store.SetInt("lvl_lockstate2", 0);
        store.SetFloat("Volume", 0.4f);
        store.SetInt("tractorPrice_02", 1);
        // A finished first run leaves FirstTime at 1; the value 2 makes it pending again.
        store.SetInt("FirstTime", 2);

        Assert.True(StoredProgress.FirstRunPending(store));
        StoredProgress.WriteFirstRunDefaults(store);
        Assert.Equal(1, store.GetInt("lvl_lockstate2"));
        Assert.Equal(1f, store.GetFloat("Volume"));
        // The price goes back to its default, while the separate Unlocked2 flag below keeps the
        // tractor owned.
        Assert.Equal(25000, store.GetInt("tractorPrice_02"));
        Assert.Equal(4200, store.GetInt("TotalScore"));
        Assert.Equal(1, store.GetInt("Unlocked2"));
    }

    /// <summary>
    /// One existing flag is enough to suppress all four writes, whichever flag it is; the missing
    /// ones are not filled in.
    /// </summary>
    public static TheoryData<string[], string[]> OwnedFlagCases => new()
    {
        { [], ["Unlocked0=0", "Unlocked1=0", "Unlocked2=0", "Unlocked3=0"] },
        { ["Unlocked3"], [] },
        { ["Unlocked0", "Unlocked2"], [] },
    };

    [Theory]
    [MemberData(nameof(OwnedFlagCases))]
    public void OwnedFlagsAreWrittenOnlyWhenNoneExists(string[] existing, string[] expectedWrites)
    {
        var writes = WritesOf(StoredProgress.EnsureOwnedFlags, s =>
        {
            foreach (var k in existing)
            {
                s.SetInt(k, 1);
            }
        });
        Assert.Equal(expectedWrites, writes);
    }

    [Fact]
    public void TractorZeroIsAlwaysOwned()
    {
        var store = new MemoryStore();
        // An explicit 0 shows that tractor 0 counts as owned whatever its flag says, while tractor
        // 1 depends on its flag.
        store.SetInt("Unlocked0", 0);
        Assert.True(StoredProgress.OwnsTractor(store, 0));
        Assert.False(StoredProgress.OwnsTractor(store, 1));
        store.SetInt("Unlocked1", 1);
        Assert.True(StoredProgress.OwnsTractor(store, 1));
    }

    /// <summary>Records each write as "key=value" in order.</summary>
    private sealed class OrderStore : IStore
    {
        /// <summary>
        /// Holds the real values, so code under test that reads back what it wrote gets true
        /// answers.
        /// </summary>
        private readonly MemoryStore _inner = new();

        public List<string> Writes { get; } = [];

        public long WriteCount => _inner.WriteCount;

        public int GetInt(string key) => _inner.GetInt(key);

        public float GetFloat(string key) => _inner.GetFloat(key);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void SetInt(string key, int value)
        {
            Writes.Add($"{key}={value}");
            _inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            // Invariant formatting gives the same text on every machine: 1f is recorded as "1" and
            // 0.4f as "0.4".
            Writes.Add($"{key}={value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            _inner.SetFloat(key, value);
        }

        public IReadOnlyList<KeyValuePair<string, StoreValue>> Entries() => _inner.Entries();

        public void Flush() => _inner.Flush();

        public void Dispose() => _inner.Dispose();
    }
}
