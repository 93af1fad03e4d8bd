using System.Globalization;
using System.Numerics;
using System.Text;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.UI;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.UI;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Workshop;

/// <summary>What a key does in the level editor.</summary>
public enum EditorAction
{
    /// <summary>The cursor one piece back.</summary>
    Previous,

    /// <summary>The cursor one piece on.</summary>
    Next,

    /// <summary>The piece under the cursor becomes the one of the given code.</summary>
    SetPiece,

    /// <summary>A copy of the piece under the cursor goes after it (a plain piece in an empty level).</summary>
    AddPiece,

    /// <summary>The piece under the cursor goes.</summary>
    RemovePiece,

    /// <summary>The level's difficulty row a quarter faster (by the given sign: +1 faster, -1 slower), start and end speed alike.</summary>
    Speed,

    /// <summary>The level's difficulty row one try more or fewer (by the given sign).</summary>
    Tries,

    Undo,
    Redo,
    Save,

    /// <summary>Plays the level from its start; the editor comes back when the runner finishes or falls.</summary>
    Play,

    /// <summary>Plays the level from the piece under the cursor on (the pieces before it left out), and comes back as <see cref="Play"/> does.</summary>
    PlayFromCursor,

    /// <summary>Leaves the editor; with unsaved changes only when asked twice.</summary>
    Quit,
}

/// <summary>One key of the editor: its action and, for <see cref="EditorAction.SetPiece"/>, the code, for speeds and tries the sign.</summary>
public readonly record struct EditorKey(EditorAction Action, int Value = 0);

/// <summary>
/// The level editor in the window (--edit FILE [--level N]): the level of a meta file built in the game's
/// own view, with a panel listing its pieces (the cursor on one), its speeds and tries and the window of
/// every tap (too narrow ones in red), worked out again after each edit away from the frame. Edits go
/// through a <see cref="LevelDocument"/>, so each is checked, undoable and saved in one step.
/// </summary>
public sealed class LevelEditor : IDisposable
{
    /// <summary>A tap window narrower than this is shown in red, as the level report flags it.</summary>
    public const float NarrowWindow = 0.25f;

    private readonly LevelDocument document;
    private readonly int levelId;
    private readonly TapWindowJob windows;
    private GamePlayController? game;
    private DesignerLevels.ShippedRows? shipped;
    private TapWindows? shown;
    private int cursor;
    private bool playing;
    private bool levelEnded;
    private double backAt;
    private bool quitAsked;
    private string status = "";
    private Text[]? lines;
    private GameObject? marks;
    private readonly Material windowMaterial = new("TapWindow", ShaderKind.Unlit) { color = Color.FromHex("#2FBF71") };
    private readonly Material narrowMaterial = new("NarrowTapWindow", ShaderKind.Unlit) { color = Color.FromHex("#E53935") };

    /// <summary>Edits <paramref name="levelId"/> of <paramref name="document"/>; the windows come from the worker <paramref name="workerStart"/> starts.</summary>
    public LevelEditor(LevelDocument document, int levelId, Func<string, string, System.Diagnostics.ProcessStartInfo> workerStart)
    {
        this.document = document;
        this.levelId = levelId;
        windows = new TapWindowJob(workerStart);
    }

    /// <summary>The document being edited.</summary>
    public LevelDocument Document => document;

    /// <summary>The piece the cursor is on.</summary>
    public int Cursor => cursor;

    /// <summary>True while the level is being played from the editor.</summary>
    public bool Playing => playing;

    /// <summary>The windows on show: those of the document as it stands, once worked out.</summary>
    public TapWindows? Windows => shown;

