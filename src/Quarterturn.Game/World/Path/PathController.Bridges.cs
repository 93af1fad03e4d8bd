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

    // Turns that have ended, ready for the next tap (a tap starts one per bridge).
    private readonly Stack<BridgeTurn> freeTurns = new();

    /// <summary>Starts the rotation of every bridge of the built patches, in path order.</summary>
    public void RotateBridges()
    {
        isBridgeRotating = true;
        bridgesTurn = -bridgesTurn;
        var host = GamePlayController.Instance;
        for (var p = 0; p < listPath.Count; p++)
        {
            var patch = listPath[p];
            if (patch == null)
            {
                continue;
            }
            var bridges = patch.bridges;
            for (var i = 0; i < bridges.Length; i++)
            {
                StartTurn(host, bridges[i].gameObject, QuarterTurn);
            }
            var spikes = patch.bridgesSpike;
            for (var i = 0; i < spikes.Length; i++)
            {
                StartTurn(host, spikes[i].gameObject, HalfFlip);
            }
        }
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

        public void Begin(GameObject target, int turn, Vector3 angle)
        {
            bridge = target;
            rotation = turn >= 0 ? angle * -1f : angle;
            superseded = false;
            finished = false;
            step = Step.First;
        }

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
                var fraction = MathF.Min(t / GameConstants.rotateBridgeTime, 1f);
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
            game.TouchDisabled = false;
            game.DisableCheckGameOver = false;
            owner.isBridgeRotating = false;
            return false;
        }
    }
}
