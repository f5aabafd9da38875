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
        var survivor = scenes.PersistentScene.Roots.Single();
        var ordinary = scenes.ActiveScene.Roots.Single();

        scenes.Load("Second");
        Assert.False(ordinary.IsDestroyed);
        _engine.Step();

        Assert.True(ordinary.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal("Second", scenes.ActiveScene.Name);
        Assert.Equal(["fresh"], scenes.ActiveScene.Roots.Select(r => r.Name));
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
        _engine.Step();
        var live = new GameObject("live").AddComponent<HookRecorder>();

        Assert.Same(live, _engine.Runtime.Scenes.FindFirstActive<HookRecorder>());
    }
}
