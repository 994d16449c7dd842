using System.Numerics;

namespace Grainwick.Autoplay;

/// <summary>
/// Lanes over a field for a machine of a given working width: each lane runs over the middle of a
/// group of patch rows so that the machine's box meets every row of the group, with a run-out past
/// both edges for the machine's distance from the tractor. Lanes are driven in an order whose jumps
/// are wide enough for a U-turn of the tractor's radius, and the turns are rounded so that pure
/// pursuit can follow them at speed.
/// </summary>
internal static class FieldPlan
{
    /// <summary>Radius of the turns between lanes, metres.</summary>
    public const float TurnRadius = 5.5f;

    /// <summary>
    /// The sweep as one polyline from the run-in of the first lane, and the index of the point where
    /// the machine must be down (the first lane's start). Patches are (x, z) centres; lanes run along
    /// z when <paramref name="alongZ"/>, else along x.
    /// </summary>
    public static (List<Vector2> Path, int LowerAt, int Lanes) Sweep(IReadOnlyList<Vector2> patches, float patchSize, float width, float toolOffset, float toolHalfLength, bool alongZ, Vector2 from, (bool Last, bool Up)? begin = null, Func<Vector2, Vector2, bool>? clear = null, Func<Vector2, Vector2, List<Vector2>?>? detour = null)
    {
        Vector2 Map(float across, float along) => alongZ ? new Vector2(across, along) : new Vector2(along, across);
        var across = patches.Select(p => alongZ ? p.X : p.Y).Select(v => MathF.Round(v / (patchSize * 0.25f)) * (patchSize * 0.25f)).Distinct().Order().ToList();
        var alongMin = patches.Min(p => alongZ ? p.Y : p.X) - (patchSize / 2f);
        var alongMax = patches.Max(p => alongZ ? p.Y : p.X) + (patchSize / 2f);

        // A row is met when the box overlaps it: the lane may be that far off its middle, less some slack for steering.
        var reachRows = Math.Max(0, (int)MathF.Floor(((width / 2f) + (patchSize / 2f) - 0.4f) / patchSize));
        var group = (2 * reachRows) + 1;
        var lanes = new List<float>();
        for (var i = 0; i < across.Count; i += group)
        {
            var chunk = across.Skip(i).Take(group).ToList();
            // A short last group keeps its lane over its own middle.
            lanes.Add(chunk.Count == group ? chunk[reachRows] : (chunk[0] + chunk[^1]) / 2f);
        }

        var spacing = lanes.Count > 1 ? lanes[1] - lanes[0] : 10f;
        var minJump = Math.Max(1, (int)MathF.Ceiling((2f * TurnRadius) / MathF.Max(0.5f, spacing)));
        // Where the tractor must be for its machine (toolOffset ahead of it, negative behind) to
        // reach just past the first and the last row, driving up (+) or down (-) the lane.
        var slack = toolHalfLength + 0.4f;
        float StartOf(bool goingUp) => goingUp ? alongMin - toolOffset - slack : alongMax + toolOffset + slack;
        float EndOf(bool goingUp) => goingUp ? alongMax - toolOffset + slack : alongMin + toolOffset - slack;
        var lo = StartOf(true);
        var hi = StartOf(false);

        // Start at the lane and end nearest the tractor.
        var fromAcross = alongZ ? from.X : from.Y;
        var fromAlong = alongZ ? from.Y : from.X;
        var current = lanes.Count - 1;
        if (begin is { } b ? !b.Last : MathF.Abs(lanes[0] - fromAcross) <= MathF.Abs(lanes[^1] - fromAcross))
        {
            current = 0;
        }

        var up = begin?.Up ?? MathF.Abs(fromAlong - lo) <= MathF.Abs(fromAlong - hi);
        var order = new List<int> { current };
        var left = Enumerable.Range(0, lanes.Count).Where(i => i != current).ToList();
        while (left.Count > 0)
        {
            var next = left.Where(i => Math.Abs(i - current) >= minJump).OrderBy(i => Math.Abs(i - current)).ThenBy(i => i).DefaultIfEmpty(-1).First();
            if (next < 0)
            {
                next = left.OrderByDescending(i => Math.Abs(i - current)).First();
            }

            order.Add(next);
            left.Remove(next);
            current = next;
        }

        var path = new List<Vector2>();
        var runIn = 13f;
        var first = lanes[order[0]];
        // Met from further out along the first lane, so the turn onto it is done well before the field.
        path.Add(Map(first, up ? lo - runIn - 7f : hi + runIn + 7f));
        path.Add(Map(first, up ? lo - runIn : hi + runIn));
        var lowerAt = 2;
        for (var k = 0; k < order.Count; k++)
        {
            var lane = lanes[order[k]];
            var goingUp = k % 2 == 0 ? up : !up;
            var start = Map(lane, StartOf(goingUp));
            var end = Map(lane, EndOf(goingUp));
            path.Add(start);
            path.Add(end);
            if (k + 1 < order.Count)
            {
                var nextLane = lanes[order[k + 1]];
                var sign = goingUp ? 1f : -1f;
                var outDir = alongZ ? new Vector2(0, sign) : new Vector2(sign, 0);
                // The turn goes round outside whichever is further out: this lane's end or the next one's start.
                var turnAt = goingUp ? MathF.Max(EndOf(true), StartOf(false)) : MathF.Min(EndOf(false), StartOf(true));
                var from2 = Map(lane, turnAt);
                var to2 = Map(nextLane, turnAt);
                if (Vector2.Distance(from2, end) > 0.05f)
                {
                    path.Add(from2);
                }

                var turn = FieldPlan.Turn(from2, to2, outDir);
                var blocked = clear is not null && !Enumerable.Range(0, turn.Count).All(i => clear(i == 0 ? from2 : turn[i - 1], turn[i]));
                // Where water or a fence leaves no room for the U-turn, go round by a planned route and come in straight.
                path.AddRange(blocked && detour?.Invoke(from2, to2 + (outDir * 6f)) is { } around ? around : turn);
            }
        }

        // Drive on a little past the last lane so the machine's far end leaves the field too.
        var lastDir = Vector2.Normalize(path[^1] - path[^2]);
        path.Add(path[^1] + (lastDir * 4f));
        return (path, lowerAt, lanes.Count);
    }

