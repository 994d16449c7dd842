using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;

namespace Grainwick.Autoplay;

/// <summary>What a box in the ground plane means to a driver.</summary>
internal enum BoxKind
{
    /// <summary>Something solid the tractor bumps into (a fence, a tree, a barn, a standing machine).</summary>
    Solid,

    /// <summary>Water: driving in loses the level.</summary>
    Water,

    /// <summary>Ground the tractor rides on (a bridge deck): water under it is safe.</summary>
    Surface,
}

/// <summary>A collider's box in the ground plane: centre (x, z), half sizes, turn (radians, + turns x towards z).</summary>
internal readonly record struct PlaneBox(Vector2 Center, float HalfX, float HalfZ, float Angle, BoxKind Kind, string Name)
{
    /// <summary>The box of an active collider as the physics places it, from its object's world matrix.</summary>
    public static PlaneBox Of(Collider c, BoxKind kind)
    {
        var m = c.Transform.WorldMatrix;
        var center = Vector3.Transform(c.Center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var hx = MathF.Max(0.005f, c.Size.X * 0.5f * ax.Length());
        var hz = MathF.Max(0.005f, c.Size.Z * 0.5f * az.Length());
        var angle = MathF.Atan2(ax.Z, ax.X);
        return new PlaneBox(new Vector2(center.X, center.Z), hx, hz, angle, kind, c.Owner.Path);
    }

    /// <summary>The point in the box's own frame.</summary>
    public Vector2 ToLocal(Vector2 p)
    {
        var d = p - Center;
        var cos = MathF.Cos(Angle);
        var sin = MathF.Sin(Angle);
        return new Vector2((d.X * cos) + (d.Y * sin), (-d.X * sin) + (d.Y * cos));
    }

    public bool Contains(Vector2 p, float grow = 0f)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= HalfX + grow && MathF.Abs(l.Y) <= HalfZ + grow;
    }

    /// <summary>Distance from the point to the box (0 inside).</summary>
    public float Distance(Vector2 p)
    {
        var l = ToLocal(p);
        var dx = MathF.Max(0f, MathF.Abs(l.X) - HalfX);
        var dz = MathF.Max(0f, MathF.Abs(l.Y) - HalfZ);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Half the box's extent along world x and z.</summary>
    public Vector2 Extent()
    {
        var cos = MathF.Abs(MathF.Cos(Angle));
        var sin = MathF.Abs(MathF.Sin(Angle));
        return new Vector2((HalfX * cos) + (HalfZ * sin), (HalfX * sin) + (HalfZ * cos));
    }
}

/// <summary>
/// The ground around a level as a grid of half-metre cells, made from the level's own colliders:
/// solid boxes and water are blocked, and every cell knows how far it is from each, so a route keeps
/// the tractor's half width from solid things and more from water. Routes are found with A* and
/// straightened where the straight line keeps as much room as the grid route had.
/// </summary>
internal sealed class NavGrid
{
    public const float Cell = 0.5f;

    /// <summary>Room a route keeps from solid things: half the tractor's width and a little.</summary>
    public const float SolidRoom = 1.55f;

    /// <summary>The least room a route keeps from water; a wide machine or a trailer asks for more (see <see cref="WaterRoom"/>).</summary>
    public const float LeastWaterRoom = 2.3f;

    // Closer than this a route pays extra, so it keeps to the middle of lanes and gates.
    private const float ComfortRoom = 4f;

    private readonly float[] _solid;
    private readonly float[] _water;

    private NavGrid(Vector2 origin, int width, int height, IReadOnlyList<PlaneBox> boxes, float waterRoom)
    {
        WaterRoom = MathF.Max(LeastWaterRoom, waterRoom);
        Origin = origin;
        Width = width;
        Height = height;
        Boxes = boxes;
        _solid = Distances(boxes.Where(b => b.Kind == BoxKind.Solid).ToList(), []);
        _water = Distances(boxes.Where(b => b.Kind == BoxKind.Water).ToList(), boxes.Where(b => b.Kind == BoxKind.Surface).ToList());
    }

    /// <summary>Room this grid's routes keep from water: the vehicle's widest part, or its trailer's swing.</summary>
    public float WaterRoom { get; }

    public Vector2 Origin { get; }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<PlaneBox> Boxes { get; }

    /// <summary>The grid over the points (padded) with the colliders of the loaded scenes.</summary>
    public static NavGrid Build(World world, IEnumerable<Vector2> around, float pad, float waterRoom = LeastWaterRoom, Func<Collider, bool>? ignore = null)
    {
        var boxes = new List<PlaneBox>();
        foreach (var c in world.FindObjectsOfType<Collider>())
        {
            if (!c.Enabled || c.AttachedBody is not null || c.Owner.GetComponentInParent<RigidBody>() is not null || (ignore?.Invoke(c) ?? false))
            {
                continue;
            }

            if (c.Owner.Tag == "Water")
            {
                boxes.Add(PlaneBox.Of(c, BoxKind.Water));
            }
            else if (c.IsSurface)
            {
                boxes.Add(PlaneBox.Of(c, BoxKind.Surface));
            }
            else if (!c.IsTrigger && Blocks(c))
            {
                boxes.Add(PlaneBox.Of(c, BoxKind.Solid));
            }
        }

        return Over(around, pad, boxes, waterRoom);
    }

    /// <summary>The grid over the points (padded) with the given boxes.</summary>
    public static NavGrid Over(IEnumerable<Vector2> around, float pad, IReadOnlyList<PlaneBox> boxes, float waterRoom = LeastWaterRoom)
    {
        var pts = around.ToList();
        var min = new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)) - new Vector2(pad);
        var max = new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)) + new Vector2(pad);
        var w = (int)MathF.Ceiling((max.X - min.X) / Cell) + 1;
        var h = (int)MathF.Ceiling((max.Y - min.Y) / Cell) + 1;
        var near = boxes.Where(b =>
        {
            var e = b.Extent();
            return b.Center.X + e.X >= min.X - ComfortRoom && b.Center.X - e.X <= max.X + ComfortRoom
                && b.Center.Y + e.Y >= min.Y - ComfortRoom && b.Center.Y - e.Y <= max.Y + ComfortRoom;
        }).ToList();
        return new NavGrid(min, w, h, near, waterRoom);
    }

    public Vector2 CenterOf(int cell) => Origin + new Vector2((cell % Width) * Cell, (cell / Width) * Cell);

    public int CellOf(Vector2 p)
    {
        var x = Math.Clamp((int)MathF.Round((p.X - Origin.X) / Cell), 0, Width - 1);
        var y = Math.Clamp((int)MathF.Round((p.Y - Origin.Y) / Cell), 0, Height - 1);
        return (y * Width) + x;
    }

    public bool Inside(Vector2 p) =>
        p.X >= Origin.X && p.Y >= Origin.Y && p.X <= Origin.X + ((Width - 1) * Cell) && p.Y <= Origin.Y + ((Height - 1) * Cell);

    public float SolidClearance(Vector2 p) => _solid[CellOf(p)];

    public float WaterClearance(Vector2 p) => _water[CellOf(p)];

    public bool IsFree(int cell) => _solid[cell] >= SolidRoom && _water[cell] >= WaterRoom;

    public bool IsFree(Vector2 p) => Inside(p) && IsFree(CellOf(p));

    /// <summary>The water box the point is in or nearest to within the room, if any.</summary>
    public PlaneBox? WaterNear(Vector2 p, float within) =>
        Boxes.Where(b => b.Kind == BoxKind.Water && b.Distance(p) <= within).Cast<PlaneBox?>().FirstOrDefault();

    /// <summary>The solid box the point is in or nearest to within the room, if any.</summary>
    public PlaneBox? SolidNear(Vector2 p, float within) =>
        Boxes.Where(b => b.Kind == BoxKind.Solid && b.Distance(p) <= within).OrderBy(b => b.Distance(p)).Cast<PlaneBox?>().FirstOrDefault();

    /// <summary>
    /// A route from the start to the nearest free cell that meets the goal, straightened, or null
    /// when no free cell meeting it can be reached. The start may lie in a blocked cell (a tractor
    /// that stands close to a fence): the route then first leaves it by the nearest free cell.
    /// </summary>
    public List<Vector2>? Route(Vector2 from, Func<Vector2, bool> goal, Vector2 aim)
    {
        var start = CellOf(from);
        var count = Width * Height;
        var cost = new float[count];
        Array.Fill(cost, float.PositiveInfinity);
        var came = new int[count];
        Array.Fill(came, -1);
        var open = new PriorityQueue<int, float>();
        cost[start] = 0f;
        open.Enqueue(start, Heuristic(start, aim));
        var closed = new bool[count];
        var found = -1;
        while (open.TryDequeue(out var cell, out _))
        {
            if (closed[cell])
            {
                continue;
            }

            closed[cell] = true;
            var here = CenterOf(cell);
            if (IsFree(cell) && goal(here))
            {
                found = cell;
                break;
            }

            var cx = cell % Width;
            var cy = cell / Width;
            var leaving = !IsFree(cell);
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0)
                    {
                        continue;
                    }

                    var nx = cx + dx;
                    var ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                    {
                        continue;
                    }

                    var next = (ny * Width) + nx;
                    // From a blocked start only uphill: each step away from what blocks it.
                    if (!IsFree(next) && !(leaving && Room(next) > Room(cell) && _water[next] > 0.6f))
                    {
                        continue;
                    }

                    var step = (dx != 0 && dy != 0 ? 1.4142f : 1f) * Cell * (1f + Penalty(next));
                    var c = cost[cell] + step;
                    if (c < cost[next])
                    {
                        cost[next] = c;
                        came[next] = cell;
                        open.Enqueue(next, c + Heuristic(next, aim));
                    }
                }
            }
        }

        if (found < 0)
        {
            return null;
        }

        var cells = new List<int>();
        for (var c = found; c >= 0; c = came[c])
        {
            cells.Add(c);
        }

        cells.Reverse();
        return Straighten(cells);
    }

    /// <summary>True when every point of the segment keeps the room that free cells keep.</summary>
    public bool Clear(Vector2 a, Vector2 b, float maxPenalty = float.PositiveInfinity)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / (Cell * 0.5f)));
        for (var i = 0; i <= n; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)n);
            if (!IsFree(p) || Penalty(CellOf(p)) > maxPenalty + 1e-4f)
            {
                return false;
            }
        }

        return true;
    }

    private float Room(int cell) => MathF.Min(_solid[cell] - SolidRoom, _water[cell] - WaterRoom);

    private float Penalty(int cell)
    {
        var s = MathF.Max(0f, ComfortRoom - _solid[cell]);
        var w = MathF.Max(0f, ComfortRoom + 1f - _water[cell]);
        return (s * 1.5f) + (w * 2f);
    }

    private float Heuristic(int cell, Vector2 aim) => MathF.Max(0f, Vector2.Distance(CenterOf(cell), aim) - 6f);

    // Keeps a point only where the straight line past it would lose room the grid route kept.
    private List<Vector2> Straighten(List<int> cells)
    {
        var pts = new List<Vector2> { CenterOf(cells[0]) };
        var i = 0;
        while (i < cells.Count - 1)
        {
            var best = i + 1;
            var worst = Penalty(cells[i]);
            // Lines of at most 40 m, and none past the first that fails well beyond the best one.
            for (var j = i + 1; j < Math.Min(cells.Count, i + 80); j++)
            {
                worst = MathF.Max(worst, Penalty(cells[j]));
                if (IsFree(cells[i]) && Clear(CenterOf(cells[i]), CenterOf(cells[j]), worst))
                {
                    best = j;
                }
                else if (j - best > 16)
                {
                    break;
                }
            }

            pts.Add(CenterOf(cells[best]));
            i = best;
        }

        return pts;
    }

    // Distance (metres) from each cell to the nearest blocked cell, by a two-pass chamfer sweep.
    private float[] Distances(List<PlaneBox> blocking, List<PlaneBox> covering)
    {
        var d = new float[Width * Height];
        Array.Fill(d, 1e6f);
        foreach (var b in blocking)
        {
            var e = b.Extent();
            var x0 = Math.Max(0, (int)MathF.Floor((b.Center.X - e.X - Origin.X) / Cell) - 1);
            var x1 = Math.Min(Width - 1, (int)MathF.Ceiling((b.Center.X + e.X - Origin.X) / Cell) + 1);
            var y0 = Math.Max(0, (int)MathF.Floor((b.Center.Y - e.Y - Origin.Y) / Cell) - 1);
            var y1 = Math.Min(Height - 1, (int)MathF.Ceiling((b.Center.Y + e.Y - Origin.Y) / Cell) + 1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var i = (y * Width) + x;
                    var p = CenterOf(i);
                    if (b.Contains(p) && !covering.Exists(s => s.Contains(p)))
                    {
                        d[i] = 0f;
                    }
                    else if (d[i] > 0f)
                    {
                        // Cells beside a box start from their true distance, so thin fences count.
                        var dist = b.Distance(p);
                        if (dist < Cell && !covering.Exists(s => s.Contains(p)))
                        {
                            d[i] = MathF.Min(d[i], dist);
                        }
                    }
                }
            }
        }

        const float Diag = Cell * 1.4142f;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width) + x;
                var v = d[i];
                if (x > 0)
                {
                    v = MathF.Min(v, d[i - 1] + Cell);
                }

                if (y > 0)
                {
                    v = MathF.Min(v, d[i - Width] + Cell);
                    if (x > 0)
                    {
                        v = MathF.Min(v, d[i - Width - 1] + Diag);
                    }

                    if (x < Width - 1)
                    {
                        v = MathF.Min(v, d[i - Width + 1] + Diag);
                    }
                }

                d[i] = v;
            }
        }

        for (var y = Height - 1; y >= 0; y--)
        {
            for (var x = Width - 1; x >= 0; x--)
            {
                var i = (y * Width) + x;
                var v = d[i];
                if (x < Width - 1)
                {
                    v = MathF.Min(v, d[i + 1] + Cell);
                }

                if (y < Height - 1)
                {
                    v = MathF.Min(v, d[i + Width] + Cell);
                    if (x < Width - 1)
                    {
                        v = MathF.Min(v, d[i + Width + 1] + Diag);
                    }

                    if (x > 0)
                    {
                        v = MathF.Min(v, d[i + Width - 1] + Diag);
                    }
                }

                d[i] = v;
            }
        }

        return d;
    }

    // Only what stands between knee and cab height stops a tractor (contact heights).
    private static bool Blocks(Collider c)
    {
        var m = c.Transform.WorldMatrix;
        var center = Vector3.Transform(c.Center, m);
        var hy = 0.5f * (MathF.Abs(c.Size.X * m.M12) + MathF.Abs(c.Size.Y * m.M22) + MathF.Abs(c.Size.Z * m.M32));
        return center.Y + hy > 0.15f && center.Y - hy < 1.9f;
    }
}
