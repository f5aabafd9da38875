/*
 * Tests the sliding switch on its own, on a bare canvas without the payout pages or a server. The
 * constructor builds one switch, collects what onToggle reports in a list and runs a frame. The
 * tests then step time by hand and compare three things that change at different moments: isOn
 * with the knob picture, the knob's position, and the reports.
 */
using App.Payout;
using App.Scenes;
using App.Style;
using App.Tests.Support;
using App.Widgets;
using Engine.UI.Automation;

namespace App.Tests.Payout;

public sealed class ToggleControllerTests : IDisposable
{
    /// <summary>
    /// The slide lasts longer than two of these frames and is over within slightly more than three,
    /// which the timing checks depend on.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly AppTestFixture _app = new();
    private readonly UiDriver _ui;
    private readonly ToggleController _toggle;
    private readonly List<bool> _reports = [];

    // A 120-unit lane with a 50-unit knob: the on end is at 70.
    public ToggleControllerTests()
    {
        _ui = new UiDriver(_app.Runtime, _app.Clock) { FrameSeconds = Frame };
        var canvas = Ui.RootCanvas("Canvas");
        var row = Ui.Fill(canvas, "Row");
        _toggle = ToggleSwitch.Create(row, "Switch", laneWidth: 120, knobSize: 50);
        _toggle.onToggle += _reports.Add;
        _ui.Step();
    }

    private float KnobX => _toggle.handle!.AnchoredPosition.X;

    /// <summary>
    /// The colour is checked right after the change, with no wait for the slide, and both ways of
    /// switching on must set it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTrackTakesThePrimaryColourWhileOn(bool tapped)
    {
        if (tapped)
        {
            _ui.Tap("Switch");
        }
        else
        {
            _toggle.ToggleImmediate(true);
        }

        var track = _toggle.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(Theme.Primary, track.Color);

        _toggle.ToggleImmediate(false);
        Assert.Equal(Theme.SurfaceMuted, track.Color);
    }

    [Fact]
    public void TapOnAnOffSwitchIsOnAtOnceReachesTheEndAfterTheSlideThenReportsOnce()
    {
        _ui.Tap("Switch");

        Assert.True(_toggle.isOn);
        Assert.Same(ToggleKnobs.On, _toggle.handleImg!.Picture);
        _ui.Step(Frame);
        _ui.Step(Frame);
        Assert.InRange(KnobX, 1f, 69.9f);
        Assert.Empty(_reports);

        // The extra millisecond carries the total past three frames, to 0.151 s, so that rounding
        // cannot leave the slide just short of its end.
        _ui.Step(Frame + 0.001);
        Assert.Equal(70f, KnobX, 3);
        Assert.Equal([true], _reports);

        // A further second shows that the report is not repeated.
        _ui.StepFor(1);
        Assert.Equal([true], _reports);
    }

    [Fact]
    public void SilentToggleSlidesBackWithoutReport()
    {
        _toggle.ToggleImmediate(true);

        _toggle.Toggle(false, false);

        Assert.False(_toggle.isOn);
        Assert.Same(ToggleKnobs.Off, _toggle.handleImg!.Picture);
        // The state and picture change in the call itself, but the knob is still at its on end
        // until a frame runs.
        Assert.Equal(70f, KnobX, 3);
        _ui.Step(Frame);
        Assert.InRange(KnobX, 0.1f, 69.9f);
        _ui.StepFor(0.5);
        Assert.Equal(0f, KnobX, 3);
        Assert.Empty(_reports);
    }

    [Fact]
    public void ImmediateToggleMovesAtOnceWithoutReportAndKeepsTheSlideTime()
    {
        _toggle.time = 0.5f;

        _toggle.ToggleImmediate(true);

        Assert.Equal(70f, KnobX, 3);
        Assert.True(_toggle.isOn);
        Assert.Same(ToggleKnobs.On, _toggle.handleImg!.Picture);
        // An immediate move must not leave the slide time altered for later taps.
        Assert.Equal(0.5f, _toggle.time);
        _ui.StepFor(1);
        Assert.Equal(70f, KnobX, 3);
        Assert.Empty(_reports);
    }

    [Fact]
    public void TwoTapsWithinTheSlideEndOffWithBothReportsInOrder()
    {
        _ui.Tap("Switch");
        _ui.Tap("Switch");

        Assert.False(_toggle.isOn);
        Assert.Same(ToggleKnobs.Off, _toggle.handleImg!.Picture);
        _ui.Step(Frame);
        Assert.Empty(_reports);
        _ui.Step(Frame + 0.001);
        // The first slide still reports true although the switch is already off again; the second
        // report follows later.
        Assert.Equal([true], _reports);
        _ui.StepFor(0.5);
        Assert.Equal([true, false], _reports);
        Assert.Equal(0f, KnobX, 3);
    }

    [Fact]
    public void OnPositionIsTheLaneWidthLessTheKnobWidthAtTheMomentOfTheCall()
    {
        var track = _toggle.GameObject.Rect;
        // Widened after creation from 120 to 160, so the on end becomes 160 - 50 = 110. A position
        // remembered from creation would give 70.
        track.SizeDelta = track.SizeDelta with { X = track.SizeDelta.X + 40 };

        _toggle.ToggleImmediate(true);

        Assert.Equal(110f, KnobX, 3);
    }

    public void Dispose() => _app.Dispose();
}
