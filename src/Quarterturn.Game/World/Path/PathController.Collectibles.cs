using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World.Collectibles;

namespace Quarterturn.Game.World.Path;

// The last balloon on the pedestal, the coin pool with its two placements, and the floating gem.
public partial class PathController
{
    /// <summary>
    /// Puts the last balloon on the pedestal. A balloon still waiting there from an earlier build of the
    /// level (the runner fell before reaching it) is kept, so every build leaves exactly one.
    /// </summary>
    public void LastBalloon()
    {
        var pedestal = refs.padestal;
        GameObject? waiting = null;
        for (var i = pedestal.childCount - 1; i >= 0; i--)
        {
            var child = pedestal.GetChild(i).gameObject;
            if (!child.CompareTag(HitController.LastBalloonTag) || child.IsMarkedForDestruction)
            {
                continue;
            }
            if (waiting is null)
            {
                waiting = child;
            }
            else
            {
                EngineObject.Destroy(child);
            }
        }
        if (waiting is null)
        {
            refs.lastBalloon.Instantiate(pedestal);
        }
        lastBalloonSpawned = true;
    }

    /// <summary>Fills the coin pool with <see cref="GameConstants.coinsPoolSize"/> idle coins.</summary>
    public void PoolGoldObject()
    {
        for (var i = 0; i < GameConstants.coinsPoolSize; i++)
        {
            AddGoldToPool(refs.goldPrefab.Instantiate());
        }
    }

    /// <summary>Switches a coin off, parks it under the coin container and makes it available again.</summary>
    public void AddGoldToPool(GameObject gold)
    {
        gold.SetActive(false);
        gold.transform.SetParent(refs.goldContainer);
        goldPool.Add(gold);
    }

    /// <summary>Takes the first idle coin out of the pool, detached and active; an empty pool is an error.</summary>
    public GameObject GetGold()
    {
        if (goldPool.Count == 0)
        {
            throw new InvalidOperationException("The coin pool is empty.");
        }
        var gold = goldPool[0];
        gold.transform.SetParent(null);
        gold.SetActive(true);
        goldPool.RemoveAt(0);
        return gold;
    }

    /// <summary>Scatters coins over the planes of <paramref name="path"/>, each with the level's collectables frequency as its chance.</summary>
    public void CreateGold(PatchModel path)
    {
        var planes = path.allPlanes;
        for (var i = 0; i < planes.Length; i++)
        {
            listGoldPosition.Add(planes[i].position);
        }
        try
        {
            for (var i = 0; i < listGoldPosition.Count; i++)
            {
                var draw = GameRandom.Range(0f, 1f);
                if (currentLevelModel.collectablesFrequency * 0.01f >= draw)
                {
                    var gold = GetGold();
                    var at = listGoldPosition[i];
                    gold.transform.position = new Vector3(at.X, 1f, at.Z);
                    gold.transform.SetParent(path.transform);
                    activeGoldListPool.Add(gold);
                }
            }
        }
        finally
        {
            // The scratch list is empty between calls, also when the pool ran dry half-way.
            listGoldPosition.Clear();
        }
    }

    /// <summary>Sends every placed coin back to the pool, in the order they were placed.</summary>
    public void DeactivateGold()
    {
        for (var i = 0; i < activeGoldListPool.Count; i++)
        {
            AddGoldToPool(activeGoldListPool[i]);
        }
        activeGoldListPool.Clear();
    }

    /// <summary>
    /// Puts a floating gem over the middle plane of <paramref name="path"/>, unless this level's gem was
    /// already collected or it is level 0.
    /// </summary>
    public void SpawnGem(PatchModel path)
    {
        var levelId = currentLevelModel.levelId;
        if (DatabaseManager.GetBool(GamePlayController.GemCollectedKey(levelId), false) || levelId == 0)
        {
            return;
        }
        var planes = path.allPlanes;
        for (var i = 0; i < planes.Length; i++)
        {
            listGoldPosition.Add(planes[i].position);
        }
        var count = listGoldPosition.Count;
        if (count == 0)
        {
            return;
        }
        var chosen = count > 2 ? count / 2 : count - 1;
        var at = listGoldPosition[chosen];
        listGoldPosition.Clear();

        var gem = refs.goldPrefab.Instantiate(path.transform);
        gem.transform.position = new Vector3(at.X, 0.3f, at.Z);
        var local = gem.transform.localPosition;
        gem.transform.localPosition = new Vector3(local.X, 0.5f, local.Z);
        gem.transform.DOLocalMoveY(0.85f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        gem.transform.DOLocalRotate(new Vector3(0f, 360f, 0f), 6f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }
}
