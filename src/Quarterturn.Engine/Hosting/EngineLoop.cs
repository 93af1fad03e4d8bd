using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Resources;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Storage;
using Quarterturn.Engine.Tweening;
using Quarterturn.Engine.UI;

namespace Quarterturn.Engine.Hosting;

/// <summary>
/// The one place that says what happens in a frame, and in which order:
/// <list type="number">
/// <item>input is sampled, keys that stop or start game time are handled (<see cref="TimeKeys"/>), and the
/// frame's delta time set (at most 0.1 s, times the time scale);</item>
/// <item>rigidbodies move, then trigger contacts that began or ended are reported;</item>
/// <item>keyboard and gamepad reach the front-most focus scope (focus moves, submit presses its button); submit
/// presses nobody took become centre taps; then the pointer reaches the UI (buttons click on release inside,
/// sliders drag);</item>
/// <item><c>Start</c> of behaviours added since the last frame, then <c>Update</c> of every active behaviour in creation order;</item>
/// <item>frame routines whose wait is over resume, in start order;</item>
/// <item>tweens advance (their callbacks run here; independent ones by unscaled time), particles and trails move on;</item>
/// <item>objects marked for destruction are destroyed, then a requested scene load happens;</item>
/// <item>the host draws.</item>
/// </list>
/// </summary>
public static class EngineLoop
{
    private static readonly List<SceneLoadOperation> FinishedLoads = new(1);

    /// <summary>
    /// Called in step 1 of every frame, after the frame's input is set and before its delta time is: the game
    /// handles here the keys that stop or start game time (a pause key), so that the frame of the press already
    /// runs at the new time scale and a paused level stands exactly where the frame before left it. Null for none.
    /// </summary>
    public static Action? TimeKeys { get; set; }

    /// <summary>Runs steps 1–7 of one frame.</summary>
    public static void Step(float rawDeltaTime, in InputFrame input)
    {
        // Each lap books the time since the previous one to its phase; with profiling off a lap is one flag test.
        var t = FrameProfile.Begin();
        Input.SetFrame(input);
        TimeKeys?.Invoke();
        Time.BeginFrame(rawDeltaTime);
        Canvas.FitAll();
        t = FrameProfile.Lap(0, t);

        Physics.PhysicsWorld.Integrate();
        Physics.PhysicsWorld.UpdateContacts();
        t = FrameProfile.Lap(1, t);

        FocusNavigation.Process();
        Input.FinishSubmit();
        PointerEvents.Process();
        t = FrameProfile.Lap(2, t);

        RunStarts();
        RunUpdates();
        t = FrameProfile.Lap(3, t);

        RoutineScheduler.ResumeAll();
        t = FrameProfile.Lap(4, t);

        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
        ParticleSystem.SimulateAll();
        TrailRenderer.RecordAll();
        t = FrameProfile.Lap(5, t);

        DestroyPending();
        StepSceneLoads();
        if (SceneManager.TryRunPendingLoad())
        {
            CompactAll();
        }
        Preferences.Storage.EndFrame();
        Log.FlushIfDue();
        FrameProfile.End(6, t);
    }

    /// <summary>Tells every behaviour that the application lost or regained the foreground; on losing it the store is written before this returns.</summary>
    public static void SendApplicationPause(bool paused)
    {
        Application.isFocused = !paused;
        var behaviours = World.Behaviours;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if (!behaviour.IsDestroyed && behaviour.gameObject.activeInHierarchy)
            {
                behaviour.OnApplicationPause(paused);
            }
        }
        if (paused)
        {
            // A game sent to the background may never come back: what it has is written now.
            Preferences.Storage.Save();
        }
    }

    /// <summary>Tells every behaviour that the application is about to quit, then writes the store before this returns.</summary>
    public static void SendApplicationQuit()
    {
        var behaviours = World.Behaviours;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if (!behaviour.IsDestroyed && behaviour.gameObject.activeInHierarchy)
            {
                behaviour.OnApplicationQuit();
            }
        }
        Preferences.Storage.Save();
    }

    /// <summary>
    /// Destroys every object and forgets all engine state (scenes, resources, routines, tweens, contacts,
    /// time, input, platform stand-ins, the in-memory log tail, the random sequence, the preference store,
    /// which becomes an empty in-memory one), for a fresh start in tests and benchmarks.
    /// </summary>
    public static void Reset()
    {
        var scene = SceneManager.CurrentScene;
        scene.DestroyAll();
        for (var i = World.Objects.Count - 1; i >= 0; i--)
        {
            if (i < World.Objects.Count)
            {
                World.Objects[i].DestroyNow();
            }
        }
        World.Reset();
        SceneManager.Reset();
        ResourceLibrary.Reset();
        RoutineScheduler.Reset();
        Tweens.Reset();
        Physics.PhysicsWorld.Reset();
        PointerEvents.Reset();
        FocusNavigation.Reset();
        Input.Reset();
        Time.Reset();
        Application.Reset();
        PlatformServices.Reset();
        AudioOutput.Reset();
        SystemInfo.Reset();
        GameRandom.InitState(GameRandom.DefaultSeed);
        Preferences.Storage = new MemoryPreferenceStorage();
        Log.ClearTail();
        TimeKeys = null;
    }

    private static void RunStarts()
    {
        var pending = World.PendingStart;
        for (var i = 0; i < pending.Count; i++)
        {
            pending[i].RunStart();
        }
        pending.Clear();
    }

    private static void RunUpdates()
    {
        var behaviours = World.Updaters;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            behaviours[i].RunUpdate();
        }
    }

    private static void DestroyPending()
    {
        var pending = World.PendingDestruction;
        if (pending.Count == 0)
        {
            if (World.BehavioursRemoved || World.ObjectsRemoved)
            {
                CompactAll();
            }
            return;
        }
        for (var i = 0; i < pending.Count; i++)
        {
            var obj = pending[i];
            obj.IsMarkedForDestruction = false;
            if (!obj.IsDestroyed)
            {
                obj.DestroyNow();
            }
        }
        pending.Clear();
        CompactAll();
    }

    private static void CompactAll()
    {
        World.CompactObjects();
        World.BehavioursRemoved = false;
        World.Compact(World.Behaviours);
        World.Compact(World.Updaters);
        World.Compact(World.Colliders);
        World.Compact(World.Rigidbodies);
        World.Compact(World.ParticleSystems);
        World.Compact(World.Trails);
        World.Compact(World.Canvases);
        World.Compact(World.Cameras);
    }

    private static void StepSceneLoads()
    {
        var loads = World.SceneLoads;
        if (loads.Count == 0)
        {
            return;
        }
        FinishedLoads.Clear();
        for (var i = 0; i < loads.Count; i++)
        {
            if (loads[i].Step())
            {
                FinishedLoads.Add(loads[i]);
            }
        }
        for (var i = 0; i < FinishedLoads.Count; i++)
        {
            loads.Remove(FinishedLoads[i]);
            SceneManager.LoadScene(FinishedLoads[i].sceneName);
        }
    }
}
