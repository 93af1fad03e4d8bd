namespace Quarterturn.Game.App;

/// <summary>What every gameplay sub-controller (path, runner, camera) does at each turn of play.</summary>
public interface GamePlayStateBaseController
{
    void StartGame();

    void PauseGame();

    void ResumeGame();

    void GameOver();

    void InitializeLevel();
}
