using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.World.Path;

/// <summary>The bridge rotation: every tap turns all regular bridges a quarter turn and flips all spike bridges.</summary>
public partial class PathController
{
    private static readonly Vector3 QuarterTurn = new(0f, 90f, 0f);
    private static readonly Vector3 HalfFlip = new(180f, 0f, 0f);

    // The turn each bridge is in the middle of, so that a second tap carries on from where the first was heading.
    private readonly Dictionary<Transform, BridgeTurn> turning = new();

    // Turns that have ended, ready for the next tap (a tap starts one per near bridge). Filled up front
    // with more than a tap of any level turns at once headless, each with its routine handle, so that a
    // tap that turns more bridges than any before it does not allocate in play.
    private const int TurnPoolSize = 32;
    private readonly Stack<BridgeTurn> freeTurns = new(TurnPoolSize);

    // The level's bridges in path order, the taps so far, and the far bridges that came near since the last frame.
    private readonly List<BridgeSync> syncs = new(64);
    private readonly Stack<BridgeSync> freeSyncs = new();
    private readonly List<TapRecord> taps = new(64);
    private readonly List<BridgeSync> woken = new(8);
    private GameObject? turnTimer;

    // Far bridges that stand alike share a track that plays each tap once for all of them; the bridges
    // that went far at this tap wait to be filed on one. A level needs a handful of tracks: the pool is
    // filled up front, so that play never allocates one.
    private const int TrackPoolSize = 16;
    private readonly List<BridgeTrack> tracks = new(TrackPoolSize);
    private readonly Stack<BridgeTrack> freeTracks = TrackPool();
    private readonly List<BridgeSync> wentFar = new(64);

    /// <summary>
    /// Starts the rotation of every bridge of the built patches, in path order. A bridge far from the
    /// runner only notes the tap: it is turned to where the taps since would have left it when the runner
    /// comes near (see <see cref="BridgeSync"/>).
    /// </summary>
    public void RotateBridges()
    {
        isBridgeRotating = true;
        bridgesTurn = -bridgesTurn;
        if (syncs.Count == 0)
        {
            return;
        }
        var host = GamePlayController.Instance;
        // The timer's turn runs first and exactly like a bridge's: it tells every later tap whether the
        // turns of the last one are still running, and it frees the taps again when they end.
        var timer = TurnTimer();
        var carries = turning.TryGetValue(timer.transform, out var timing) && !timing.finished;
        var tap = taps.Count;
        taps.Add(new TapRecord(bridgesTurn, carries, carries ? timing!.fraction : 0f));
        StartTurn(host, timer, QuarterTurn);
        for (var i = 0; i < syncs.Count; i++)
        {
            var sync = syncs[i];
            if (sync.patch == null)
            {
                continue;
            }
            if (sync.near)
            {
                var stand = sync.lazy ? CatchUp(sync, tap, carries, carries ? timing!.fraction : 0f) : null;
                StartTurn(host, sync.bridge.gameObject, sync.angle);
                if (stand is not null)
                {
                    freeTurns.Push(stand);
                }
                sync.synced = tap + 1;
            }
            else if (!sync.lazy)
            {
                GoLazy(sync, tap);
                wentFar.Add(sync);
            }
        }
        PlayTracks(taps[tap]);
    }

    /// <summary>
    /// One bridge's rotation by <paramref name="angle"/> (negated for a non-negative <paramref name="turn"/>),
    /// linear over <see cref="GameConstants.rotateBridgeTime"/>; it always comes to rest at its end angle.
    /// </summary>
    public IEnumerator DoRotate(GameObject bridge, int turn, Vector3 angle) => TakeTurn(bridge, turn, angle);

    private void StartTurn(GamePlayController host, GameObject bridge, Vector3 angle)
    {
        var turn = TakeTurn(bridge, bridgesTurn, angle);
        turn.routine = host.StartCoroutine(turn, turn.routine);
    }

    private BridgeTurn TakeTurn(GameObject bridge, int turn, Vector3 angle)
    {
        if (!freeTurns.TryPop(out var state))
        {
            state = new BridgeTurn(this);
        }
        state.Begin(bridge, turn, angle);
        return state;
    }

