/*
 * Pins down how Singleton finds its instance: it takes the one in the scene, makes a hidden object
 * if there is none, and replaces one that has been destroyed. Probe is an empty component that
 * exists only to give the generic base a type of its own.
 */
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Tests.App;

public sealed class SingletonTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    public sealed class Probe : Singleton<Probe>
    {
    }

    [Fact]
    public void First_access_without_an_object_makes_a_hidden_one_and_the_second_returns_the_same()
    {
        var first = Probe.Instance;
        Assert.Equal("(singleton) Probe", first.gameObject.name);
        Assert.Equal(HideFlags.HideInHierarchy, first.gameObject.hideFlags);
        Assert.Same(SceneManager.CurrentScene, first.gameObject.scene);
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void An_instance_in_the_scene_is_found_and_a_destroyed_one_is_replaced()
    {
        var placed = new GameObject("placed").AddComponent<Probe>();
        Assert.Same(placed, Probe.Instance);
        EngineObject.Destroy(placed.gameObject);
        // Destruction is completed by the engine loop, so one frame has to run before the
        // singleton is asked again.
        new HeadlessHost().Step();
        var next = Probe.Instance;
        Assert.NotSame(placed, next);
        Assert.True(next);
    }

    [Fact]
    public void Two_instances_in_the_scene_give_none_once_then_the_one_found()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        new GameObject("b").AddComponent<Probe>();
        // The first access meets two candidates and yields null; the next one settles on the
        // component that was added first. The order of these two asserts therefore matters.
        Assert.Null(Probe.Instance);
        Assert.Same(a, Probe.Instance);
    }
}
