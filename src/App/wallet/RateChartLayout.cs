using System.Numerics;
using App.Session;

namespace App.Wallet;

/// <summary>
/// Where the rate chart puts things, as fractions of its plot (x from the first point's time to the last's, y from the
/// high at the top to the low at the bottom): the line, the high and the low with the places of their labels, and the
/// current (last) rate. A long history is thinned to the lowest and highest rate of each slice of time, so the line
/// keeps every peak while drawing no more segments than the plot has room for.
/// </summary>
public sealed record RateChartLayout(Vector2[] Line, decimal High, float HighX, decimal Low, float LowX, Vector2 Current)
{
    /// <summary>At most this many points are drawn.</summary>
    public const int MaxLinePoints = 240;

    /// <summary>The layout of at least two points, oldest first; null for fewer.</summary>
    public static RateChartLayout? For(IReadOnlyList<RatePoint> points)
    {
        if (points.Count < 2)
        {
            return null;
        }

        var high = 0;
        var low = 0;
        for (var i = 1; i < points.Count; i++)
        {
            // The latest of equal highs (or lows) is the one labelled: it is the one the user remembers.
            if (points[i].Rate >= points[high].Rate)
            {
                high = i;
            }

            if (points[i].Rate <= points[low].Rate)
            {
                low = i;
            }
        }

        var first = points[0].Time.Ticks;
        var span = points[^1].Time.Ticks - first;
        var top = points[high].Rate;
        var range = top - points[low].Rate;
        Vector2 At(int i) => new(
            span > 0 ? (float)((double)(points[i].Time.Ticks - first) / span) : (float)i / (points.Count - 1),
            range > 0 ? (float)((top - points[i].Rate) / range) : 0.5f);

        return new RateChartLayout(
            [.. Thinned(points.Count).Select(At)],
            points[high].Rate, At(high).X,
            points[low].Rate, At(low).X,
            At(points.Count - 1));

        IEnumerable<int> Thinned(int count)
        {
            if (count <= MaxLinePoints)
            {
                return Enumerable.Range(0, count);
            }

            var slices = (MaxLinePoints / 2) - 1;
            var kept = new List<int>(MaxLinePoints) { 0 };
            for (var slice = 0; slice < slices; slice++)
            {
                var from = 1 + (slice * (count - 2) / slices);
                var to = 1 + ((slice + 1) * (count - 2) / slices);
                if (from >= to)
                {
                    continue;
                }

                var lo = from;
                var hi = from;
                for (var i = from + 1; i < to; i++)
                {
                    lo = points[i].Rate < points[lo].Rate ? i : lo;
                    hi = points[i].Rate > points[hi].Rate ? i : hi;
                }

                kept.Add(Math.Min(lo, hi));
                if (lo != hi)
                {
                    kept.Add(Math.Max(lo, hi));
                }
            }

            kept.Add(count - 1);
            return kept;
        }
    }
}
