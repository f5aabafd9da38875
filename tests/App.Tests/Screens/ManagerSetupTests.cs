/*
 * Covers how a UIManager is set up and how it fails: which manager is registered as the instance,
 * what a root canvas without a scaler does, how template paths are joined, and how broken
 * templates are refused. The fixture supplies a working manager, and tests that need another setup
 * create a second one through it. Failures come out of QueuePush as exceptions, so the tests then
 * look at the stack or the root object to see what was left behind.
 */
using System.Numerics;
using Engine.Core;
using Engine.Services;
using Engine.UI;
using VantryUI;
using static App.Tests.Screens.ScreenStackFixture;

namespace App.Tests.Screens;

public sealed class ManagerSetupTests : IDisposable
{
    private readonly ScreenStackFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void FirstManagerStaysRegisteredUntilItIsDestroyed()
    {
        // A later manager does not take over the registration, and destroying it must not clear
        // the first one's.
        var second = _fixture.CreateManager(_fixture.RootCanvas);
        Assert.Same(_fixture.Manager, UIManager.Instance);

        GameObject.Destroy(second.GameObject);
        _fixture.EndFrame();
        Assert.Same(_fixture.Manager, UIManager.Instance);

        GameObject.Destroy(_fixture.Manager.GameObject);
        _fixture.EndFrame();
        Assert.Null(UIManager.Instance);
    }

    [Fact]
    public void RootCanvasWithoutAScalerLeavesTheManagerUnusable()
    {
        var bare = _fixture.Own(new GameObject("BareCanvas")).AddComponent<Canvas>();

        var manager = _fixture.CreateManager(bare);

        Assert.Contains(_fixture.Log.Messages(LogLevel.Error),
            line => line.Contains("BareCanvas must have a CanvasScalar component attached to it for UIManager.", StringComparison.Ordinal));
        // Construction only logs the error; the exception comes when the manager is used.
        Assert.Throws<InvalidOperationException>(() => manager.QueuePush(Id("A")));
        Assert.Throws<InvalidOperationException>(() => manager.ReferenceResolution);
    }

    [Fact]
    public void ReferenceResolutionIsTheRootScalers()
    {
        Assert.Equal(new Vector2(720, 1280), _fixture.Manager.ReferenceResolution);
    }

    /// <summary>
    /// A slash is inserted unless the directory is empty or already ends in a slash or backslash.
    /// "UI" gives "UI/UI-SignIn", while "Screens\" keeps its own backslash.
    /// </summary>
    [Theory]
    [InlineData("UI", "UI-SignIn", "UI/UI-SignIn")]
    [InlineData("UI/", "UI-SignIn", "UI/UI-SignIn")]
    [InlineData("Screens\\", "UI-SignIn", "Screens\\UI-SignIn")]
    [InlineData("Screens/Account", "UI-SignIn", "Screens/Account/UI-SignIn")]
    [InlineData("", "UI-SignIn", "UI-SignIn")]
    public void MissingTemplateIsReportedUnderTheJoinedPath(string directory, string resource, string expectedPath)
    {
        var manager = _fixture.CreateManager(_fixture.RootCanvas, directory);

        var missing = Assert.Throws<TemplateNotFoundException>(() => manager.QueuePush(Id(resource)));

        Assert.Equal(expectedPath, missing.Path);
        Assert.Contains(expectedPath, missing.Message, StringComparison.Ordinal);
        Assert.Null(manager.GetTopScreen());
    }

    [Fact]
    public void MissingTemplateDropsOnlyItsOwnRequest()
    {
        // The failed request has to leave the queue, or the push of A below would never get its
        // turn.
        Assert.Throws<TemplateNotFoundException>(() => _fixture.Manager.QueuePush(Id("A"), null, "UI-Missing"));

        var a = _fixture.Push("A");

        Assert.Same(a, _fixture.Manager.GetTopScreen());
        Assert.Equal(["A"], _fixture.ScreensUnderRoot.Select(s => $"{s.id}"));
    }

    [Fact]
    public void TemplateWithoutAScreenIsRefusedAndItsCopyRemoved()
    {
        _fixture.Runtime.Templates.Register("UI/UI-Plain", root => root.AddComponent<Image>());

        Assert.Throws<InvalidOperationException>(() => _fixture.Manager.QueuePush(Id("UI-Plain")));
        // The copy has been made by the time the missing screen is noticed, so its removal is
        // checked after the frame ends.
        _fixture.EndFrame();

        Assert.Empty(_fixture.RootObject.Children);
        Assert.Null(_fixture.Manager.GetTopScreen());
    }

    [Fact]
    public void TypedLookupConvertsOrRefusesTheStackedScreen()
    {
        var signIn = _fixture.Push("UI-SignIn");
        var manager = _fixture.Manager;

        Assert.Same(signIn, manager.GetScreen<RecordingScreen>(Id("UI-SignIn")));
        Assert.Same(signIn, manager.GetScreen<Screen>(Id("UI-SignIn")));
        // An id that is not stacked gives null whatever the type; the cast matters once a screen
        // is found.
        Assert.Null(manager.GetScreen<EmptyScreen>(Id("UI-SignUp")));
        Assert.Throws<InvalidCastException>(() => manager.GetScreen<EmptyScreen>(Id("UI-SignIn")));
    }
}
