using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Tweening;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.UI;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.Game.World.Meta;

/// <summary>
/// A designer's run in the window (--meta FILE, --level N): once the game scene is up, the file's levels go
/// over the shipped ones and the chosen level is built. The file is then watched: saved again, it is checked
/// and the current level rebuilt in place from it; a file the game would refuse keeps the last good levels,
/// and its first problem stands at the top of the window until a good save.
/// </summary>
public sealed class DesignerFileWatch
{
    /// <summary>How often the file is looked at, in seconds of real time.</summary>
    public const double PollSeconds = 0.25;

    private readonly string? path;
    private readonly int? startLevel;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private DesignerLevels? levels;
    private GamePlayController? game;
    private DesignerLevels.ShippedRows? shipped;
    private (DateTime Written, long Length) loaded;
    private (DateTime Written, long Length) seen;
    private double nextPoll;
    private bool pending;
    private Text? notice;

    /// <summary>
    /// Watches <paramref name="path"/> (null: no file, only the level) whose first check, <paramref name="first"/>,
    /// was made before the window opened, and starts on <paramref name="startLevel"/> (null: the file's first level).
    /// </summary>
    public DesignerFileWatch(string? path, DesignerLevels? first, int? startLevel)
    {
        this.path = path;
        levels = first;
        this.startLevel = startLevel;
        if (path is not null)
        {
            loaded = seen = Stamp(path);
        }
    }

    /// <summary>The levels in force: the last good version of the file.</summary>
    public DesignerLevels? Levels => levels;

    /// <summary>The problem shown on screen, or null while the file in force is the one on disk.</summary>
    public string? Problem { get; private set; }

    /// <summary>True once the game scene has the file's levels.</summary>
    public bool Installed => game is not null;

    /// <summary>The game scene's gameplay controller once the game has loaded; null before. Plain lookups: nothing is made.</summary>
    internal static GamePlayController? LoadedGame()
    {
        var game = Find.ObjectOfType<GamePlayController>();
        var application = Find.ObjectOfType<ApplicationController>();
        return game is not null && application is not null && application.isGameLoaded ? game : null;
    }

    /// <summary>Called once a frame before the frame runs: sets the game up once, then looks at the file now and then.</summary>
    public void Apply()
    {
        if (LoadedGame() is not { } current)
        {
            return;
        }
        if (!ReferenceEquals(current, game))
        {
            // The game scene is new (the first one, or one loaded again): it has the shipped rows only.
            game = current;
            shipped = DesignerLevels.ShippedRows.Of(current);
            levels?.Install(current, shipped);
            var level = startLevel ?? (levels is { } l && l.Report.Levels.Count > 0 ? l.Report.Levels[0].levelId : current.levelController.CurrentLevel);
            current.levelController.CurrentLevel = Math.Clamp(level, 0, GameConstants.MaxLevels);
            RebuildInPlace(current);
            if (Problem is not null)
            {
                Show(Problem);
            }
            return;
        }
        if (path is null || clock.Elapsed.TotalSeconds < nextPoll)
        {
            if (pending && CanRebuild(current))
            {
                pending = false;
                RebuildInPlace(current);
            }
            return;
        }
        nextPoll = clock.Elapsed.TotalSeconds + PollSeconds;
        var stamp = Stamp(path);
        var settled = stamp == seen;
        seen = stamp;
        // An editor may write the file in several goes: it is read once it has stood still for one look.
        if (stamp == loaded || !settled)
        {
            return;
        }
        loaded = stamp;
        Reload(current);
    }

    /// <summary>Reads the file again now; the current level is rebuilt from it as soon as the game stands at a level's start or in play.</summary>
    public void Reload(GamePlayController current)
    {
        if (path is null)
        {
            return;
        }
        var next = DesignerLevels.FromFile(path, out var error);
        if (next is null)
        {
            Problem = error ?? "the file cannot be played";
            Log.Write("designer file refused, the last good one stays: " + Problem);
            Show(Problem);
            return;
        }
        levels = next;
        Problem = null;
        Hide();
        levels.Install(current, shipped);
        Log.Write($"designer file {path} read again: {next.Report.Levels.Count} levels");
        pending = true;
        if (CanRebuild(current))
        {
            pending = false;
            RebuildInPlace(current);
        }
    }

