using System.Collections;
using Quarterturn.Engine.Routines;

namespace Quarterturn.Game.Gameplay;

/// <summary>The bridge-entry sound timer, run again for every bridge without making garbage.</summary>
public partial class GamePlayController
{
    private BridgeSoundTimer? bridgeSoundTimer;
    private Routine? bridgeSoundHandle;

    // Does what StartCoroutine(BridgeEnterSoundTimerCR()) does, with the timer and its handle reused
    // once they have run out.
    private Routine StartBridgeSoundTimer()
    {
        if (bridgeSoundTimer is null || !bridgeSoundTimer.ended)
        {
            bridgeSoundTimer = new BridgeSoundTimer(this);
        }
        bridgeSoundTimer.Begin();
        bridgeSoundHandle = StartCoroutine(bridgeSoundTimer, bridgeSoundHandle);
        return bridgeSoundHandle;
    }

    /// <summary>Waits the bridge-entry delay once, then lets the next bridge entry start a new count.</summary>
    private sealed class BridgeSoundTimer : IEnumerator
    {
        private readonly GamePlayController owner;
        private bool waited;

        /// <summary>True once the timer has run to its end (a stopped one never gets here).</summary>
        public bool ended;

        public BridgeSoundTimer(GamePlayController owner)
        {
            this.owner = owner;
        }

        public object? Current { get; private set; }

        public void Begin()
        {
            waited = false;
            ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (ended)
            {
                return false;
            }
            if (!waited)
            {
                waited = true;
                Current = owner.bridgeEnterCRWait;
                return true;
            }
            Current = null;
            owner.bridgeSoundCR = null;
            ended = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
