/*
 * Checks the chart's geometry without a scene: RateChartLayout.For turns rate points into a line
 * in a unit square. X is the share of the time span, and Y runs from 0 at the high down to 1 at
 * the low.
 */
using System.Numerics;
using App.Session;
using App.Wallet;

namespace App.Tests.Wallet;

public sealed class RateChartLayoutTests
{
    private static readonly DateTime Start = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Expected X values follow from the minutes: a point's minutes divided by those of the last
    /// point, when the first is at 0.
    /// </summary>
    private static RatePoint At(double minutes, decimal rate) => new(Start.AddMinutes(minutes), rate);

    [Fact]
    public void TimeRunsAcrossAndTheHighIsAtTheTopAndTheLowAtTheBottom()
    {
        var layout = RateChartLayout.For([At(0, 88.50m), At(30, 89.20m), At(90, 87.90m), At(120, 88.55m)])!;

        Assert.Equal(89.20m, layout.High);
        Assert.Equal(87.90m, layout.Low);
        // The high is at minute 30 of 120, which gives 0.25; the low at minute 90 gives 0.75.
        Assert.Equal(0.25f, layout.HighX, 4);
        Assert.Equal(0.75f, layout.LowX, 4);
        Assert.Equal(4, layout.Line.Length);
        Assert.Equal(0, layout.Line[0].X);
        // Distance below the high over the whole range: (89.20 − 88.50) / (89.20 − 87.90), about
        // 0.538.
        Assert.Equal(0.70f / 1.30f, layout.Line[0].Y, 5);
        Assert.Equal(new Vector2(0.25f, 0), layout.Line[1]);
        Assert.Equal(new Vector2(0.75f, 1), layout.Line[2]);
        Assert.Equal(layout.Line[^1], layout.Current);
        Assert.Equal(1, layout.Current.X);
    }

    [Fact]
    public void AnUnchangedRateIsAFlatLineAcrossTheMiddle()
    {
        var layout = RateChartLayout.For([At(0, 88.5m), At(1, 88.5m), At(2, 88.5m)])!;

        // High and low are equal here, so the usual division by their difference has no result and
        // the middle, 0.5, stands in.
        Assert.All(layout.Line, p => Assert.Equal(0.5f, p.Y));
        Assert.Equal(88.5m, layout.High);
        Assert.Equal(88.5m, layout.Low);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FewerThanTwoPointsHaveNoChart(int count)
    {
        Assert.Null(RateChartLayout.For([.. Enumerable.Range(0, count).Select(i => At(i, 88m))]));
    }

    // A day of one point a minute with one spike up and one down: the drawn line is thinned, yet both spikes, the
    // first point and the current one are still on it, in time order.
    [Fact]
    public void ADayOfMinutesIsThinnedWithoutLosingItsPeaks()
    {
        // The ordinary rates go from 88.00 to 88.06, so the spikes of 95 and 80 alone set the
        // range.
        var day = Enumerable.Range(0, 1440).Select(m => At(m, 88m + ((m % 7) / 100m))).ToList();
        day[500] = At(500, 95m);
        day[1001] = At(1001, 80m);

        var layout = RateChartLayout.For(day)!;

        Assert.InRange(layout.Line.Length, 100, RateChartLayout.MaxLinePoints);
        Assert.Equal(day.Count(p => p.Rate == 95m), layout.Line.Count(p => p.Y == 0));
        Assert.Contains(layout.Line, p => p.Y == 1);
        Assert.Equal(0, layout.Line[0].X);
        Assert.Equal(1, layout.Line[^1].X);
        Assert.Equal(layout.Line.Select(p => p.X).Order(), layout.Line.Select(p => p.X));
        // The 1440 points span 1439 minutes, so minute 500 lies at about 0.3475.
        Assert.Equal(500f / 1439, layout.HighX, 4);
    }
}