    /// <summary>A U-turn from the end of one lane to the start of another on the same side.</summary>
    public static List<Vector2> Turn(Vector2 end, Vector2 start, Vector2 outDir)
    {
        var pts = new List<Vector2>();
        var d = Vector2.Distance(end, start);
        var side = d > 1e-3f ? (start - end) / d : new Vector2(outDir.Y, -outDir.X);
        var r = TurnRadius;
        if (d >= 2f * r)
        {
            var c1 = end + (side * r);
            pts.AddRange(Arc(c1, -side, outDir, r));
            var c2 = start - (side * r);
            pts.AddRange(Arc(c2, outDir, side, r));
        }
        else
        {
            // Too close for a U: swing out away from the next lane first, round a wider loop, come back.
            var centre = ((end + start) / 2f) + (outDir * r);
            var away = -side;
            pts.Add(end + (outDir * (r * 0.6f)) + (away * (r - (d / 2f)) * 0.8f));
            for (var i = 0; i <= 8; i++)
            {
                var a = MathF.PI * (1f - (i / 8f));
                var dir = (MathF.Cos(a) * side) + (MathF.Sin(a) * outDir);
                pts.Add(centre + (dir * r));
            }

            pts.Add(start + (outDir * (r * 0.6f)) + (side * (r - (d / 2f)) * 0.8f));
        }

        return pts;
    }

    // A quarter circle round the centre from the direction a to the direction b (unit vectors at right angles).
    private static IEnumerable<Vector2> Arc(Vector2 centre, Vector2 a, Vector2 b, float r)
    {
        for (var i = 1; i <= 6; i++)
        {
            var t = i / 6f * MathF.PI / 2f;
            yield return centre + (((a * MathF.Cos(t)) + (b * MathF.Sin(t))) * r);
        }
    }
}
