using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Player;

/// <summary>The steps of a fall that the single runner and the stack of runners take alike.</summary>
internal static class RunnerFall
{
    private static readonly Vector3 SettleStep = new(0f, 0.15f, 0f);

    /// <summary>The last 0.3 s of a fall: the runner plunges a unit a frame out of sight (a destroyed one is left alone).</summary>
    public static IEnumerator Plunge(Transform? runner)
    {
        var time = 0f;
        while (time < 0.3f)
        {
            time += Time.deltaTime;
            if (runner != null)
            {
                runner.position -= Vector3.UnitY;
            }
            yield return null;
        }
    }

    /// <summary>Lowers <paramref name="obj"/> 0.15 units a frame down to the height of <paramref name="target"/>, then puts it there on its parent's axis.</summary>
    public static IEnumerator Settle(Transform obj, Vector3 target)
    {
        if (obj.position.Y > target.Y)
        {
            yield return null;
            while (true)
            {
                obj.position -= SettleStep;
                if (obj.position.Y <= target.Y)
                {
                    break;
                }
                yield return null;
            }
        }
        obj.localPosition = new Vector3(0f, target.Y, 0f);
    }

    /// <summary>Waits <paramref name="wait"/>, then raises the game-over event.</summary>
    public static IEnumerator GameOverAfter(WaitForSeconds wait)
    {
        yield return wait;
        EventManager.DoFireGameOverEvent();
    }
}
