using Quarterturn.Desktop.Demo;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Desktop;

/// <summary>
/// Every place where the desktop host calls into the game: registering its scenes, the autoplay bot,
/// headless level runs and the meta file check. Until the game is wired in, the host shows the
/// demonstration scene and the game-side options answer that they are not available yet.
/// </summary>
internal static class GameBridge
{
    /// <summary>Registers the game's scenes and returns the name of the one to load first.</summary>
    public static string RegisterScenes()
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        return DemoScene.Name;
    }

    /// <summary>Starts the bot that plays by itself, or returns null when the game has none yet.</summary>
    public static IAutoplay? StartAutoplay() => null;

    /// <summary>
    /// Plays levels <paramref name="first"/> to <paramref name="last"/> headless with the bot, printing one
    /// line per level and a closing "N passed, M failed" line; returns the exit code, or null when the game
    /// cannot do this yet.
    /// </summary>
    public static int? RunLevels(int first, int last, TextWriter output) => null;

    /// <summary>
    /// Checks the meta file at <paramref name="path"/> and prints what is wrong with it, by line; returns
    /// the exit code, or null when the game cannot do this yet.
    /// </summary>
    public static int? ValidateMeta(string path, TextWriter output) => null;
}

/// <summary>A bot that plays like a user: each frame it may add its own taps to what the player did.</summary>
internal interface IAutoplay
{
    /// <summary>Called once a frame after the player's input is sampled and before the frame runs.</summary>
    void Apply(ref InputFrame input);
}
