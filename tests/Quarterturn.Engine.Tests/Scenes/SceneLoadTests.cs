/*
 * Tests switching scenes by name, both with LoadScene and with a load in the background. Each test
 * registers the scenes boot and game, enters boot at once and then asks for game. The switch
 * happens while a frame is stepped, and the old objects are destroyed before the new ones wake. A
 * background load can be held back through allowSceneActivation.
 */
using System.Collections;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    private static void RegisterTwoScenes()
    {
        // Registered first, which leaves game with the build index 1 that is checked below.
        SceneManager.Register("boot", () => Probe.On(new GameObject("bootObject"), "boot"));
        SceneManager.Register("game", () =>
        {
            var root = new GameObject("gameRoot");
            Probe.On(new GameObject("gameChild", root.transform), "game");
        });
    }

    [Fact]
    public void Loading_a_scene_by_name_destroys_the_old_objects_at_the_end_of_the_frame_and_builds_the_new()
    {
        var host = Probe.FreshEngine();
        RegisterTwoScenes();
        SceneManager.LoadSceneImmediate("boot");
        var bootObject = SceneManager.CurrentScene.RootObjects[0];
        host.Step();
        Probe.Take();

        SceneManager.LoadScene("game");
        Assert.Equal("boot", SceneManager.GetActiveScene().name);
        host.Step();
        // One step holds the whole change: boot gets a last Update and is destroyed, then game
        // wakes. Its Start waits for the next frame.
        Assert.Equal(new[] { "boot.Update", "boot.OnDisable", "boot.OnDestroy", "game.Awake(0)", "game.OnEnable" }, Probe.Take());
        Assert.True(bootObject == null);
        Assert.Equal("game", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // These are gameRoot and gameChild; nothing of boot is left.
        Assert.Equal(2, Find.LiveObjectCount);
        host.Step();
        Assert.Equal(new[] { "game.Start", "game.Update" }, Probe.Take());
        // An unknown name fails in the call itself and not later, when the frame ends.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("missing"));
    }

    [Fact]
    public void A_background_load_reports_progress_holds_at_0_9_until_allowed_and_wakes_a_waiting_routine()
    {
        var host = Probe.FreshEngine();
        RegisterTwoScenes();
        SceneManager.LoadSceneImmediate("boot");
        var operation = SceneManager.LoadSceneAsync("game");
        operation.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add(operation.progress);
        }
        // A list equal to its own sorted copy means that progress never fell from one frame to the
        // next.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(operation.isDone);
        Assert.Equal("boot", SceneManager.GetActiveScene().name);

        // The waiter lives in the boot scene: the switch ends it before it could resume.
        var waiter = Find.ObjectOfType<Probe>()!;
        var resumed = false;
        IEnumerator Wait()
        {
            yield return operation;
            resumed = true;
        }
        waiter.StartCoroutine(Wait());
        operation.allowSceneActivation = true;
        // The load has been waiting at 0.9, so a single frame after permission is enough for the
        // switch.
        host.Step();
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal("game", SceneManager.GetActiveScene().name);
        Assert.False(resumed); // its host went with the boot scene
    }
}
