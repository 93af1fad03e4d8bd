using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Platform;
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
                host.StartCoroutine(DoRotate(bridges[i].gameObject, bridgesTurn, QuarterTurn));
            }
            var spikes = patch.bridgesSpike;
            for (var i = 0; i < spikes.Length; i++)
            {
                host.StartCoroutine(DoRotate(spikes[i].gameObject, bridgesTurn, HalfFlip));
            }
        }
    }

    /// <summary>
    /// One bridge's rotation by <paramref name="angle"/> (negated for a non-negative <paramref name="turn"/>),
    /// linear over <see cref="GameConstants.rotateBridgeTime"/>; it always comes to rest at its end angle.
    /// </summary>
    public IEnumerator DoRotate(GameObject bridge, int turn, Vector3 angle)
    {
        var game = GamePlayController.Instance;
        game.DisableCheckGameOver = true;
        var rotation = turn >= 0 ? angle * -1f : angle;
        var transform = bridge.transform;
        Vector3 startRot;
        Vector3 endRot;
        if (turning.TryGetValue(transform, out var running) && !running.finished)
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
        var state = new BridgeTurn { endRot = endRot, current = startRot };
        turning[transform] = state;
        var t = 0f;
        while (t < GameConstants.rotateBridgeTime)
        {
            if (state.superseded)
            {
                yield break;
            }
            t += Time.deltaTime;
            if (bridge == null)
            {
                state.finished = true;
                turning.Remove(transform);
                yield break;
            }
            var fraction = MathF.Min(t / GameConstants.rotateBridgeTime, 1f);
            state.current = Vector3.Lerp(startRot, endRot, fraction);
            transform.eulerAngles = state.current;
            yield return null;
        }
        if (state.superseded)
        {
            yield break;
        }
        // A turn hurried by the fall's grace rule ends at its goal too, never half-way.
        if (bridge != null)
        {
            transform.eulerAngles = endRot;
        }
        state.finished = true;
        turning.Remove(transform);
        game.TouchDisabled = false;
        game.DisableCheckGameOver = false;
        isBridgeRotating = false;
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

    private sealed class BridgeTurn
    {
        public Vector3 endRot;
        public Vector3 current;
        public bool superseded;
        public bool finished;
    }
}