    /// <summary>Called once a frame before the frame runs.</summary>
    public void Apply()
    {
        if (DesignerFileWatch.LoadedGame() is not { } current)
        {
            return;
        }
        if (!ReferenceEquals(current, game))
        {
            game = current;
            shipped = DesignerLevels.ShippedRows.Of(current);
            lines = null;
            EventManager.OnLevelComplete -= LevelEnded;
            EventManager.OnGameOver -= LevelEnded;
            EventManager.OnLevelComplete += LevelEnded;
            EventManager.OnGameOver += LevelEnded;
            Rebuild();
            Log.Write($"editor: level {levelId} of {document.Path}, {Level().levelLength} pieces");
        }
        if (!playing && current.gameState == GameState.Start)
        {
            // Started from the game's own menu: played as from the editor's key.
            playing = true;
            levelEnded = false;
            SetPanel(false);
            SetMarks(false);
            Log.Write($"editor: playing level {levelId}");
        }
        if (playing && levelEnded && Time.realtimeSinceStartup >= backAt)
        {
            playing = false;
            levelEnded = false;
            Rebuild();
            Log.Write($"editor: back at level {levelId}");
        }
        if (windows.Take(document) is { } found)
        {
            shown = found;
            Log.Write("editor: windows " + WindowsText(found));
            MarkWindows(found);
            Show();
        }
    }

    /// <summary>Does what a key asks.</summary>
    public void Handle(EditorKey key)
    {
        if (game is null || (playing && key.Action != EditorAction.Quit))
        {
            return;
        }
        if (key.Action != EditorAction.Quit)
        {
            quitAsked = false;
        }
        var level = Level();
        string? refused = null;
        var edited = false;
        switch (key.Action)
        {
            case EditorAction.Previous:
                cursor = Math.Max(0, cursor - 1);
                break;
            case EditorAction.Next:
                cursor = Math.Min(Math.Max(0, level.levelLength - 1), cursor + 1);
                break;
            case EditorAction.SetPiece:
                refused = level.levelLength == 0 ? document.AddPiece(levelId, 0, key.Value) : document.ChangePiece(levelId, cursor, key.Value);
                edited = refused is null;
                break;
            case EditorAction.AddPiece:
                refused = document.AddPiece(levelId, level.levelLength == 0 ? 0 : cursor + 1, level.levelLength == 0 ? 0 : level.pathId[cursor]);
                if (refused is null && level.levelLength > 0)
                {
                    cursor++;
                }
                edited = refused is null;
                break;
            case EditorAction.RemovePiece:
                refused = document.RemovePiece(levelId, cursor);
                edited = refused is null;
                break;
            case EditorAction.Speed:
                refused = ChangeSpeed(0.25 * Math.Sign(key.Value));
                edited = refused is null;
                break;
            case EditorAction.Tries:
                refused = ChangeTries(Math.Sign(key.Value));
                edited = refused is null;
                break;
            case EditorAction.Undo:
                edited = document.Undo();
                refused = edited ? null : "nothing to undo";
                break;
            case EditorAction.Redo:
                edited = document.Redo();
                refused = edited ? null : "nothing to redo";
                break;
            case EditorAction.Save:
                refused = document.Save();
                status = refused ?? "saved " + document.Path;
                Log.Write("editor: " + status);
                break;
            case EditorAction.Play:
                Play(0);
                return;
            case EditorAction.PlayFromCursor:
                Play(cursor);
                return;
            case EditorAction.Quit:
                Quit();
                return;
        }
        if (refused is not null)
        {
            status = refused;
            Log.Write("editor: refused: " + refused);
        }
        else if (edited)
        {
            status = "";
            cursor = Math.Clamp(cursor, 0, Math.Max(0, Level().levelLength - 1));
            Rebuild();
            Log.Write($"editor: level {levelId} now {string.Join(',', Level().pathId)}");
        }
        Show();
    }

    public void Dispose()
    {
        EventManager.OnLevelComplete -= LevelEnded;
        EventManager.OnGameOver -= LevelEnded;
        windows.Dispose();
    }

    private LevelModel Level() => document.Level(levelId) ?? throw new InvalidOperationException($"level {levelId} is not in {document.Path}");

    private void LevelEnded()
    {
        if (playing)
        {
            levelEnded = true;
            // A moment to see how it went, then back to the editor.
            backAt = Time.realtimeSinceStartup + 1.5;
        }
    }

