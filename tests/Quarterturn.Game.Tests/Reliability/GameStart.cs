using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>Starts the game scene headless and plays its loading through, as the desktop host would.</summary>
public static class GameStart
{
    /// <summary>Loads the game scene and steps until loading has completed; false if it never did.</summary>
    public static bool LoadAndComplete(HeadlessHost host)
    {
        GameContent.Register();
        SceneManager.LoadSceneImmediate(GameConstants.GameSceneName);
        return host.RunUntil(static () => ApplicationController.Instance.isGameLoaded, 3f);
    }

    /// <summary>Loading is over and the player is at the main menu, not in a level.</summary>
    public static void AssertAtMainMenu()
    {
        Assert.True(ApplicationController.Instance.isGameLoaded);
        Assert.False(GameController.Instance.IsGameStarted);
    }
}
