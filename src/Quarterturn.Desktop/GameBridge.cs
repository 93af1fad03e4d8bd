using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Replays;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Meta;
using Quarterturn.Game.Workshop;
using Raylib_cs;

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

    // A designer's runs (--meta FILE, --level N): the file checked before anything starts, its levels played
    // over the shipped ones, headless or in the window, where the file is watched and reloaded on save.

    /// <summary>What keeps the game from playing the designer's file at <paramref name="path"/>, in one line; null when it can be played.</summary>
    public static string? CheckDesignerFile(string path) => DesignerLevels.FromFile(path, out var error) is null ? error : null;

    /// <summary>
    /// As <see cref="RunLevels(int, int, TextWriter)"/>, with the levels of the designer's file at
    /// <paramref name="metaPath"/> over the shipped ones (null: the shipped levels only).
    /// </summary>
    public static int RunLevels(int first, int last, string? metaPath, TextWriter output)
    {
        if (metaPath is null)
        {
            return RunLevels(first, last, output);
        }
        var levels = DesignerLevels.FromFile(metaPath, out var error);
        if (levels is null)
        {
            // Checked before the start; the file changed since.
            Console.Error.WriteLine("quarterturn: " + error);
            return 2;
        }
        foreach (var warning in levels.Report.Warnings)
        {
            output.WriteLine($"{metaPath}:line {warning.Line}: warning: {warning.Message}");
        }
        var runner = new HeadlessLevelRunner(skipTaps: false);
        levels.Install(GamePlayController.Instance);
        runner.PrepareLevel(first);
        var notPassed = 0;
        for (var id = first; id <= last; id++)
        {
            var result = runner.Play(id);
            output.WriteLine(result.ToString());
            notPassed += result.outcome == LevelOutcome.Passed ? 0 : 1;
        }
        output.WriteLine($"{last - first + 1 - notPassed} passed, {notPassed} failed");
        Quarterturn.Engine.Hosting.EngineLoop.Reset();
        return notPassed == 0 ? 0 : 1;
    }

    /// <summary>What keeps the editor from opening level <paramref name="level"/> (null: the first) of <paramref name="path"/>, in one line; null when it can.</summary>
    public static string? CheckEditorFile(string path, int? level)
    {
        var document = LevelDocument.Open(path, out var error);
        if (document is null)
        {
            return error;
        }
        if (level is { } id && document.Level(id) is null)
        {
            return $"--edit \"{path}\": the file has no level {id} (it has {string.Join(", ", document.Levels.Report.Levels.Select(l => l.levelId))})";
        }
        return null;
    }

    /// <summary>
    /// A designer's run in the window, called once a frame: the level editor (--edit), or the watch of a
    /// played file (--meta, --level); null when the run is not a designer's.
    /// </summary>
    public static IDesignerRun? StartDesignerRun(string? metaPath, int? startLevel, string? editPath)
    {
        if (editPath is not null)
        {
            var document = LevelDocument.Open(editPath, out var error) ?? throw new InvalidOperationException(error);
            var level = startLevel ?? document.Levels.Report.Levels[0].levelId;
            return new WorkshopRun(new LevelEditor(document, level, ReportWorkerStart));
        }
        return WatchDesignerFile(metaPath, startLevel) is { } watch ? new WatchRun(watch) : null;
    }

    /// <summary>The watch of a designer's run in the window, called once a frame; null when the run is not a designer's.</summary>
    public static DesignerFileWatch? WatchDesignerFile(string? metaPath, int? startLevel)
    {
        if (metaPath is null && startLevel is null)
        {
            return null;
        }
        DesignerLevels? first = null;
        if (metaPath is not null)
        {
            first = DesignerLevels.FromFile(metaPath, out var error);
            if (first is null)
            {
                Log.Write("designer file refused: " + error);
            }
        }
        return new DesignerFileWatch(metaPath, first, startLevel);
    }

    /// <summary>The number of the game's last level (levels count from 0), for checking --levels.</summary>
    public static int LastLevel => GameConstants.MaxLevels;

    /// <summary>True once the game has finished loading and shows its main menu (for --bench).</summary>
    public static bool IsMainMenuUp()
    {
        // A plain lookup: the singleton accessor would make the controller if it were missing.
        var application = Find.ObjectOfType<ApplicationController>();
        return application is not null && application.isGameLoaded;
    }

    private static GamePlayController? movingPartsOwner;

    /// <summary>
    /// What the window draws between steps: the camera, the runner and the flying platform (each null until
    /// the game scene has made it).
    /// </summary>
    public static (Engine.Scenes.Transform? Camera, Engine.Scenes.Transform? Runner, Engine.Scenes.Transform? Platform) MovingParts()
    {
        if (movingPartsOwner == null)
        {
            // A plain lookup, as above; done again only until the game scene has its controller.
            if (SceneManager.CurrentScene.name != GameConstants.GameSceneName)
            {
                return default;
            }
            movingPartsOwner = Find.ObjectOfType<GamePlayController>();
            if (movingPartsOwner == null)
            {
                return default;
            }
        }
        var game = movingPartsOwner;
        return (game.cameraController?.GetCameraTransform(), game.playerController?.GetPlayerTransform(), game.pathController?.GetFlyingPlatform());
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
        return Quarterturn.LevelReport.LevelReportCommand.Run(directory, metaPath, () => ReportWorkerStart(directory, metaPath), Console.Out, Console.Error);
#endif
    }

    // Runs: replays kept, written and played.

    /// <summary>
    /// From now on every run's replay is kept: the best and last failed runs of each level in
    /// <paramref name="dataDirectory"/> (the player's own runs in the window; null keeps none there), and every
    /// run, the bot's too, in <paramref name="recordDirectory"/> (--record; null writes none).
    /// </summary>
    public static void KeepRuns(string? dataDirectory, string? recordDirectory)
    {
        var store = dataDirectory is null ? null : new ReplayStore(dataDirectory);
        var recording = recordDirectory is null ? null : new ReplayRecording(recordDirectory);
        if (store is null && recording is null)
        {
            return;
        }
        RunRecorder.RunEnded += run =>
        {
            // Watching a replay again is not a run of the player's.
            if (store is not null && RunRecorder.Playing is null)
            {
                store.Keep(run);
            }
            recording?.Write(run);
        };
    }

    /// <summary>
    /// Plays the replay at <paramref name="path"/> headless and prints its outcome line; a file that cannot be
    /// played gets one line on <paramref name="errors"/>. Returns the exit code (0 played, 1 refused or it did not end).
    /// </summary>
    public static int PlayReplayHeadless(string path, TextWriter output, TextWriter errors)
    {
        try
        {
            var played = ReplayRun.PlayHeadless(ReplayFile.Read(path));
            if (played is null)
            {
                errors.WriteLine($"quarterturn: --replay {path}: the run did not end where it was recorded to");
                return 1;
            }
            var recorded = ReplayFile.Read(path).OutcomeLine();
            var line = played.OutcomeLine();
            output.WriteLine(line == recorded ? line : $"{line} (recorded: {recorded})");
            return 0;
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine($"quarterturn: --replay {path}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The window's --replay: reads the file (null with the reason when it cannot be played), keeps the
    /// player's saved game out of reach of the replayed run, and plays it once the game is up.
    /// </summary>
    public static WatchedReplay? WatchReplay(string path, TextWriter output, TextWriter errors, out string? refusal)
    {
        try
        {
            var replay = ReplayFile.Read(path);
            refusal = null;
            Engine.Storage.Preferences.Storage = new WatchingStorage(Engine.Storage.Preferences.Storage);
            return new WatchedReplay(replay, path, output, errors);
        }
        catch (ReplayFileException e)
        {
            refusal = e.Message;
            return null;
        }
    }

    // This executable again, with the worker option (the level report's workers, the editor's tap windows);
    // under "dotnet quarterturn.dll" the dll is passed on too. A single-file build has no assembly paths: the
    // dll is looked for beside the program.
    internal static System.Diagnostics.ProcessStartInfo ReportWorkerStart(string directory, string? metaPath)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath ?? "quarterturn")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(GameBridge).Assembly.GetName().Name + ".dll"));
        }
        start.ArgumentList.Add("--report-levels");
        start.ArgumentList.Add(directory);
        if (metaPath is not null)
        {
            start.ArgumentList.Add("--meta");
            start.ArgumentList.Add(metaPath);
        }
        start.ArgumentList.Add("--report-worker");
        return start;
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

