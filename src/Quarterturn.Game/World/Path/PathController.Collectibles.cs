using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Path;

// Stand-in: the coin pool and the last balloon placement.
public partial class PathController
{
    public void DeactivateGold()
    {
    }

    public void LastBalloon()
    {
    }

    public void PoolGoldObject()
    {
    }

    public void AddGoldToPool(GameObject gold)
    {
    }

    public GameObject GetGold() => null!;

    public void CreateGold(PatchModel path)
    {
    }

    public void SpawnGem(PatchModel path)
    {
    }
}
