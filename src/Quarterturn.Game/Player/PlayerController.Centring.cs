using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Player;

/// <summary>The centring of the runner on each piece it takes over, as routines that are run again once ended.</summary>
public partial class PlayerController
{
    // Centrings that have ended, ready for the next piece.
    private readonly Stack<Centring> freeCentrings = new();

    /// <summary>Slides the container across the piece's local z from startZ to endZ, one step per frame.</summary>
    private sealed class Centring : IEnumerator
    {
        private readonly PlayerController owner;
        private float time;
        private float startZ;
        private float endZ;
        private float t;
        private bool running;
        private Transform container = null!;

        /// <summary>The handle this centring ran under last, given again to its next run.</summary>
        public Routine? routine;

        public Centring(PlayerController owner)
        {
            this.owner = owner;
        }

        public object? Current => null;

        public void Begin(float duration, float fromZ, float toZ)
        {
            time = duration;
            startZ = fromZ;
            endZ = toZ;
            t = 0f;
            running = false;
        }

        public bool MoveNext()
        {
            if (!running)
            {
                if (t < 0f)
                {
                    return false;
                }
                running = true;
                owner.isFixingPosition = true;
                container = owner.refs.playerContainer;
            }
            if (t >= time)
            {
                owner.isFixingPosition = false;
                running = false;
                t = -1f;
                container = null!;
                owner.freeCentrings.Push(this);
                return false;
            }
            t += Time.deltaTime;
            var local = container.localPosition;
            var fraction = Mathf.Clamp01(t / time);
            container.localPosition = new Vector3(local.X, local.Y, startZ + (endZ - startZ) * fraction);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
