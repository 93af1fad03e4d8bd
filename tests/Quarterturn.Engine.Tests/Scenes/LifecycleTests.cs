/*
 * Sets out the order in which behaviours hear Awake, OnEnable, Start, Update and OnDisable, on
 * plain objects, in scene builds and in prefab copies. Probes write each callback to a shared
 * journal, with the probe's setting in brackets after Awake; Probe.Take reads and empties it.
 * Switching an object on or off is heard at once, while Start and Update need host.Step. Outside a
 * build, Awake runs as the component is added to an active object; inside one, it waits until the
 * fields are set.
 */
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    [Fact]
    public void Awake_at_once_Start_before_the_first_Update_and_updates_in_creation_order()
    {
        var host = Probe.FreshEngine();
        // Made in the order b, a so that creation order cannot be mistaken for order by name.
        var b = Probe.On(new GameObject("b"), "b");
        var a = Probe.On(new GameObject("a"), "a");
        Assert.Equal(new[] { "b.Awake(0)", "b.OnEnable", "a.Awake(0)", "a.OnEnable" }, Probe.Take());

        host.Step();
        // Both Starts come before either Update, so an Update can count on what the other
        // behaviour's Start has set up.
        Assert.Equal(new[] { "b.Start", "a.Start", "b.Update", "a.Update" }, Probe.Take());
        host.Step();
        Assert.Equal(new[] { "b.Update", "a.Update" }, Probe.Take());
        Assert.True(a.isActiveAndEnabled && b.isActiveAndEnabled);
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_are_not_updated()
    {
        var host = Probe.FreshEngine();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var probe = Probe.On(child, "c");
        host.Step();
        Probe.Take();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own switch stays on; only its place under an inactive parent turns it off.
        Assert.True(child.activeSelf);
        host.Step();
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Take());

        parent.SetActive(true);
        host.Step();
        // Start is absent: it ran in the first frame, and coming back does not repeat it.
        Assert.Equal(new[] { "c.OnEnable", "c.Update" }, Probe.Take());

        probe.enabled = false;
        host.Step();
        probe.enabled = true;
        host.Step();
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update" }, Probe.Take());
    }

    [Fact]
    public void Start_again_runs_Start_once_more_when_the_reused_object_is_next_active()
    {
        var host = Probe.FreshEngine();
        var reused = new GameObject("r");
        var probe = Probe.On(reused, "r");
        // Asked for before the first Start has run, this adds nothing: a single Start follows.
        probe.StartAgain();
        host.Step();
        Assert.Equal(new[] { "r.Awake(0)", "r.OnEnable", "r.Start", "r.Update" }, Probe.Take());

        reused.SetActive(false);
        // The request is made while the object is off; it must last through two idle frames until
        // the object is switched on, and then be used up by one Start.
        probe.StartAgain();
        host.Step(2);
        reused.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Start", "r.Update" }, Probe.Take());
        host.Step();
        Assert.Equal(new[] { "r.Update" }, Probe.Take());
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_wakes_and_starts_when_it_first_becomes_active()
    {
        var host = Probe.FreshEngine();
        var parent = new GameObject("parent");
        // Switched off before the child exists, so the probe lands on an object that has never
        // been active and even its Awake must wait.
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        Probe.On(child, "c");
        host.Step(3);
        Assert.Empty(Probe.Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake(0)", "c.OnEnable" }, Probe.Take());
        host.Step();
        Assert.Equal(new[] { "c.Start", "c.Update" }, Probe.Take());
    }

    [Fact]
    public void Behaviours_added_to_or_taken_from_an_object_hear_its_switching_exactly_while_they_are_on_it()
    {
        var host = Probe.FreshEngine();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(Probe.Take());

        var first = Probe.On(child, "x");
        parent.SetActive(false);
        // Added while the parent is off, so y sleeps until the next switching on. By then its
        // label is set, which is why its Awake is written as y and not as child.
        var second = Probe.On(child, "y");
        parent.SetActive(true);
        // Awake runs before the label is set, so it and the first OnEnable carry the object's name.
        Assert.Equal(new[] { "child.Awake(0)", "child.OnEnable", "x.OnDisable", "x.OnEnable", "y.Awake(0)", "y.OnEnable" }, Probe.Take());

        EngineObject.DestroyImmediate(first);
        Probe.Take();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "y.OnDisable", "y.OnEnable" }, Probe.Take());

        EngineObject.DestroyImmediate(second);
        Probe.Take();
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        Assert.Empty(Probe.Take());
    }

    [Fact]
    public void Scene_builds_and_prefab_copies_wake_after_their_fields_are_set_and_skip_inactive_parts()
    {
        Probe.FreshEngine();
        var prefab = new Prefab("thing", parent =>
        {
            var root = new GameObject("root", parent);
            // The setting is assigned only after Probe.On has attached the component; the 7 in
            // root.Awake(7) below shows that Awake was held back until then.
            Probe.On(root, "root").setting = 7;
            var hidden = new GameObject("hidden", root.transform);
            Probe.On(hidden, "hidden").setting = 8;
            // Switched off before the build ends, so the hidden probe does not wake and is missing
            // from the journals below.
            hidden.SetActive(false);
            return root;
        });
        SceneManager.Register("level", () =>
        {
            Probe.On(new GameObject("first"), "first").setting = 1;
            prefab.Instantiate();
            Probe.On(new GameObject("last"), "last").setting = 2;
        });

        SceneManager.LoadSceneImmediate("level");
        Assert.Equal(
            new[] { "first.Awake(1)", "first.OnEnable", "root.Awake(7)", "root.OnEnable", "last.Awake(2)", "last.OnEnable" },
            Probe.Take());

        var original = prefab.Instantiate();
        original.SetActive(false);
        Probe.Take();
        // Given a component, Instantiate copies the object it sits on and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(original.GetComponent<Probe>()!);
        Assert.Empty(Probe.Take()); // copied inactive, like its original: it sleeps until activated
        Assert.NotSame(original, copy.gameObject);
        Assert.Same(prefab, copy.gameObject.sourcePrefab);
        copy.gameObject.SetActive(true);
        Assert.Equal(new[] { "root.Awake(7)", "root.OnEnable" }, Probe.Take());
        // The plain object came from no prefab, and Instantiate throws for it.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(new GameObject("plain")));
    }

    /// <summary>
    /// Writes to the probes' journal itself, so that the steps of StartRoutine can be seen in order
    /// against Update.
    /// </summary>
    private sealed class Booting : Behaviour
    {
        protected override void Update() => Probe.Journal.Add("Update");

        protected override System.Collections.IEnumerator StartRoutine()
        {
            Probe.Journal.Add("routine begins");
            yield return null;
            Probe.Journal.Add("routine resumes");
        }
    }

    [Fact]
    public void A_start_routine_runs_its_first_step_before_the_first_Update_and_resumes_after_the_next()
    {
        var host = Probe.FreshEngine();
        new GameObject("boot").AddComponent<Booting>();
        host.Step();
        Assert.Equal(new[] { "routine begins", "Update" }, Probe.Take());
        host.Step();
        // The routine began ahead of Update in the first frame, but once it has yielded it resumes
        // after the updates of a frame.
        Assert.Equal(new[] { "Update", "routine resumes" }, Probe.Take());
    }

    [Fact]
    public void Find_sees_only_live_objects_active_in_the_hierarchy()
    {
        Probe.FreshEngine();
        var inactive = new GameObject("inactive");
        Probe.On(inactive, "i");
        inactive.SetActive(false);
        Assert.Null(Find.ObjectOfType<Probe>());
        var active = Probe.On(new GameObject("active"), "a");
        Assert.Same(active, Find.ObjectOfType<Probe>());
        // Two probes exist, but the one on the inactive object is not counted.
        Assert.Single(Find.ObjectsOfType<Probe>());
    }
}
