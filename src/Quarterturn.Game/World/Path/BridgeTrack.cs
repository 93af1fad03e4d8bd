using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Path;

/// <summary>
/// Far bridges that stand alike to the bit: the same turn, the same rotation of the piece they sit on, and
/// the same start and goal of their last turn. Bridges alike stay alike through any taps, so a track plays
/// each tap once for all of its bridges, as the tap comes, and a bridge that comes near takes the track's
/// start and goal instead of playing through every tap it missed.
/// </summary>
internal sealed class BridgeTrack
{
    private readonly List<BridgeSync> members = new(64);

    /// <summary>World rotation of the parent of every bridge on the track.</summary>
    public Quaternion parentRotation;

    /// <summary>A quarter turn or a half flip.</summary>
    public Vector3 angle;

    /// <summary>Start and goal of the last turn, after <see cref="synced"/> taps.</summary>
    public Vector3 start;
    public Vector3 end;
    public int synced;

    /// <summary>Set when the bridge the taps are read back from no longer sits as the track's bridges did: its bridges play their missed taps themselves.</summary>
    public bool broken;

    public int Count => members.Count;

    public void Begin(BridgeSync first, Quaternion parent, int taps)
    {
        parentRotation = parent;
        broken = false;
        angle = first.angle;
        start = first.start;
        end = first.end;
        synced = taps;
        Add(first);
    }

    /// <summary>True when <paramref name="sync"/>, whose parent has <paramref name="parent"/> as world rotation, stands as the track does.</summary>
    public bool Holds(BridgeSync sync, Quaternion parent, int taps) =>
        !broken && synced == taps && Same(parentRotation, parent) && Same(angle, sync.angle) && Same(start, sync.start) && Same(end, sync.end);

    /// <summary>True when the track has played <paramref name="taps"/> taps for bridges whose parent has <paramref name="parent"/> as world rotation.</summary>
    public bool StandsFor(Quaternion parent, int taps) => !broken && synced == taps && Same(parentRotation, parent);

    /// <summary>True when both tracks stand alike, so that one can take the other's bridges.</summary>
    public bool Matches(BridgeTrack other) =>
        !broken && !other.broken && synced == other.synced && Same(parentRotation, other.parentRotation) && Same(angle, other.angle)
        && Same(start, other.start) && Same(end, other.end);

    public void Add(BridgeSync sync)
    {
        sync.track = this;
        sync.trackSlot = members.Count;
        members.Add(sync);
    }

    public void Remove(BridgeSync sync)
    {
        var slot = sync.trackSlot;
        var last = members.Count - 1;
        if (slot != last)
        {
            var moved = members[last];
            members[slot] = moved;
            moved.trackSlot = slot;
        }
        members.RemoveAt(last);
        sync.track = null;
        sync.trackSlot = -1;
    }

    /// <summary>Moves every bridge of <paramref name="other"/> onto this track.</summary>
    public void TakeAll(BridgeTrack other)
    {
        for (var i = 0; i < other.members.Count; i++)
        {
            Add(other.members[i]);
        }
        other.members.Clear();
    }

    /// <summary>
    /// One tap as a bridge's turn would take it: a tap while the last turn runs carries on from that turn's
    /// goal, one after it starts from where the bridge came to rest. The rest is read back from one of the
    /// track's bridges (put where its turn would have ended), so it is rounded exactly as the bridge's own.
    /// </summary>
    public void Play(int turn, bool carriesOn, float carriedFraction)
    {
        if (broken)
        {
            return;
        }
        var rotation = turn >= 0 ? angle * -1f : angle;
        if (carriesOn)
        {
            start = Vector3.Lerp(start, end, carriedFraction);
            end += rotation;
        }
        else
        {
            var bridge = members[0].bridge;
            if (!Same(ParentRotation(bridge), parentRotation))
            {
                broken = true;
                return;
            }
            bridge.eulerAngles = end;
            start = bridge.eulerAngles;
            end = start + rotation;
        }
        synced++;
    }

    public void Clear()
    {
        for (var i = 0; i < members.Count; i++)
        {
            members[i].track = null;
            members[i].trackSlot = -1;
        }
        members.Clear();
    }

    /// <summary>World rotation of the parent of <paramref name="bridge"/>, what its Euler angles are read through.</summary>
    /// <summary>
    /// World rotation of the parent of <paramref name="bridge"/>, what its Euler angles are set and read
    /// through; none (all zero, never a rotation) for a bridge at the scene root.
    /// </summary>
    public static Quaternion ParentRotation(Transform bridge) => bridge.parent?.rotation ?? default;

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
