using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.Player;

// Stand-in: balloons held by the runner and the level finish.
public partial class PlayerController
{
    public void GetBalloon(GameObject balloon)
    {
    }

    public Vector3 GetBalloonRotationSlot() => Vector3.Zero;

    public void GetLastBalloon(GameObject balloon)
    {
    }

    public void ResetBalloons()
    {
    }

    public void LevelComplete()
    {
    }

    public void SetBalloonsNewPos()
    {
    }

    public void FlyBalloon()
    {
    }

    public Vector3 GetPos() => new(-0.1f, 1.5f, -0.35f);

    public IEnumerator LevelCompleteCR()
    {
        yield break;
    }

    public void CompleteCollectionTween()
    {
    }
}
