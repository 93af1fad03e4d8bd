/*
 * Tests the two ways of destroying engine objects: Destroy marks the object and acts at the end of
 * the frame, while DestroyImmediate acts within the call. Probe behaviours write their callbacks
 * to a journal, and Probe.Take returns it and empties it, so a bare call to Take drops the setup
 * entries before the part under test. A destroyed object is still a C# reference but compares
 * equal to null.
 */
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Scenes;

public sealed class DestroyTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_compares_equal_to_null()
    {
        var host = Probe.FreshEngine();
        var obj = new GameObject("doomed");
        var probe = Probe.On(obj, "p");
        host.Step();
        Probe.Take();

        EngineObject.Destroy(obj);
        Assert.False(obj == null);
        Assert.Same(probe, Find.ObjectOfType<Probe>());
        host.Step();

        // The update comes first because the marked object still lives through this frame.
        Assert.Equal(new[] { "p.Update", "p.OnDisable", "p.OnDestroy" }, Probe.Take());
        Assert.True(obj == null);
        Assert.True(probe == null);
        Assert.False(obj);
        // The reference itself is not null, so Equals can be called on it; the == operator, the
        // bool test and Equals must agree.
        Assert.True(obj!.Equals(null));
        Assert.Null(Find.ObjectOfType<Probe>());
        host.Step();
        Assert.Empty(Probe.Take());
    }

    [Fact]
    public void Children_are_destroyed_with_their_parent_children_first()
    {
        var host = Probe.FreshEngine();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var grandchild = new GameObject("grandchild", child.transform);
        Probe.On(parent, "parent");
        Probe.On(child, "child");
        Probe.On(grandchild, "grandchild");
        Probe.Take();

        EngineObject.Destroy(parent);
        EngineObject.Destroy(child); // marked twice over: destroyed once
        host.Step();

        var destroys = Probe.Take().Where(line => line.EndsWith("OnDestroy", StringComparison.Ordinal)).ToArray();
        // Deepest first, although the parent was marked before the child: a child hears OnDestroy
        // before its parent does.
        Assert.Equal(new[] { "grandchild.OnDestroy", "child.OnDestroy", "parent.OnDestroy" }, destroys);
        Assert.True(child == null && grandchild == null);
        Assert.Equal(0, Find.LiveObjectCount);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_siblings_alone()
    {
        var host = Probe.FreshEngine();
        var obj = new GameObject("obj");
        var first = Probe.On(obj, "first");
        var second = Probe.On(obj, "second");
        host.Step();
        Probe.Take();

        EngineObject.Destroy(first);
        host.Step();
        Assert.Equal(new[] { "first.Update", "second.Update", "first.OnDisable", "first.OnDestroy" }, Probe.Take());
        Assert.Same(second, obj.GetComponent<Probe>());
        // The transform and the second probe are left. The transform cannot be destroyed by
        // itself, as the next line shows.
        Assert.Equal(2, obj.Components.Count);
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(obj.transform));
    }

    [Fact]
    public void An_object_destroyed_at_once_is_gone_within_the_frame()
    {
        Probe.FreshEngine();
        var obj = new GameObject("now");
        Probe.On(obj, "p");
        Probe.Take();
        EngineObject.DestroyImmediate(obj);
        Assert.True(obj == null);
        // There is no Update here because no frame was stepped.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Probe.Take());
    }
}
