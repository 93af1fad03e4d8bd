using Quarterturn.Game.App;
using Quarterturn.Game.World;

namespace Quarterturn.Game.Gameplay;

/// <summary>Stand-in for the gameplay controller: the operations start-up and the meta loader call.</summary>
public class GamePlayController : Singleton<GamePlayController>
{
    public void Initialize()
    {
    }

    public void LoadingCompleted()
    {
    }

    public void GameStart()
    {
    }

    public void AddLevelData(LevelModel model)
    {
    }

    public void AddSpeedVariationData(PlayerSpeedModel model)
    {
    }

    public void GemCollected()
    {
    }

    public void BalloonCollected(Quarterturn.Engine.Scenes.GameObject balloon)
    {
    }

    public void LastBalloonCollected(Quarterturn.Engine.Scenes.GameObject balloon)
    {
    }
}
