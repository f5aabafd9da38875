/*
 * Checks scene loading through the runtime's Scenes. A registered builder makes the objects of its
 * scene, Load only queues the switch, and a Step or StartScene carries it out. Objects told to
 * survive move to PersistentScene, while the others are destroyed with the scene they belong to.
 * Waker and Reloader act from inside a start hook, to show what happens when starting a scene
 * causes more work.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void LoadingASceneAtTheEndOfTheFrameKeepsSurvivorsAndDestroysTheRest()
    {
        var scenes = _engine.Runtime.Scenes;
        scenes.Register("First", scene =>
        {
            new GameObject("survivor").SurviveSceneLoads();
            _ = new GameObject("ordinary");
        });
        scenes.Register("Second", scene => _ = new GameObject("fresh"));
        scenes.Load("First");
        _engine.Step();
        // Single also checks the split: the survivor is the one root of the persistent scene and
        // the ordinary object the one root of the active scene.
        var survivor = scenes.PersistentScene.Roots.Single();
        var ordinary = scenes.ActiveScene.Roots.Single();

        scenes.Load("Second");
        // The load is only queued at this point, so the old scene's objects must still be alive
        // until the step ends.
        Assert.False(ordinary.IsDestroyed);
        _engine.Step();

        Assert.True(ordinary.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal("Second", scenes.ActiveScene.Name);
        Assert.Equal(["fresh"], scenes.ActiveScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public async Task StartingASceneOnAnotherThreadBuildsItAndRunsEveryStartHookAWakenedObjectsToo()
    {
        var journal = new List<string>();
        var scenes = _engine.Runtime.Scenes;
        scenes.Register("Splash", scene =>
        {
            var later = new GameObject("later");
            // Switched off before the recorder is added, so no hook runs yet and Tag and Journal
            // can still be set after AddComponent.
            later.SetActive(false);
            later.AddComponent<HookRecorder>().Tag = "later";
            later.GetComponent<HookRecorder>()!.Journal = journal;
            var first = new GameObject("first");
            var waker = first.AddComponent<Waker>();
            waker.Target = later;
            waker.Journal = journal;
        });
        scenes.Load("Splash");

        await Task.Run(_engine.Runtime.StartScene);

        Assert.Equal("Splash", scenes.ActiveScene.Name);
        Assert.Null(scenes.PendingLoad);
        // The filter drops created and frame entries and leaves the order that matters: the
        // waker's start switches the other object on, and that object's own start still runs
        // within the same StartScene call.
        Assert.Equal(["first:started", "later:activated", "later:started"], journal.Where(e => e.EndsWith("started", StringComparison.Ordinal) || e == "later:activated"));
    }

    [Fact]
    public void StartingASceneWhoseStartLoadsAnotherAtOnceEndsAfterAFewFrames()
    {
        var loads = 0;
        var scenes = _engine.Runtime.Scenes;
        scenes.Register("Again", scene => new GameObject("reloader").AddComponent<Reloader>().Loaded = () => loads++);
        scenes.Load("Again");

        _engine.Runtime.StartScene();

        // Each start queues the same scene again, so an unlimited StartScene would never return.
        // At least 2 shows that a queued load is followed, and at most 8 that the chain is cut.
        Assert.InRange(loads, 2, 8);
    }

    [Fact]
    public void ASurvivingChildTakesItsWholeRootAlong()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root);

        child.SurviveSceneLoads();

        Assert.Same(_engine.Runtime.Scenes.PersistentScene, root.Scene);
        Assert.Same(_engine.Runtime.Scenes.PersistentScene, child.Scene);
    }

    [Fact]
    public void FindFirstActiveSkipsInactiveAndDestroyedComponents()
    {
        var hidden = new GameObject("hidden");
        hidden.AddComponent<HookRecorder>();
        hidden.SetActive(false);
        var doomed = new GameObject("doomed");
        doomed.AddComponent<HookRecorder>();
        GameObject.Destroy(doomed);
        // Destruction takes effect at the end of a frame, so without this step the doomed
        // component would still be found alive.
        _engine.Step();
        var live = new GameObject("live").AddComponent<HookRecorder>();

        Assert.Same(live, _engine.Runtime.Scenes.FindFirstActive<HookRecorder>());
    }

    private sealed class Waker : Component
    {
        public GameObject? Target { get; set; }

        public List<string> Journal { get; set; } = [];

        protected override void OnStarted()
        {
            // Written before the target is switched on, so that the journal shows the cause ahead
            // of the target's activation.
            Journal.Add("first:started");
            Target!.SetActive(true);
        }
    }

    private sealed class Reloader : Component
    {
        public Action? Loaded { get; set; }

        protected override void OnStarted()
        {
            Loaded?.Invoke();
            Runtime.Scenes.Load("Again");
        }
    }
}
