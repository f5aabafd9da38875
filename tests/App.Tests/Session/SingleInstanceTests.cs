/*
 * Tests the two single-instance base classes, along with the main-thread dispatcher and the
 * trusted time source. A Singleton lives in the persistent scene and outlasts scene loads; a
 * SingletonScene belongs to the active scene. Instance creates an object when there is none,
 * HasInstance and TryGetInstance only look, and Current gives the bare registration, even one
 * whose object is gone. Registrations belong to a runtime, so the new fixture of each test starts
 * with none.
 */
using App.Infrastructure;
using App.Session;
using App.Tests.Support;
using Engine.Core;

namespace App.Tests.Session;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly AppTestFixture _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void HasInstanceCreatesNothingAndInstanceCreatesAnInitialisedSurvivorNamedAfterTheType()
    {
        // Must come before Instance is read: the scene is still empty afterwards, so asking
        // created nothing.
        Assert.False(PersistentService.HasInstance);
        Assert.Empty(_app.Runtime.Scenes.ActiveScene.Roots);

        var service = PersistentService.Instance;

        Assert.Equal("PersistentService_AutoCreated", service.Name);
        Assert.Equal(1, service.Inits);
        Assert.Same(_app.Runtime.Scenes.PersistentScene, service.GameObject.Scene);
        Assert.True(PersistentService.HasInstance);
        Assert.Same(service, PersistentService.Instance);
    }

    [Fact]
    public void ASceneBoundInstanceIsCreatedInTheActiveScene()
    {
        Assert.False(SceneService.HasInstance);

        var service = SceneService.Instance;

        Assert.Equal("SceneService_AutoCreated", service.Name);
        Assert.Same(_app.Runtime.Scenes.ActiveScene, service.GameObject.Scene);
        Assert.Same(service, SceneService.TryGetInstance());
    }

    [Fact]
    public void TheFirstPersistentCopyWinsAndTheSecondGoesWithItsObjectWithoutInit()
    {
        var first = new GameObject("First").AddComponent<PersistentService>();
        var parent = new GameObject("Parent");
        var secondObject = new GameObject("Second", parent);
        // Inactive while the component is added, so that its awake waits until
        // AutomaticallyUnparentOnAwake is set; SetActive(true) then lets it run.
        secondObject.SetActive(false);
        var second = secondObject.AddComponent<PersistentService>();
        second.AutomaticallyUnparentOnAwake = true;
        secondObject.AddComponent<Marker>();

        secondObject.SetActive(true);
        Assert.Null(secondObject.Parent);
        _app.Step();

        Assert.Same(first, PersistentService.Instance);
        // The losing copy is discarded before its Init, hence 1 and 0.
        Assert.Equal((1, 0), (first.Inits, second.Inits));
        Assert.True(secondObject.IsDestroyed);
        // The parent survives because the second object was detached from it before being
        // destroyed.
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void ADuplicateSceneBoundCopyLosesOnlyItsComponent()
    {
        var first = new GameObject("First").AddComponent<SceneService>();
        var secondObject = new GameObject("Second");
        // Shows that the object and its other components stay, where a persistent duplicate takes
        // its whole object along.
        var marker = secondObject.AddComponent<Marker>();
        var second = secondObject.AddComponent<SceneService>();

        _app.Step();

        Assert.Same(first, SceneService.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(secondObject.IsDestroyed);
        Assert.Same(marker, secondObject.GetComponent<Marker>());
    }

    [Fact]
    public void AfterTheSceneGoesTheSceneBoundRegistrationIsStaleAndThePersistentOneSurvives()
    {
        _app.Runtime.Scenes.Register("Next", _ => { });
        var sceneBound = new GameObject("Dispatcher").AddComponent<SceneService>();
        var persistent = new GameObject("Hub").AddComponent<PersistentService>();

        _app.Runtime.Scenes.Load("Next");
        _app.Step();

        Assert.False(SceneService.HasInstance);
        Assert.Null(SceneService.TryGetInstance());
        // The registration still points at the destroyed component. This check must precede the
        // next line, because reading Instance puts a new one in its place.
        Assert.Same(sceneBound, SceneService.Current);
        Assert.NotSame(sceneBound, SceneService.Instance);
        Assert.Same(persistent, PersistentService.Instance);
        Assert.False(persistent.GameObject.IsDestroyed);
    }

    [Fact]
    public void DestroyingThePersistentInstanceClearsItsRegistration()
    {
        var service = new GameObject("Hub").AddComponent<PersistentService>();

        GameObject.Destroy(service.GameObject);
        _app.Step();

        Assert.False(PersistentService.HasInstance);
        // Here the registration itself is cleared, unlike the stale one a scene-bound instance
        // leaves after a scene load.
        Assert.Null(PersistentService.Current);
    }

    [Fact]
    public async Task TheDispatcherRunsWorkPostedFromAnotherThreadOnTheMainThreadAtTheNextFrame()
    {
        // Thread IDs are positive, so -1 means that the work has not run.
        var ranOn = -1;
        await Task.Run(() => MainThreadDispatcher.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);

        // Read after the await, since the test may resume on another thread; the thread that steps
        // the frame is the one that must run the work.
        var mainThread = Environment.CurrentManagedThreadId;
        _app.Step();

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void TheTrustedTimeSourceFollowsTheTrustedClockNotTheWallClock()
    {
        // Puts the trusted clock an hour ahead without an hour passing on the wall clock, so the
        // two cannot be confused.
        _app.Step(3600);

        Assert.Equal(_app.TrustedClock.Now, TrustedTimeSource.Instance.Now);
        Assert.Equal("TrustedTimeSource_AutoCreated", TrustedTimeSource.Instance.Name);
    }

    [Fact]
    public void EachRuntimeHasItsOwnInstancesAndTheOneSteppedLastAnswers()
    {
        var first = PersistentService.Instance;
        var firstScene = SceneService.Instance;
        // Creating a runtime makes it the current one, so the lookups below find no instances yet.
        var other = new Runtime(new ManualClock());

        Assert.False(PersistentService.HasInstance);
        Assert.Null(SceneService.Current);
        var second = PersistentService.Instance;
        Assert.Same(other, second.GameObject.Runtime);
        Assert.NotSame(firstScene, SceneService.Instance);

        // Stepping the first runtime makes it current again, and its earlier instances answer
        // without a second Init.
        _app.Step();

        Assert.Same(first, PersistentService.Instance);
        Assert.Same(firstScene, SceneService.TryGetInstance());
        Assert.Equal(1, first.Inits);
        Assert.Equal(1, second.Inits);
    }

    private sealed class Marker : Component
    {
    }

    // Single-instance services of the tests' own, so that nothing depends on the app's services.
    private sealed class PersistentService : Singleton<PersistentService>
    {
        /// <summary>
        /// Tells an instance set up once from a duplicate, which stays at 0.
        /// </summary>
        public int Inits { get; private set; }

        protected override void Init()
        {
            base.Init();
            Inits++;
        }
    }

    private sealed class SceneService : SingletonScene<SceneService>
    {
    }
}