/// <summary>A designer's run in the window: called once a frame, before the frame runs.</summary>
internal interface IDesignerRun : IDisposable
{
    void Apply();
}

/// <summary>--meta FILE / --level N in the window: the file watched and reloaded on save.</summary>
internal sealed class WatchRun(DesignerFileWatch watch) : IDesignerRun
{
    public void Apply() => watch.Apply();

    public void Dispose()
    {
    }
}

/// <summary>
/// --edit FILE: the level editor, fed the keys of the keyboard (read straight from the window, beside the
/// game's own input: arrows, digits and letters mean nothing to the game itself).
/// </summary>
internal sealed class WorkshopRun(LevelEditor editor) : IDesignerRun
{
    private readonly List<EditorKey> keys = [];

    public void Apply()
    {
        editor.Apply();
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        keys.Clear();
        Keys(keys, control);
        foreach (var key in keys)
        {
            editor.Handle(key);
        }
    }

    public void Dispose() => editor.Dispose();

    private static void Keys(List<EditorKey> keys, bool control)
    {
        if (Pressed(KeyboardKey.Left))
        {
            keys.Add(new(EditorAction.Previous));
        }
        if (Pressed(KeyboardKey.Right))
        {
            keys.Add(new(EditorAction.Next));
        }
        for (var code = 0; code < MetaFormat.StraightCount && code <= 9; code++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Zero + code) || Raylib.IsKeyPressed(KeyboardKey.Kp0 + code))
            {
                keys.Add(new(EditorAction.SetPiece, code));
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.T))
        {
            keys.Add(new(EditorAction.SetPiece, MetaFormat.TurnCode));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.D))
        {
            keys.Add(new(EditorAction.SetPiece, MetaFormat.TrapdoorTurnCode));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Insert) || Raylib.IsKeyPressed(KeyboardKey.A))
        {
            keys.Add(new(EditorAction.AddPiece));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.X))
        {
            keys.Add(new(EditorAction.RemovePiece));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
        {
            keys.Add(new(EditorAction.Speed, 1));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
        {
            keys.Add(new(EditorAction.Speed, -1));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Period))
        {
            keys.Add(new(EditorAction.Tries, 1));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Comma))
        {
            keys.Add(new(EditorAction.Tries, -1));
        }
        if (control && Raylib.IsKeyPressed(KeyboardKey.Z))
        {
            keys.Add(new(EditorAction.Undo));
        }
        if (control && Raylib.IsKeyPressed(KeyboardKey.Y))
        {
            keys.Add(new(EditorAction.Redo));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.S))
        {
            keys.Add(new(EditorAction.Save));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.P))
        {
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            keys.Add(new(shift ? EditorAction.PlayFromCursor : EditorAction.Play));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Q))
        {
            keys.Add(new(EditorAction.Quit));
        }
    }

    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}

/// <summary>
/// A replay watched in the window: once the game scene is up it is played there, its outcome line printed,
/// and the game quits. <see cref="Refused"/> tells the host that it could not be played.
/// </summary>
internal sealed class WatchedReplay(Replay replay, string path, TextWriter output, TextWriter errors) : IAutoplay
{
    private const string Refusal = "replay: ";

    private ReplayPlayback? playback;

    /// <summary>True when the replay did not fit this game (other levels) or did not end as recorded.</summary>
    public bool Refused { get; private set; }

    public void Apply()
    {
        if (playback || SceneManager.CurrentScene.name != GameConstants.GameSceneName)
        {
            return;
        }
        playback = ReplayPlayback.Attach(replay, line =>
        {
            Refused = line.StartsWith(Refusal, StringComparison.Ordinal);
            if (Refused)
            {
                errors.WriteLine($"quarterturn: --replay {path}: {line[Refusal.Length..]}");
            }
            else
            {
                output.WriteLine(line);
            }
        });
    }
}
