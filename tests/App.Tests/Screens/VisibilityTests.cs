/*
 * Checks how the manager's visibility is read from and written to a CanvasGroup on the root canvas
 * object. The tests cover a root without a group, a hide and show round trip, and a group set up
 * beforehand with chosen values.
 */
using Engine.UI;

namespace App.Tests.Screens;

public sealed class VisibilityTests : IDisposable
{
    private readonly ScreenStackFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void RootWithoutACanvasGroupIsVisibleAndStaysWithoutOne()
    {
        Assert.True(_fixture.Manager.IsVisible());
        Assert.Null(_fixture.RootObject.GetComponent<CanvasGroup>());
    }

    [Fact]
    public void HidingAndShowingDriveTheRootCanvasGroup()
    {
        _fixture.Manager.SetVisibility(false);

        // Fetched only after hiding, as the root has no group before that. The same reference is
        // read again after showing, so showing has to reuse it.
        var group = _fixture.RootObject.GetComponent<CanvasGroup>()!;
        Assert.False(_fixture.Manager.IsVisible());
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        _fixture.Manager.SetVisibility(true);

        Assert.True(_fixture.Manager.IsVisible());
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Single(_fixture.RootObject.GetComponents<CanvasGroup>());
    }

    /// <summary>
    /// Alpha only has to be above zero: 0.01 counts as visible and 0 does not. At alpha 1,
    /// switching off either flag alone makes the root count as hidden.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, true)]
    [InlineData(0.01f, true, true, true)]
    [InlineData(0f, true, true, false)]
    [InlineData(1f, false, true, false)]
    [InlineData(1f, true, false, false)]
    public void VisibleNeedsOpacityInteractionAndPointerBlocking(float alpha, bool interactable, bool blocks, bool visible)
    {
        var group = _fixture.RootObject.AddComponent<CanvasGroup>();
        (group.Alpha, group.Interactable, group.BlocksRaycasts) = (alpha, interactable, blocks);

        Assert.Equal(visible, _fixture.Manager.IsVisible());
    }
}
