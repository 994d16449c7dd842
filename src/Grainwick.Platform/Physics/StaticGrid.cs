using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Grainwick.Platform.Physics;

/// <summary>
/// The static triggers and surfaces, kept out of the physics library in square cells: joining one
/// is a few list inserts, nothing pairs them with each other, and only moving bodies look them up.
/// A box too large for its cells to be worth listing sits in a short list that every look-up reads.
/// </summary>
internal sealed class StaticGrid
{
    private const float CellSize = 4f;
    private const int MaxCells = 256;

    // Emptied cell lists kept for the next cells, so that a trigger moving on or a floor switched
    // back on makes no garbage; the cells themselves go, or every place an unloaded scene once
    // covered would stay listed.
    private const int MaxSpareLists = 1024;

    private readonly Dictionary<long, List<PhysicsSystem.ColliderState>> _cells = [];
    private readonly Stack<List<PhysicsSystem.ColliderState>> _spareLists = [];
    private readonly List<PhysicsSystem.ColliderState> _large = [];
    private int _stamp;

    public int Count { get; private set; }

    /// <summary>Cells that list at least one box.</summary>
    public int ListedCells => _cells.Count;

    public void Add(PhysicsSystem.ColliderState s)
    {
        var (x0, z0, x1, z1) = CellsOf(s.Box.Min, s.Box.Max);
        s.Cells = (x0, z0, x1, z1);
        if (CellCount(x0, z0, x1, z1) > MaxCells)
        {
            s.InLargeList = true;
            _large.Add(s);
        }
        else
        {
            s.InLargeList = false;
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spareLists.Count > 0 ? _spareLists.Pop() : [];
                        _cells.Add(key, list);
                    }

                    list.Add(s);
                }
            }
        }

        Count++;
    }

    public void Remove(PhysicsSystem.ColliderState s)
    {
        if (s.InLargeList)
        {
            _large.Remove(s);
        }
        else
        {
            var (x0, z0, x1, z1) = s.Cells;
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, z);
                    if (_cells.TryGetValue(key, out var list) && list.Remove(s) && list.Count == 0)
                    {
                        _cells.Remove(key);
                        if (_spareLists.Count < MaxSpareLists)
                        {
                            _spareLists.Push(list);
                        }
                    }
                }
            }
        }

        Count--;
    }

    /// <summary>Fills <paramref name="into"/> with the boxes whose bounds meet the given bounds, each once.</summary>
    public void Query(AVec min, AVec max, List<PhysicsSystem.ColliderState> into)
    {
        into.Clear();
        if (Count == 0)
        {
            return;
        }

        var stamp = ++_stamp;
        foreach (var s in _large)
        {
            if (s.Box.BoundsMeet(min, max))
            {
                into.Add(s);
            }
        }

        var (x0, z0, x1, z1) = CellsOf(min, max);
        if (CellCount(x0, z0, x1, z1) > _cells.Count)
        {
            // A look-up wider than the listed cells: read the lists instead of the cells.
            foreach (var list in _cells.Values)
            {
                Collect(list, min, max, stamp, into);
            }

            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    Collect(list, min, max, stamp, into);
                }
            }
        }
    }

    public void Clear()
    {
        _cells.Clear();
        _spareLists.Clear();
        _large.Clear();
        Count = 0;
    }

    private static void Collect(List<PhysicsSystem.ColliderState> list, AVec min, AVec max, int stamp, List<PhysicsSystem.ColliderState> into)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.GridStamp != stamp && s.Box.BoundsMeet(min, max))
            {
                s.GridStamp = stamp;
                into.Add(s);
            }
        }
    }

    private static (int X0, int Z0, int X1, int Z1) CellsOf(AVec min, AVec max) =>
        (Cell(min.X), Cell(min.Y), Cell(max.X), Cell(max.Y));

    // Far or broken coordinates land in the outermost cells rather than overflow.
    private static int Cell(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v / CellSize), -1e9f, 1e9f);

    private static long CellCount(int x0, int z0, int x1, int z1) => ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
