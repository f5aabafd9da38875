/*
 * Checks the order in which the runtime calls component hooks as objects are built, switched on
 * and off, stepped and destroyed. xUnit makes a new instance of the class for each test, so each
 * has its own engine and an empty _journal, into which the recorders attached by Record write.
 * Creation and activation can land there during AddComponent, while start, frame and destruction
 * hooks need a Step. Tests that care only about later events clear the journal after a first step.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Has to exist before a test makes a GameObject, because an object without a parent joins the
    /// current runtime, which this fixture creates.
    /// </summary>
    private readonly EngineFixture _engine = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _engine.Dispose();

    private HookRecorder Record(GameObject gameObject, string tag)
    {
        // Journal and Tag are set before the component is attached, because adding to an active
        // object runs its first hooks at once and they would otherwise miss the shared list.
        var recorder = new HookRecorder { Journal = _journal, Tag = tag };
        return gameObject.AddComponent(recorder);
    }

    [Fact]
    public void AddingToAnActiveObjectRunsCreationAndActivationBeforeTheAddReturns()
    {
        var gameObject = new GameObject("a");
        Record(gameObject, "a");

        Assert.Equal(["a:created", "a:activated"], _journal);
    }

    [Fact]
    public void ComponentAddedSeesEachComponentOnItsObjectBeforeItsHooksAndMayAddACompanion()
    {
        var seen = new List<string>();
        _engine.Runtime.ComponentAdded += component =>
        {
            // The journal's count is taken during the event, so 0 means that no hook has run yet.
            // It is 0 for the companion too, since main's hooks wait until this handler has
            // returned.
            seen.Add($"{component.GameObject.Name}:{((HookRecorder)component).Tag}:{_journal.Count}");
            // Without the tag check the companion's own event would add another companion, and so
            // on without end.
            if (component is HookRecorder { Tag: "main" })
            {
                Record(component.GameObject, "companion");
            }
        };
        var gameObject = new GameObject("a");

        Record(gameObject, "main");

        Assert.Equal(["a:main:0", "a:companion:0"], seen);
        Assert.Equal(2, gameObject.Components.OfType<HookRecorder>().Count());
        Assert.Contains("main:created", _journal);
        Assert.Contains("companion:created", _journal);
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstFrameCall()
    {
        Record(new GameObject("a"), "a");
        _engine.Step();
        _engine.Step();

        Assert.Equal(["a:created", "a:activated", "a:started", "a:frame", "a:frame"], _journal);
    }

    [Fact]
    public void AnInactiveObjectGetsNoHooksUntilActivated()
    {
        var gameObject = new GameObject("a");
        gameObject.SetActive(false);
        // Added while the object is inactive, so even the created hook is held back until
        // SetActive(true).
        Record(gameObject, "a");
        _engine.Step();
        Assert.Empty(_journal);

        gameObject.SetActive(true);
        _engine.Step();
        // Switching off and on again gives deactivated and activated, but no second created.
        gameObject.SetActive(false);
        gameObject.SetActive(true);

        Assert.Equal(
            ["a:created", "a:activated", "a:started", "a:frame", "a:deactivated", "a:activated"],
            _journal);
    }

    [Fact]
    public void DeactivatingAParentDeactivatesChildrenFirstAndStopsFrameCalls()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        Record(parent, "p");
        Record(child, "c");
        _engine.Step();
        _journal.Clear();

        parent.SetActive(false);
        _engine.Step();

        Assert.Equal(["c:deactivated", "p:deactivated"], _journal);
        // Only the parent's own flag was changed; the child is inactive through its parent and
        // keeps ActiveSelf true.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndRunsChildrenFirst()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        var recorder = Record(parent, "p");
        Record(child, "c");
        _engine.Step();
        _journal.Clear();

        // Destroy only marks the object. The next step still gives parent and child their frame
        // call, and then takes the child down before the parent.
        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.True(Component.IsAlive(recorder));

        _engine.Step();

        Assert.Equal(["p:frame", "c:frame", "c:deactivated", "c:destroyed", "p:deactivated", "p:destroyed"], _journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(Component.IsAlive(recorder));
        Assert.Null(_engine.Runtime.Scenes.FindFirstActive<HookRecorder>());
    }

    [Fact]
    public void DestroyingOnlyAComponentLeavesItsObjectAndTheOtherComponents()
    {
        var gameObject = new GameObject("a");
        var doomed = Record(gameObject, "doomed");
        var kept = Record(gameObject, "kept");

        Component.Destroy(doomed);
        _engine.Step();

        Assert.False(gameObject.IsDestroyed);
        // Both recorders have the same type, so this lookup would be ambiguous if the destroyed
        // one were still attached.
        Assert.Same(kept, gameObject.GetComponent<HookRecorder>());
        Assert.False(Component.IsAlive(doomed));
    }

    [Fact]
    public void ObjectsBuiltTogetherGetTheirHooksOnlyAfterTheWholeBuild()
    {
        string? seenPartner = null;
        _engine.Runtime.Templates.Register("UI/Pair", root =>
        {
            var first = root.AddComponent(new PartnerReader());
            // Probe and Partner are set after AddComponent has returned. Had OnCreated run during
            // the add, Probe would still be null and seenPartner would stay null.
            first.Probe = () => seenPartner = first.Partner?.Name;
            first.Partner = new GameObject("partner", root);
        });

        _engine.Runtime.Templates.Instantiate("UI/Pair", parent: null);

        Assert.Equal("partner", seenPartner);
    }

    [Fact]
    public void AMissingTemplateNamesItsPath()
    {
        var error = Assert.Throws<TemplateNotFoundException>(() => _engine.Runtime.Templates.Instantiate("Screens/UI-Nope", null));
        Assert.Contains("Screens/UI-Nope", error.Message);
    }

    [Fact]
    public void QuitRunsEveryLiveComponentsQuitHook()
    {
        Record(new GameObject("a"), "a");
        // No step comes before this, so the quit hook does not depend on the component having
        // started.
        _engine.Runtime.Quit();
        Assert.Contains("a:quit", _journal);
    }

    [Fact]
    public void SetAsLastSiblingMovesTheObjectToTheEnd()
    {
        var parent = new GameObject("p");
        var a = new GameObject("a", parent);
        _ = new GameObject("b", parent);

        a.SetAsLastSibling();

        Assert.Equal(["b", "a"], parent.Children.Select(c => c.Name));
    }

    private sealed class PartnerReader : Component
    {
        public GameObject? Partner { get; set; }

        public Action? Probe { get; set; }

        protected override void OnCreated() => Probe?.Invoke();
    }
}