    // In the ride to the next level or on the level-end dialog the path is on its way elsewhere: the rebuild
    // waits for the next level's start (or play).
    private static bool CanRebuild(GamePlayController game) =>
        game.gameState == GameState.Start || GameController.Instance.viewController.isMainMenuOpen;

    /// <summary>
    /// The current level built again from the table in force, as a first try at its start: what ran on the
    /// last path is stopped, the path stays at its height, and the main menu opens over it.
    /// </summary>
    internal static void RebuildInPlace(GamePlayController game)
    {
        game.StopAllCoroutines();
        RoutineScheduler.StopAllOn(game.gameObject);
        // Only the runner's own moves (a fall, the ride up) go: the screens' fades must finish as they are.
        var container = GameRefs.Instance.playerRefs.playerContainer;
        Tweens.Kill(container);
        for (var i = 0; i < container.childCount; i++)
        {
            Tweens.Kill(container.GetChild(i));
        }
        game.gameState = GameState.End;
        GameConstants.rotateBridgeTime = 0.1f;
        var path = game.pathController;
        path.isBridgeRotating = false;
        path.SetStartPositionState(true);
        path.SetEndPositionState(true);
        path.SetFylingPlatformAtEnd();
        var player = game.playerController;
        var failures = Persistence.PlayerData.GameOverCount;
        // Puts the runner back at the start and lets go of its balloons; a rebuild is not a failure.
        player.GameOver();
        Persistence.PlayerData.GameOverCount = failures;
        player.SetCurrentSpeedModel();
        game.ResetPath();
        player.previousPlane = null;
        player.previousBridge = null;
        player.movingDirection = Vector3.UnitX;
        player.InitializeLevel();
        game.cameraController.InitializeLevel();
        var controller = GameController.Instance;
        if (!controller.viewController.isMainMenuOpen || controller.viewController.IsDialogOpen)
        {
            controller.ShowMainMenu();
        }
        var level = game.levelController.CurrentLevelModel;
        Log.Write($"level {level.levelId} built again: {level.levelLength} pieces");
    }

    private void Show(string problem)
    {
        if (!notice)
        {
            notice = MakeNotice();
        }
        notice!.text = Wrap("The file is refused; the last good one stays:\n" + problem, 52);
        notice.transform.parent!.gameObject.SetActive(true);
    }

    private void Hide()
    {
        if (notice)
        {
            notice!.transform.parent!.gameObject.SetActive(false);
        }
    }

    private static Text MakeNotice()
    {
        var canvas = Canvas.Create("DesignerNotice", sortingOrder: 1000);
        var panel = UiKit.Panel("Problem", canvas.transform, new Vector2(0f, -110f), new Vector2(620f, 200f), Palette.Coral, 18f, UiKit.Top);
        panel.raycastTarget = false;
        return UiKit.Label("Text", panel.transform, "", 20f, Palette.Card, Vector2.Zero, new Vector2(596f, 184f), alignment: TextAnchor.MiddleLeft);
    }

    /// <summary>The text cut into lines of at most <paramref name="width"/> characters, at spaces where it can.</summary>
    internal static string Wrap(string text, int width)
    {
        var result = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = 0;
            foreach (var word in paragraph.Split(' '))
            {
                var rest = word;
                while (rest.Length > 0)
                {
                    var room = line == 0 ? width : width - line - 1;
                    if (rest.Length <= room)
                    {
                        if (line > 0)
                        {
                            result.Append(' ');
                            line++;
                        }
                        result.Append(rest);
                        line += rest.Length;
                        rest = "";
                    }
                    else if (line > 0)
                    {
                        result.Append('\n');
                        line = 0;
                    }
                    else
                    {
                        // A word longer than a line is cut.
                        result.Append(rest, 0, width).Append('\n');
                        rest = rest[width..];
                    }
                }
            }
            result.Append('\n');
        }
        return result.ToString().TrimEnd('\n');
    }

    private static (DateTime Written, long Length) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return default;
        }
    }
}
