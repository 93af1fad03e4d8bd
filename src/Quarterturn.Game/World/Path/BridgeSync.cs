using System.Numerics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.World.Collectibles;

namespace Quarterturn.Game.World.Path;

/// <summary>
/// What the path knows of one bridge between taps: whether it is near the runner (a near bridge turns at
/// every tap as always) and, for a far one, the taps it has been brought through and the start and goal
/// of the last of them. A far bridge costs nothing per frame and nearly nothing per tap.
/// </summary>
internal sealed class BridgeSync : IIdleAnimated
{
    private readonly List<BridgeSync> woken;

    public BridgeSync(List<BridgeSync> woken)
    {
        this.woken = woken;
    }

    public PatchModel patch = null!;
    public Transform bridge = null!;

    /// <summary>A quarter turn for a bridge, a half flip for a spike bridge.</summary>
    public Vector3 angle;

    public bool near;

    /// <summary>True while the bridge stands where it stood at the last tap that found it far.</summary>
    public bool lazy;

    /// <summary>Waiting to be brought up to date at the start of the next frame.</summary>
    public bool queued;

    /// <summary>Taps of the level the bridge has been brought through.</summary>
    public int synced;

    /// <summary>Start and goal of the bridge's last turn.</summary>
    public Vector3 start;
    public Vector3 end;

    public IdleZoneEntry zone;

    /// <summary>The far bridges this one stands alike with while it is far (see <see cref="BridgeTrack"/>).</summary>
    public BridgeTrack? track;
    public int trackSlot = -1;

    public void Begin(PatchModel owner, Transform turned, Vector3 by)
    {
        patch = owner;
        bridge = turned;
        angle = by;
        near = true;
        lazy = false;
        queued = false;
        synced = 0;
        track = null;
        trackSlot = -1;
    }

    public void End()
    {
        patch = null!;
        bridge = null!;
        zone = default;
        track = null;
        trackSlot = -1;
    }

    public void SleepIdle() => near = false;

    public void WakeIdle()
    {
        near = true;
        if (lazy && !queued)
        {
            queued = true;
            woken.Add(this);
        }
    }
}
