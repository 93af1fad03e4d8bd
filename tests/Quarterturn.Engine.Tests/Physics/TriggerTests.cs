/*
 * Follows trigger contacts from one frame to the next by reading the journal that Probe components
 * write. Runner and Trigger build the two sides of a contact, each with a labelled probe, and the
 * tests then move transforms, step the host and take the lines written since the last take. Since
 * Probe.Take empties the journal, each check sees only the frames stepped after the previous one.
 */
using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Physics;

public sealed class TriggerTests
{
    // The runner: a rigidbody on a model inside a container that the game moves; the box is on the model.
    private static (Transform Container, GameObject Model) Runner()
    {
        var container = new GameObject("container").transform;
        var model = new GameObject("Player", container) { tag = "Player" };
        // Being kinematic leaves the motion to the container's transform instead of to velocity
        // and gravity.
        model.AddComponent<Rigidbody>().isKinematic = true;
        model.AddComponent<BoxCollider>();
        Probe.On(model, "runner");
        return (container, model);
    }

    private static GameObject Trigger(string name, float x)
    {
        var obj = new GameObject(name);
        obj.transform.position = new Vector3(x, 0f, 0f);
        obj.AddComponent<BoxCollider>().isTrigger = true;
        Probe.On(obj, name);
        return obj;
    }

    [Fact]
    public void Enter_and_exit_come_once_per_overlap_to_both_sides_while_a_parent_moves_the_runner()
    {
        var host = Probe.FreshEngine();
        var (container, _) = Runner();
        Trigger("Bridge", 3f);
        Trigger("Gem", 6f);
        host.Step();
        // Drops the lines from start-up, so that the list below holds only what the moving runner
        // causes.
        Probe.Take();

        var contacts = new List<string>();
        for (var frame = 0; frame < 90; frame++)
        {
            // Ninety steps of 0.1 carry the runner from x = 0 to about 9, through the trigger at 3
            // and then the one at 6.
            container.position += new Vector3(0.1f, 0f, 0f);
            host.Step();
            contacts.AddRange(Probe.Take().Where(line => !line.EndsWith("Update", StringComparison.Ordinal)));
        }
        // Comparing the whole list fixes the order as well as the count: the runner hears of a
        // contact before the trigger does, and a repeated Enter during an overlap would fail.
        Assert.Equal(new[]
        {
            "runner.Enter(Bridge)", "Bridge.Enter(Player)",
            "runner.Exit(Bridge)", "Bridge.Exit(Player)",
            "runner.Enter(Gem)", "Gem.Enter(Player)",
            "runner.Exit(Gem)", "Gem.Exit(Player)",
        }, contacts);
    }

    [Fact]
    public void Objects_without_a_rigidbody_make_no_contacts_and_a_switched_off_side_ends_quietly()
    {
        var host = Probe.FreshEngine();
        Trigger("a", 0f);
        Trigger("b", 0.5f);
        host.Step(2);
        Assert.DoesNotContain(Probe.Take(), line => line.Contains("Enter", StringComparison.Ordinal));

        var (_, model) = Runner();
        host.Step();
        Assert.Equal(2, Probe.Take().Count(line => line.StartsWith("runner.Enter", StringComparison.Ordinal)));

        // Disabling the box forgets both contacts without an Exit on either side. That is why
        // enabling it again, after a frame in between, brings two new Enter lines.
        model.GetComponent<BoxCollider>()!.enabled = false;
        host.Step();
        Assert.DoesNotContain(Probe.Take(), line => line.Contains("Exit", StringComparison.Ordinal));
        model.GetComponent<BoxCollider>()!.enabled = true;
        host.Step();
        Assert.Equal(2, Probe.Take().Count(line => line.StartsWith("runner.Enter", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trigger_turned_with_its_parent_is_met_where_it_lies_now()
    {
        var host = Probe.FreshEngine();
        var (container, _) = Runner();
        container.position = new Vector3(0f, 0f, 3f);
        var pivot = new GameObject("pivot").transform;
        var arm = Trigger("arm", 0f);
        // Passing false keeps the local values on reparenting. From here on only the pivot turns,
        // so the arm's own local position stays at (3, 0, 0) while its world position goes to (0,
        // 0, 3), where the runner stands.
        arm.transform.SetParent(pivot, false);
        arm.transform.localPosition = new Vector3(3f, 0f, 0f);
        host.Step();
        Assert.DoesNotContain("runner.Enter(arm)", Probe.Take());

        pivot.eulerAngles = new Vector3(0f, -90f, 0f); // +X swings onto +Z
        host.Step();
        Assert.Contains("runner.Enter(arm)", Probe.Take());
    }
}