    /// <summary>The regular bridges of the built patches plus one; spike bridges and the fixed patches are not counted.</summary>
    public int GetTotalBridgeCount()
    {
        var count = 0;
        for (var i = 0; i < listPath.Count; i++)
        {
            if (listPath[i] != null)
            {
                count += listPath[i].bridges.Length;
            }
        }
        return count + 1;
    }

    /// <summary>
    /// Brings the bridges that came near since the last frame to where the taps they missed would have
    /// left them; one whose last tap's turn is still running joins it, to end with the others.
    /// </summary>
    public void CatchUpWokenBridges()
    {
        if (woken.Count == 0)
        {
            return;
        }
        var host = GamePlayController.Instance;
        for (var i = 0; i < woken.Count; i++)
        {
            var sync = woken[i];
            sync.queued = false;
            if (!sync.lazy || !sync.near || sync.patch == null)
            {
                continue;
            }
            var timer = TurnTimer();
            if (turning.TryGetValue(timer.transform, out var timing) && !timing.finished)
            {
                var join = CatchUp(sync, taps.Count, true, timing.fraction)!;
                join.Resume(timing.elapsed);
                join.routine = host.StartCoroutine(join, join.routine);
            }
            else
            {
                CatchUp(sync, taps.Count, false, 0f);
            }
        }
        woken.Clear();
    }

    // Stops turning a bridge that is far at a tap: its turn for this tap is worked out now, from the same
    // values its turn would have started from, and it is not touched again until it comes near.
    private void GoLazy(BridgeSync sync, int tap)
    {
        var rotation = bridgesTurn >= 0 ? sync.angle * -1f : sync.angle;
        var bridge = sync.bridge;
        if (turning.TryGetValue(bridge, out var running) && !running.finished)
        {
            running.superseded = true;
            sync.start = running.current;
            sync.end = running.endRot + rotation;
            turning.Remove(bridge);
        }
        else
        {
            sync.start = bridge.eulerAngles;
            sync.end = sync.start + rotation;
        }
        sync.synced = tap + 1;
        sync.lazy = true;
    }

    // Plays the taps a far bridge missed (up to, not including, tap `through`) the way its turns would
    // have: a tap while the last turn runs carries on from that turn's goal, one after it starts from where
    // the bridge came to rest. With the last turn still running, a turn standing where that one stands is
    // filed as running and returned; otherwise the bridge is put at rest at its goal.
    private BridgeTurn? CatchUp(BridgeSync sync, int through, bool lastRunning, float lastFraction)
    {
        var bridge = sync.bridge;
        var start = sync.start;
        var end = sync.end;
        if (sync.track is { } track)
        {
            if (track.StandsFor(BridgeTrack.ParentRotation(bridge), through))
            {
                // The track has played every tap since this bridge went far, exactly as the bridge would have.
                start = track.start;
                end = track.end;
                sync.synced = through;
            }
            LeaveTrack(sync);
        }
        for (var j = sync.synced; j < through; j++)
        {
            var tap = taps[j];
            var rotation = tap.Turn >= 0 ? sync.angle * -1f : sync.angle;
            if (tap.CarriesOn)
            {
                start = Vector3.Lerp(start, end, tap.CarriedFraction);
                end += rotation;
            }
            else
            {
                bridge.eulerAngles = end;
                start = bridge.eulerAngles;
                end = start + rotation;
            }
        }
        sync.start = start;
        sync.end = end;
        sync.synced = through;
        sync.lazy = false;
        if (!lastRunning)
        {
            bridge.eulerAngles = end;
            return null;
        }
        if (!freeTurns.TryPop(out var stand))
        {
            stand = new BridgeTurn(this);
        }
        stand.StandIn(bridge.gameObject, start, end, lastFraction);
        return stand;
    }

