using System.Collections;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Routines;

/// <summary>Runs frame routines: started with their first step at once, resumed each frame in start order.</summary>
public static class RoutineScheduler
{
    private static readonly List<Routine> Running = new(64);

    /// <summary>The number of routines that have not ended.</summary>
    public static int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < Running.Count; i++)
            {
                if (Running[i].IsRunning)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>
    /// Starts <paramref name="body"/> as a routine hosted by <paramref name="host"/> and runs its first step
    /// now. The routine ends with its host's destruction or deactivation.
    /// </summary>
    public static Routine Start(GameObject host, IEnumerator body) => Start(host, null, body);

    internal static Routine Start(GameObject host, Behaviour? owner, IEnumerator body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!host || !host.activeInHierarchy)
        {
            throw new InvalidOperationException($"cannot start a routine on inactive object \"{host?.name}\"");
        }
        Routine routine;
        // An ended handle is only taken again once it has left the list, so that nothing walking the
        // list (and no start order) is disturbed.
        if (reuse is not null && !reuse.IsRunning && !reuse.listed)
        {
            routine = reuse;
            routine.Restart(host, owner, body);
        }
        else
        {
            routine = new Routine(host, owner, body);
        }
        routine.listed = true;
        Running.Add(routine);
        routine.Step(Time.frameCount, Time.timeAsDouble, Time.unscaledTimeAsDouble);
        return routine;
    }

    /// <summary>Stops <paramref name="routine"/>; null or a routine that has ended is ignored.</summary>
    public static void Stop(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine hosted by <paramref name="host"/>.</summary>
    public static void StopAllOn(GameObject host)
    {
        for (var i = 0; i < Running.Count; i++)
        {
            if (ReferenceEquals(Running[i].host, host))
            {
                Running[i].Stop();
            }
        }
    }

    /// <summary>Stops the routines that <paramref name="owner"/> started.</summary>
    public static void StopAllOf(Behaviour owner)
    {
        for (var i = 0; i < Running.Count; i++)
        {
            if (ReferenceEquals(Running[i].owner, owner))
            {
                Running[i].Stop();
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over, in start order, then drops the ended ones.</summary>
    internal static void ResumeAll()
    {
        var frame = Time.frameCount;
        var now = Time.timeAsDouble;
        var unscaledNow = Time.unscaledTimeAsDouble;
        // Routines started while this runs had their first step already and wait at least a frame.
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = Running[i];
            if (routine.IsRunning && routine.ReadyToResume(frame, now, unscaledNow))
            {
                routine.Step(frame, now, unscaledNow);
            }
        }
        var write = 0;
        for (var read = 0; read < Running.Count; read++)
        {
            if (Running[read].IsRunning)
            {
                Running[write++] = Running[read];
            }
            else
            {
                Running[read].listed = false;
            }
        }
        if (write < Running.Count)
        {
            Running.RemoveRange(write, Running.Count - write);
        }
    }

    internal static void Reset()
    {
        foreach (var routine in Running)
        {
            routine.Stop();
            routine.listed = false;
        }
        Running.Clear();
    }
}
