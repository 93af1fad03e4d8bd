using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Desktop;

/// <summary>
/// Every place where the desktop host calls into the game: registering its scenes, the autoplay bot,
/// headless level runs and the meta file check.
/// </summary>
internal static class GameBridge
{
    /// <summary>Registers the game's scenes and returns the name of the one to load first.</summary>
    public static string RegisterScenes()
    {
        // The per-build names (the window title among them) come from the settings; the data directory is
        // already set, so a user's own settings file there is honoured.
        GameSettings.Current.ApplyToApplication();
        GameContent.Register();
        return SceneManager.NameOfBuildIndex(0);
    }

    /// <summary>With a window, only the collectibles the camera can show play their idle looks; without one, as the headless runs set.</summary>
    public static void PlayWhatTheCameraShows(bool window) => IdleZone.followView = window;

    /// <summary>Makes the bot that plays by itself in the window (--autoplay).</summary>
    public static IAutoplay StartAutoplay() => new GameAutoplay();

    /// <summary>
    /// Plays levels <paramref name="first"/> to <paramref name="last"/> headless with the bot, printing one
    /// line per level and a closing "N passed, M failed" line; returns the exit code.
    /// </summary>
    public static int RunLevels(int first, int last, TextWriter output) =>
        HeadlessLevelRunner.Run(first, last, skipTaps: false, output) == 0 ? 0 : 1;

    /// <summary>The number of the game's last level (levels count from 0), for checking --levels.</summary>
    public static int LastLevel => GameConstants.MaxLevels;

    /// <summary>True once the game has finished loading and shows its main menu (for --bench).</summary>
    public static bool IsMainMenuUp()
    {
        // A plain lookup: the singleton accessor would make the controller if it were missing.
        var application = Find.ObjectOfType<ApplicationController>();
        return application is not null && application.isGameLoaded;
    }

    /// <summary>Switches the boot-time backend session on for <paramref name="url"/>; false with the reason when the address is not allowed.</summary>
    public static bool UseBackend(string url, out string error) => Quarterturn.Game.Remote.BackendBoot.UseBackend(url, out error);

    /// <summary>
    /// Checks the meta file at <paramref name="path"/> and prints what is wrong with it, by line; returns
    /// the exit code.
    /// </summary>
    public static int ValidateMeta(string path, TextWriter output) => MetaValidation.Run(path, output);

    /// <summary>
    /// The level report (--report-levels DIR [--meta FILE]), spread over copies of this executable; or, with
    /// <paramref name="worker"/>, one of those copies. Returns the exit code.
    /// </summary>
    public static int ReportLevels(string directory, string? metaPath, bool worker)
    {
#if PLAYER_BUILD
        _ = directory;
        _ = metaPath;
        _ = worker;
        Console.Error.WriteLine("quarterturn: the level report is not part of the game; it is its own program: quarterturn-report DIR [--meta FILE]");
        return Hosting.ExitCodes.BadArguments;
#else
        if (worker)
        {
            return Quarterturn.LevelReport.LevelReportCommand.RunWorker(directory, metaPath, Console.In, Console.Out);
        }
        return Quarterturn.LevelReport.LevelReportCommand.Run(directory, metaPath, () => Quarterturn.LevelReport.ReportProgram.WorkerStart(directory, metaPath), Console.Out, Console.Error);
#endif
    }
}

/// <summary>A bot that plays like a user: each frame it may add its own taps to what the player did.</summary>
internal interface IAutoplay
{
    /// <summary>Called once a frame after the player's input is sampled and before the frame runs.</summary>
    void Apply();
}

/// <summary>
/// The window's --autoplay: once the game scene is up, the game's own bot joins it and plays from the main
/// menu on (it presses play, taps the bridges, continues after each level and retries after a fall). A
/// reloaded game scene gets a new bot.
/// </summary>
internal sealed class GameAutoplay : IAutoplay
{
    private Autoplayer? bot;

    public void Apply()
    {
        if (bot || SceneManager.CurrentScene.name != GameConstants.GameSceneName)
        {
            return;
        }
        bot = Autoplayer.AttachToGame();
    }
}

/// <summary>
/// The window's --bench-pieces: as soon as the game scene has read its level table, every level is replaced
/// by one of <c>pieces</c> path pieces, the shipped levels' pieces one after another (levels 0, 1, 2 … and
/// round again), so that a long level can be measured without a meta file of its own. Each level keeps its
/// id, and with it its speed.
/// </summary>
internal sealed class LongLevelBench(int pieces)
{
    private bool replaced;

    /// <summary>Called once a frame before the frame runs; does its work once.</summary>
    public void Apply()
    {
        if (replaced || SceneManager.CurrentScene.name != GameConstants.GameSceneName)
        {
            return;
        }
        var game = Find.ObjectOfType<GamePlayController>();
        var levels = game?.levelController?.levelDict;
        if (levels is null || levels.Count == 0)
        {
            return;
        }
        var codes = MadeUpLevels.Repeat(MadeUpLevels.AllPiecesInOrder(levels), pieces);
        var ids = new int[levels.Count];
        levels.Keys.CopyTo(ids, 0);
        foreach (var id in ids)
        {
            levels[id] = new LevelModel { levelId = id, levelSpeed = levels[id].levelSpeed, levelLength = pieces, pathId = codes };
        }
        replaced = true;
        Log.Write($"bench: every level has {pieces} path pieces");
    }
}