    // After a tap: every track plays it, the bridges that went far at it join the track that stands as they
    // do (or start one), and tracks that have come to stand alike become one.
    private void PlayTracks(TapRecord tap)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            tracks[i].Play(tap.Turn, tap.CarriesOn, tap.CarriedFraction);
        }
        var played = taps.Count;
        for (var i = 0; i < wentFar.Count; i++)
        {
            var sync = wentFar[i];
            if (!sync.lazy || sync.patch == null)
            {
                continue;
            }
            var parent = BridgeTrack.ParentRotation(sync.bridge);
            BridgeTrack? found = null;
            for (var t = 0; t < tracks.Count && found is null; t++)
            {
                if (tracks[t].Holds(sync, parent, played))
                {
                    found = tracks[t];
                }
            }
            if (found is null)
            {
                found = freeTracks.Count > 0 ? freeTracks.Pop() : new BridgeTrack();
                found.Begin(sync, parent, played);
                tracks.Add(found);
            }
            else
            {
                found.Add(sync);
            }
        }
        wentFar.Clear();
        for (var i = tracks.Count - 1; i >= 0; i--)
        {
            for (var j = 0; j < i; j++)
            {
                if (tracks[j].Matches(tracks[i]))
                {
                    tracks[j].TakeAll(tracks[i]);
                    DropTrack(i);
                    break;
                }
            }
        }
    }

    private static Stack<BridgeTrack> TrackPool()
    {
        var pool = new Stack<BridgeTrack>(TrackPoolSize);
        for (var i = 0; i < TrackPoolSize; i++)
        {
            pool.Push(new BridgeTrack());
        }
        return pool;
    }

    private void FillTurnPool()
    {
        for (var i = 0; i < TurnPoolSize; i++)
        {
            freeTurns.Push(new BridgeTurn(this) { routine = Routine.Spare() });
        }
    }

    private void LeaveTrack(BridgeSync sync)
    {
        var track = sync.track!;
        track.Remove(sync);
        if (track.Count == 0)
        {
            DropTrack(tracks.IndexOf(track));
        }
    }

    private void DropTrack(int index)
    {
        var track = tracks[index];
        track.Clear();
        tracks[index] = tracks[^1];
        tracks.RemoveAt(tracks.Count - 1);
        freeTracks.Push(track);
    }

    // Made with the path controller, so that it is part of the scene before any level is played.
    private GameObject TurnTimer() => turnTimer ??= new GameObject("(bridge turn timer)") { hideFlags = HideFlags.HideInHierarchy };

    /// <summary>Files the bridges of a patch just laid with the idle zone (patch by patch, so in path order).</summary>
    private void FileBridges(PatchModel patch)
    {
        var bridges = patch.bridges;
        for (var i = 0; i < bridges.Length; i++)
        {
            FileBridge(patch, bridges[i], QuarterTurn);
        }
        var spikes = patch.bridgesSpike;
        for (var i = 0; i < spikes.Length; i++)
        {
            FileBridge(patch, spikes[i], HalfFlip);
        }
    }

    private void FileBridge(PatchModel patch, Transform bridge, Vector3 angle)
    {
        if (!freeSyncs.TryPop(out var sync))
        {
            sync = new BridgeSync(woken);
        }
        sync.Begin(patch, bridge, angle);
        syncs.Add(sync);
        sync.zone.Join(sync, bridge);
    }

    /// <summary>Forgets the bridges of the level and its taps.</summary>
    private void ForgetBridges()
    {
        // A turn still running ends as the bridges' turns do when their patches go: the timer goes with them.
        if (turnTimer != null && turning.TryGetValue(turnTimer.transform, out var timing) && !timing.finished)
        {
            EngineObject.Destroy(turnTimer);
            turnTimer = null;
            TurnTimer();
        }
        for (var i = 0; i < syncs.Count; i++)
        {
            var sync = syncs[i];
            sync.zone.Leave(sync);
            sync.End();
            freeSyncs.Push(sync);
        }
        syncs.Clear();
        taps.Clear();
        woken.Clear();
        for (var i = 0; i < tracks.Count; i++)
        {
            tracks[i].Clear();
            freeTracks.Push(tracks[i]);
        }
        tracks.Clear();
        wentFar.Clear();
    }

    /// <summary>One tap as every bridge's turn saw it: its direction, and whether the last tap's turns still ran.</summary>
    private readonly record struct TapRecord(int Turn, bool CarriesOn, float CarriedFraction);

    /// <summary>
    /// A bridge's turn as a frame routine that can be run again once it has ended: the first step reads
    /// where the bridge stands (or where a running turn was heading), then each frame turns it further.
    /// </summary>
    private sealed class BridgeTurn : IEnumerator
    {
        private readonly PathController owner;
        private GameObject bridge = null!;
        private Transform transform = null!;
        private GamePlayController game = null!;
        private Vector3 rotation;
        private Vector3 startRot;
        private float t;
        private Step step = Step.Done;

        public Vector3 endRot;
        public Vector3 current;
        public bool superseded;
        public bool finished;

        /// <summary>How far the turn had got at its last frame (0 to 1).</summary>
        public float fraction;

        // A turn that took over from a far bridge's missed one ends with the others but frees nothing.
        private bool standIn;

        /// <summary>The handle this turn ran under last, given again to its next run.</summary>
        public Routine? routine;

        public BridgeTurn(PathController owner)
        {
            this.owner = owner;
        }

        private enum Step
        {
            First,
            Turning,
            Done,
        }

        public object? Current => null;

        /// <summary>Seconds the turn has run.</summary>
        public float elapsed => t;

        public void Begin(GameObject target, int turn, Vector3 angle)
        {
            bridge = target;
            rotation = turn >= 0 ? angle * -1f : angle;
            superseded = false;
            finished = false;
            standIn = false;
            step = Step.First;
        }

        /// <summary>A turn from <paramref name="from"/> to <paramref name="to"/>, filed as running and standing at <paramref name="at"/> of the way.</summary>
        public void StandIn(GameObject target, Vector3 from, Vector3 to, float at)
        {
            bridge = target;
            transform = target.transform;
            game = GamePlayController.Instance;
            startRot = from;
            endRot = to;
            fraction = at;
            current = Vector3.Lerp(from, to, at);
            superseded = false;
            finished = false;
            standIn = true;
            step = Step.Turning;
            owner.turning[transform] = this;
        }

        /// <summary>Lets a stand-in turn run on from <paramref name="seconds"/>, with the turns of the same tap.</summary>
        public void Resume(float seconds) => t = seconds;

        public bool MoveNext()
        {
            switch (step)
            {
                case Step.First:
                    Setup();
                    break;
                case Step.Turning:
                    break;
                default:
                    return false;
            }
            if (Advance())
            {
                step = Step.Turning;
                return true;
            }
            step = Step.Done;
            bridge = null!;
            transform = null!;
            game = null!;
            owner.freeTurns.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        private void Setup()
        {
            game = GamePlayController.Instance;
            game.DisableCheckGameOver = true;
            transform = bridge.transform;
            if (owner.turning.TryGetValue(transform, out var running) && !running.finished)
            {
                // A tap while the bridge still turns carries on from the running turn's goal, so the bridge
                // always ends in one of its two orientations (two quick taps bring it back).
                running.superseded = true;
                startRot = running.current;
                endRot = running.endRot + rotation;
            }
            else
            {
                startRot = transform.eulerAngles;
                endRot = startRot + rotation;
            }
            current = startRot;
            owner.turning[transform] = this;
            t = 0f;
        }

        // One frame of the turn; false once it has ended.
        private bool Advance()
        {
            if (t < GameConstants.rotateBridgeTime)
            {
                if (superseded)
                {
                    return false;
                }
                t += Time.deltaTime;
                if (bridge == null)
                {
                    finished = true;
                    owner.turning.Remove(transform);
                    return false;
                }
                fraction = MathF.Min(t / GameConstants.rotateBridgeTime, 1f);
                current = Vector3.Lerp(startRot, endRot, fraction);
                transform.eulerAngles = current;
                return true;
            }
            if (superseded)
            {
                return false;
            }
            // A turn hurried by the fall's grace rule ends at its goal too, never half-way.
            if (bridge != null)
            {
                transform.eulerAngles = endRot;
            }
            finished = true;
            owner.turning.Remove(transform);
            if (!standIn)
            {
                game.TouchDisabled = false;
                game.DisableCheckGameOver = false;
                owner.isBridgeRotating = false;
            }
            return false;
        }
    }
}