    private void Play(int from)
    {
        if (from > 0)
        {
            // The level as it goes on from the cursor, for this play only: the editor's rebuild afterwards puts
            // the document's level back.
            var level = Level();
            var rest = level.pathId[from..];
            game!.levelController.levelDict[levelId] = new LevelModel { levelId = levelId, levelSpeed = level.levelSpeed, levelLength = rest.Length, pathId = rest };
            DesignerFileWatch.RebuildInPlace(game);
        }
        playing = true;
        levelEnded = false;
        SetPanel(false);
        SetMarks(false);
        Log.Write(from > 0 ? $"editor: playing level {levelId} from piece {from}" : $"editor: playing level {levelId}");
        GameController.Instance.StartGame();
    }

    private void Quit()
    {
        if (document.IsDirty && !quitAsked)
        {
            quitAsked = true;
            status = "unsaved changes: S saves them, Q again leaves without saving";
            Log.Write("editor: " + status);
            Show();
            return;
        }
        Log.Write("editor: left" + (document.IsDirty ? " without saving" : ""));
        Application.Quit();
    }

    // The level built again from the document as it stands, the panel over it, and its windows asked for.
    private void Rebuild()
    {
        var current = game!;
        document.Levels.Install(current, shipped);
        current.levelController.CurrentLevel = levelId;
        DesignerFileWatch.RebuildInPlace(current);
        shown = null;
        EngineObject.Destroy(marks);
        marks = null;
        windows.Start(document, levelId);
        SetPanel(true);
        Show();
    }

    // Each tap's stretch on the path: where the runner may be when the tap comes, green, or red when too narrow.
    // The worker measures on a path at the origin, so the marks go on the path's own object, wherever it stands.
    private void MarkWindows(TapWindows found)
    {
        EngineObject.Destroy(marks);
        marks = new GameObject("TapWindowMarks", GameRefs.Instance.pathRefs.transform);
        foreach (var tap in found.Taps)
        {
            var material = tap.Seconds < NarrowWindow ? narrowMaterial : windowMaterial;
            // Along x first, then along z: a stretch round a corner keeps to the path.
            var corner = new Vector2(tap.To.X, tap.From.Y);
            Stretch(marks.transform, tap.From, corner, material);
            Stretch(marks.transform, corner, tap.To, material);
        }
    }

    private static void Stretch(Transform parent, Vector2 from, Vector2 to, Material material)
    {
        var length = Vector2.Distance(from, to);
        if (length < 0.05f)
        {
            return;
        }
        var middle = (from + to) / 2f;
        var alongX = MathF.Abs(to.X - from.X) >= MathF.Abs(to.Y - from.Y);
        var size = alongX ? new Vector3(length + 0.6f, 0.04f, 0.6f) : new Vector3(0.6f, 0.04f, length + 0.6f);
        Content.World.PieceBuilder.Visual(parent, "Stretch", new Vector3(middle.X, 0.05f, middle.Y), size, Engine.Rendering.MeshKind.Box, material);
    }

    private void SetMarks(bool visible)
    {
        if (marks)
        {
            marks!.SetActive(visible);
        }
    }

    private int DifficultyRow()
    {
        var rows = document.Levels.Report.SpeedRows;
        // The later row wins where two cover a level.
        for (var r = rows.Count - 1; r >= 0; r--)
        {
            if (rows[r].minLevel <= levelId && levelId <= rows[r].maxLevel)
            {
                return r;
            }
        }
        return -1;
    }

    private string? ChangeSpeed(double step)
    {
        var r = DifficultyRow();
        if (r < 0)
        {
            return $"level {levelId} has no difficulty row in the file";
        }
        var row = document.Levels.Report.SpeedRows[r];
        return document.SetDifficulty(r, MetaFormat.Difficulty.MaxSpeed, row.maxSpeed + step)
            ?? document.SetDifficulty(r, MetaFormat.Difficulty.MinSpeed, row.minSpeed + step);
    }

    private string? ChangeTries(int step)
    {
        var r = DifficultyRow();
        if (r < 0)
        {
            return $"level {levelId} has no difficulty row in the file";
        }
        return document.SetDifficulty(r, MetaFormat.Difficulty.NumberOfTries, document.Levels.Report.SpeedRows[r].numberOfTries + step);
    }

