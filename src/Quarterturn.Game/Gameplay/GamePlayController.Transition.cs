using System.Collections;

namespace Quarterturn.Game.Gameplay;

// Stand-in: the flight to the next level.
public partial class GamePlayController
{
    public IEnumerator StartLevelTransition()
    {
        yield break;
    }

    public void ChangeRegionColor()
    {
    }

    public void EndLevelTransition()
    {
    }

    public void UpdateBGColors()
    {
    }
}
