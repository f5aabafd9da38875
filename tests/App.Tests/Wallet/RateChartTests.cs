/*
 * Follows a rate history from the server's JSON to what the wallet page shows: labels, marker,
 * line and the room the chart takes in its card. ShowChart opens the page with the three initial
 * points; a test then changes the history answer and refreshes. Positions are compared as world
 * rectangles, whose Y grows downwards.
 */
using App.Tests.MainScene;
using App.Wallet;
using Engine.Core;
using Engine.UI;

namespace App.Tests.Wallet;

/// <summary>The wallet page's chart of the last day's rates, with the history the backend answers.</summary>
public sealed class RateChartTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// The points span 24 hours. The high, 89.2, comes after 6 of them, at a quarter of the width;
    /// the low, 87.9, is also the latest rate, so it lies at the right edge.
    /// </summary>
    private const string ThreePoints =
        """[{"time":"2026-12-01T08:00:00Z","rate":88.5},{"time":"2026-12-01T14:00:00Z","rate":89.2},{"time":"2026-12-02T08:00:00Z","rate":87.9}]""";

    protected override string InitialRateHistory => ThreePoints;

    [Fact]
    public void TheHighAndTheLowAreLabelledOverAndUnderTheirPointsAndTheCurrentRateIsMarked()
    {
        var chart = ShowChart();

        Assert.True(Driver.IsVisible("High ₹89.20"));
        Assert.True(Driver.IsVisible("Low ₹87.90"));
        var plot = Object("Plot").Rect.WorldRect;
        var high = chart.highLabel!.GameObject.Rect.WorldRect;
        var low = chart.lowLabel!.GameObject.Rect.WorldRect;
        Assert.True(high.Y + high.Height <= plot.Y, "the high's label is over the plot");
        Assert.True(low.Y >= plot.Y + plot.Height, "the low's label is under the plot");
        // Taking off the label's own width keeps its right end inside the plot too, not just its
        // left.
        Assert.InRange(high.X, plot.X, plot.X + plot.Width - high.Width);
        Assert.InRange(low.X, plot.X, plot.X + plot.Width - low.Width);

        // The high is a quarter of the way along: its label starts left of that point and ends right of it.
        var highX = plot.X + (0.25f * plot.Width);
        Assert.InRange(highX, high.X, high.X + high.Width);
        Assert.Equal(HorizontalAlignment.Left, chart.highLabel.Horizontal);
        // The low is at the far right, where text running on to the right would leave the plot.
        Assert.Equal(HorizontalAlignment.Right, chart.lowLabel.Horizontal);

        var marker = chart.marker!.Rect.WorldRect;
        // The current rate is the last point and also the low, so the marker's centre belongs in
        // the plot's bottom right corner.
        Assert.Equal(plot.X + plot.Width, marker.X + (marker.Width / 2), 2);
        Assert.Equal(plot.Y + plot.Height, marker.Y + (marker.Height / 2), 2);
    }

    [Fact]
    public void TheChartTakesItsRoomUnderTheRateAndGivesItBackWhenTheHistoryShrinks()
    {
        var chart = ShowChart();
        var card = Object("RateCard").Rect.WorldRect;
        var sell = Object("SellButton").Rect.WorldRect;
        Assert.True(Object("Plot").Rect.WorldRect.Y + Object("Plot").Rect.WorldRect.Height < card.Y + card.Height);

        // A single point makes no line, so the chart hides. The card then loses exactly chart.room
        // in height, and the sell button below moves up by the same amount.
        Server.Answer(RateHistoryPath, 200, """[{"time":"2026-12-02T08:00:00Z","rate":87.9}]""");
        Refresh();
        // The new sizes and positions are read after a frame has run.
        Driver.Step();

        Assert.False(chart.IsShown);
        Assert.False(Driver.IsVisible("Low ₹87.90"));
        var shrunk = Object("RateCard").Rect.WorldRect;
        Assert.Equal(card.Height - chart.room, shrunk.Height, 2);
        Assert.Equal(sell.Y - chart.room, Object("SellButton").Rect.WorldRect.Y, 2);

        Server.Answer(RateHistoryPath, 200, ThreePoints);
        Refresh();
        Driver.Step();
        Assert.True(chart.IsShown);
        // Coming back to the first position shows that the room is added once and does not pile up
        // over hiding and showing.
        Assert.Equal(sell.Y, Object("SellButton").Rect.WorldRect.Y, 2);
    }

    [Fact]
    public void ARefreshWithTheSameHistoryAsksForNoRedraw()
    {
        var chart = ShowChart();
        var line = chart.line!.Points;
        // Clears the request left over from opening the page, so the next call reports what the
        // refresh alone caused.
        App.Runtime.ConsumeRedrawRequest();

        Refresh();

        Assert.False(App.Runtime.ConsumeRedrawRequest(), "an unchanged refresh asked for a frame");
        // The same instance, not just equal points: an unchanged history must not rebuild the
        // line.
        Assert.Same(line, chart.line.Points);

        // The counterpart: one changed rate must ask for a frame, or the test would also pass for
        // a chart that does not react.
        Server.Answer(RateHistoryPath, 200, ThreePoints.Replace("87.9", "87.4", StringComparison.Ordinal));
        Refresh();
        Assert.True(App.Runtime.ConsumeRedrawRequest());
        Assert.True(Driver.IsVisible("Low ₹87.40"));
    }

    [Fact]
    public void AnUnreadableHistoryKeepsTheChartAndTheRestOfTheRefresh()
    {
        var chart = ShowChart();
        AnswerAccount(new AccountReply { Usdt = 20m });
        // Neither the time nor the rate can be read. Unlike the valid one-point history, which
        // hides the chart, this answer leaves the last good chart standing, and the new balance
        // still arrives.
        Server.Answer(RateHistoryPath, 200, """[{"time":"yesterday","rate":"high"}]""");

        Refresh();

        Assert.True(chart.IsShown);
        Assert.True(Driver.IsVisible("High ₹89.20"));
        Assert.Equal("20", Component<WalletWindow>().balance!.Text);
    }

    /// <summary>
    /// The check that the chart is shown is a precondition for the callers, which go on to measure
    /// it or hide it.
    /// </summary>
    private RateChart ShowChart()
    {
        TapAndSettle("Wallet");
        Driver.Step();
        var chart = Component<RateChart>();
        Assert.True(chart.IsShown);
        return chart;
    }
}