    private void SetPanel(bool visible)
    {
        if (lines is null || !lines[0])
        {
            lines = MakePanel();
        }
        lines[0].transform.parent!.gameObject.SetActive(visible);
    }

    private void Show()
    {
        if (lines is null || !lines[0])
        {
            return;
        }
        var level = Level();
        var pieces = new StringBuilder();
        for (var i = 0; i < level.pathId.Length; i++)
        {
            pieces.Append(i == cursor ? "[" : " ").Append(level.pathId[i].ToString(CultureInfo.InvariantCulture)).Append(i == cursor ? "]" : " ");
        }
        var r = DifficultyRow();
        var speeds = r < 0 ? "no difficulty row" : Speeds(document.Levels.Report.SpeedRows[r]);
        var piece = level.levelLength == 0 ? null : MetaFormat.Piece(level.pathId[cursor]);
        lines[0].text = string.Create(CultureInfo.InvariantCulture, $"EDITING level {levelId}{(document.IsDirty ? " (not saved)" : "")}: {level.levelLength} pieces");
        lines[1].text = DesignerFileWatch.Wrap(pieces.Length == 0 ? "(no pieces)" : pieces.ToString(), 56);
        lines[2].text = piece is null ? "" : DesignerFileWatch.Wrap($"piece {cursor}: {piece.Kind} - {piece.Builds}", 64);
        lines[3].text = speeds;
        lines[4].text = shown is null ? "tap windows: working them out..." : DesignerFileWatch.Wrap("tap windows: " + WindowsText(shown).Replace("  ", ", ", StringComparison.Ordinal), 70);
        lines[4].color = shown is not null && shown.Taps.Any(t => t.Seconds < NarrowWindow) ? Palette.Coral : Palette.Ink;
        lines[5].text = DesignerFileWatch.Wrap(status, 64);
        lines[6].text = "arrows move, 0-7 straight, T turn, D trapdoor, Ins/A add, Del/X remove,\n+/- speed, < > tries, Ctrl+Z undo, Ctrl+Y redo, S save, P play (Shift: from the cursor), Q quit";
    }

    private static string Speeds(PlayerSpeedModel row) => string.Create(CultureInfo.InvariantCulture,
        $"row {row.minLevel}-{row.maxLevel}: speed {row.minSpeed:0.##} to {row.maxSpeed:0.##}, slowest {row.minDecreasedSpeed:0.##}, tries {row.numberOfTries:0.##}");

    private static string WindowsText(TapWindows found)
    {
        if (found.Problem is not null)
        {
            return "not measured (" + found.Problem + ")";
        }
        if (found.Taps.Count == 0)
        {
            return "no tap needed, or the bot cannot finish it";
        }
        var text = new StringBuilder();
        foreach (var tap in found.Taps)
        {
            text.Append(CultureInfo.InvariantCulture, $"{tap.Index + 1}: {tap.Seconds:F2} s{(tap.Seconds < NarrowWindow ? " (too narrow)" : "")}  ");
        }
        return text.ToString().TrimEnd();
    }

    private static Text[] MakePanel()
    {
        var canvas = Canvas.Create("LevelEditor", sortingOrder: 900);
        var panel = UiKit.Panel("Panel", canvas.transform, new Vector2(0f, 170f), new Vector2(630f, 330f), Palette.Card, 16f, UiKit.Bottom);
        panel.raycastTarget = false;
        var heights = new[] { 24f, 64f, 40f, 24f, 44f, 40f, 44f };
        var sizes = new[] { 20f, 18f, 15f, 16f, 15f, 15f, 13f };
        var result = new Text[heights.Length];
        var y = 150f;
        for (var i = 0; i < heights.Length; i++)
        {
            y -= heights[i] / 2f;
            result[i] = UiKit.Label("Line" + i, panel.transform, "", sizes[i], Palette.Ink, new Vector2(0f, y), new Vector2(606f, heights[i]), alignment: TextAnchor.MiddleLeft);
            y -= heights[i] / 2f;
        }
        return result;
    }
}
