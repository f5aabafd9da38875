using System.Numerics;
using App.Session;
using Engine.Core;
using Engine.UI;

namespace App.Wallet;

/// <summary>
/// The small chart of the last day's rates under the rate: the line, the high and the low labelled over and under
/// their points, and a dot on the current rate. With fewer than two points it is hidden and gives its room back: the
/// rate card shrinks and the rows below move up. It changes nothing while the history stays the same.
/// </summary>
public sealed class RateChart : Component
{
    /// <summary>How much taller the rate card is, and how much lower the rows below it, while the chart shows.</summary>
    public float room;

    public GameObject? chart;

    public LineGraph? line;

    public Label? highLabel;

    public Label? lowLabel;

    public GameObject? marker;

    public GameObject? card;

    public GameObject[] rowsBelow = [];

    private IReadOnlyList<RatePoint>? _shown;

    // The page is built with the room taken, so that a page that scrolls measures it; the first history shown decides.
    private bool _visible = true;

    /// <summary>The layout of the history shown; null while hidden.</summary>
    public RateChartLayout? Layout { get; private set; }

    public bool IsShown => _visible;

    public void Show(IReadOnlyList<RatePoint> history)
    {
        if (_shown is not null && (ReferenceEquals(_shown, history) || _shown.SequenceEqual(history)))
        {
            return;
        }

        _shown = history;
        Layout = RateChartLayout.For(history);
        SetVisible(Layout is not null);
        if (Layout is null)
        {
            return;
        }

        line?.SetPoints(Layout.Line);
        Place(highLabel, "High " + AmountText.Rupees(Layout.High), Layout.HighX);
        Place(lowLabel, "Low " + AmountText.Rupees(Layout.Low), Layout.LowX);
        if (marker is not null)
        {
            marker.Rect.AnchorMin = Layout.Current;
            marker.Rect.AnchorMax = Layout.Current;
        }
    }

    // A label sits over (or under) its point: flush left near the start, flush right near the end, centred between.
    private static void Place(Label? label, string text, float x)
    {
        if (label is null)
        {
            return;
        }

        label.Text = text;
        label.Horizontal = x < 1f / 3 ? HorizontalAlignment.Left : x > 2f / 3 ? HorizontalAlignment.Right : HorizontalAlignment.Center;
        var rect = label.GameObject.Rect;
        rect.AnchorMin = rect.AnchorMin with { X = x };
        rect.AnchorMax = rect.AnchorMax with { X = x };
        rect.Pivot = rect.Pivot with { X = x };
    }

    private void SetVisible(bool visible)
    {
        chart?.SetActive(visible);
        if (visible == _visible)
        {
            return;
        }

        _visible = visible;
        var shift = visible ? room : -room;
        if (card is not null)
        {
            card.Rect.SizeDelta += new Vector2(0, shift);
        }

        foreach (var row in rowsBelow)
        {
            row.Rect.AnchoredPosition += new Vector2(0, shift);
        }
    }
}
