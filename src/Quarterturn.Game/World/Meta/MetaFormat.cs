using System.Globalization;
using System.Text;

namespace Quarterturn.Game.World.Meta;

/// <summary>What a piece code makes of its place on the path.</summary>
public enum PieceKind
{
    /// <summary>A straight patch running on in the current direction.</summary>
    Straight,

    /// <summary>A regular turn: one of the corner templates of its side, drawn at random at every build.</summary>
    Turn,

    /// <summary>A trapdoor turn: the special corner of its side, with a spike bridge before and after the corner.</summary>
    TrapdoorTurn,
}

/// <summary>One piece code of a level row and what the path builder makes of it.</summary>
/// <param name="Code">The code as written in the row (for trapdoor turns, the lowest such code).</param>
/// <param name="Kind">Straight, turn or trapdoor turn; turns alternate left and right, starting left.</param>
/// <param name="Builds">The slots of the piece in walking order, as a designer reads them.</param>
/// <param name="BridgesInLine">Rotating bridges that lie in line with the path before the first tap.</param>
/// <param name="BridgesAcross">Rotating bridges that lie across the path before the first tap.</param>
/// <param name="Gem">True when the piece carries a gem.</param>
/// <param name="Balloon">True when the piece carries a balloon.</param>
public sealed record PieceCode(int Code, PieceKind Kind, string Builds, int BridgesInLine, int BridgesAcross, bool Gem, bool Balloon);

/// <summary>One column of a meta file table with the values the game takes in it.</summary>
/// <param name="Column">Field number, 0 first.</param>
/// <param name="Name">The column's name, as in the header line the game ships.</param>
/// <param name="WholeNumber">True for an integer column (a fraction is cut off: 12.9 reads as 12).</param>
/// <param name="Min">Lowest value taken.</param>
/// <param name="Max">Highest value taken.</param>
/// <param name="ZeroAllowed">True when 0 (an empty cell, or "-") is taken besides <paramref name="Min"/> to <paramref name="Max"/>.</param>
/// <param name="Meaning">What the game does with it.</param>
public sealed record MetaColumn(int Column, string Name, bool WholeNumber, double Min, double Max, bool ZeroAllowed, string Meaning)
{
    /// <summary>True when <paramref name="value"/> lies in the column's bounds; NaN never does.</summary>
    public bool Takes(double value) => (ZeroAllowed && value == 0) || (value >= Min && value <= Max);

    /// <summary>The bounds in a few words: "0, or 1 to 60".</summary>
    public string Bounds => ZeroAllowed && Min > 0 ? $"0, or {Number(Min)} to {Number(Max)}" : $"{Number(Min)} to {Number(Max)}";

    internal static string Number(double value) => value.ToString("G7", CultureInfo.InvariantCulture);
}

/// <summary>
/// The meta file's format, said once: every piece code and every column of both tables with its bounds.
/// The check of a meta file takes its bounds from here, and the designers' page of the levels prints these
/// tables (a test keeps the page and this file alike).
/// </summary>
public static class MetaFormat
{
    /// <summary>Piece code of a regular turn.</summary>
    public const int TurnCode = 101;

    /// <summary>Lowest piece code of a trapdoor turn; every code above it builds the same trapdoor turn.</summary>
    public const int TrapdoorTurnCode = 102;

    /// <summary>Most pieces a level may have: a long level still builds in a blink and plays smoothly.</summary>
    public const int MaxLevelLength = 1000;

    /// <summary>Lowest speed of the runner in a difficulty row (units per second).</summary>
    public const float MinRunnerSpeed = 1f;

    /// <summary>Highest speed of the runner, and of a level row's own speed.</summary>
    public const float MaxRunnerSpeed = 60f;

    /// <summary>Most tries a difficulty row may spread its slow-down over.</summary>
    public const float MaxTries = 1000f;

    /// <summary>Highest level id a difficulty row may name.</summary>
    public const int MaxRowLevel = 1_000_000;

    /// <summary>Every piece code, straight pieces by code, then the turn, then the trapdoor turn.</summary>
    public static readonly IReadOnlyList<PieceCode> Pieces =
    [
        new(0, PieceKind.Straight, "plane, plane", 0, 0, Gem: false, Balloon: true),
        new(1, PieceKind.Straight, "plane, bridge in line, plane", 1, 0, Gem: false, Balloon: false),
        new(2, PieceKind.Straight, "plane, bridge across, plane", 0, 1, Gem: true, Balloon: false),
        new(3, PieceKind.Straight, "plane, bridge in line, plane, bridge in line, plane", 2, 0, Gem: false, Balloon: true),
        new(4, PieceKind.Straight, "plane, bridge across, plane, plane, bridge in line, plane", 1, 1, Gem: true, Balloon: true),
        new(5, PieceKind.Straight, "plane, bridge in line, plane, plane, bridge across, plane", 1, 1, Gem: false, Balloon: true),
        new(6, PieceKind.Straight, "plane, bridge across, plane, bridge across, plane", 0, 2, Gem: true, Balloon: false),
        new(7, PieceKind.Straight, "plane, bridge in line, plane, plane, bridge across, plane, bridge across, plane", 1, 2, Gem: true, Balloon: true),
        new(TurnCode, PieceKind.Turn, "a corner with one bridge (in line or across) or none, drawn at random from three", 0, 0, Gem: false, Balloon: false),
        new(TrapdoorTurnCode, PieceKind.TrapdoorTurn, "plane, trapdoor, corner, plane, trapdoor, plane (one trapdoor shut, the other open; a tap swaps them)", 0, 0, Gem: false, Balloon: false),
    ];

    /// <summary>Number of straight pieces: codes 0 to this minus one.</summary>
    public static int StraightCount { get; } = CountStraight();

    /// <summary>The columns of a "[LEVEL DATA]" row; the piece codes follow in columns 3 on.</summary>
    public static class Level
    {
        /// <summary>Column 0: the level's number.</summary>
        public static readonly MetaColumn LevelId = new(0, "levelId", true, int.MinValue, int.MaxValue, false,
            "the level's number; every level from 0 to 99 needs a row, once (a row for another number is kept but never played)");

        /// <summary>Column 1: a speed the game stores and never uses.</summary>
        public static readonly MetaColumn LevelSpeed = new(1, "levelSpeed", false, MinRunnerSpeed, MaxRunnerSpeed, true,
            "stored and never used: the runner's speed comes from the [DIFFICULTY] rows, so anything but 0 draws a warning");

        /// <summary>Column 2: how many piece codes follow.</summary>
        public static readonly MetaColumn LevelLength = new(2, "levelLength", true, 0, MaxLevelLength, false,
            "how many pieces the path has; that many piece codes follow, and further cells draw a warning");

        /// <summary>Columns 3 on: the piece codes.</summary>
        public static readonly MetaColumn PathIds = new(3, "pathIds", true, 0, int.MaxValue, false,
            "one piece code per piece, in walking order (see the piece codes)");

        /// <summary>All columns of a level row, in file order.</summary>
        public static readonly IReadOnlyList<MetaColumn> Columns = [LevelId, LevelSpeed, LevelLength, PathIds];
    }

    /// <summary>The columns of a "[DIFFICULTY]" row.</summary>
    public static class Difficulty
    {
        /// <summary>Column 0: first level of the range.</summary>
        public static readonly MetaColumn MinLevel = new(0, "minLevel", true, 0, MaxRowLevel, false, "first level of the range");

        /// <summary>Column 1: last level of the range.</summary>
        public static readonly MetaColumn MaxLevel = new(1, "maxLevel", true, 0, MaxRowLevel, false,
            "last level of the range, inclusive, not below minLevel; where two rows cover a level, the later row wins");

        /// <summary>Column 2: the runner's speed at the first level of the range.</summary>
        public static readonly MetaColumn MinSpeed = new(2, "minSpeed", false, MinRunnerSpeed, MaxRunnerSpeed, false, "the runner's speed (units per second) the range starts from");

        /// <summary>Column 3: the runner's speed at the last level of the range.</summary>
        public static readonly MetaColumn MaxSpeed = new(3, "maxSpeed", false, MinRunnerSpeed, MaxRunnerSpeed, false,
            "the runner's speed at the last level of the range; the levels of the range step evenly up to it from minSpeed");

        /// <summary>Column 4: the failures over which the speed is lowered.</summary>
        public static readonly MetaColumn NumberOfTries = new(4, "numberOfTries", false, double.Epsilon, MaxTries, false,
            "each failure on a level slows the runner by its speed above minSpeed over this number, down to minSpeed after this many failures");

        /// <summary>Column 5: the lowest speed repeated failures bring the runner down to.</summary>
        public static readonly MetaColumn MinDecreasedSpeed = new(5, "minDecreasedSpeed", false, MinRunnerSpeed, MaxRunnerSpeed, false,
            "the floor of that slow-down: the runner is never slowed below it");

        /// <summary>All columns of a difficulty row, in file order.</summary>
        public static readonly IReadOnlyList<MetaColumn> Columns = [MinLevel, MaxLevel, MinSpeed, MaxSpeed, NumberOfTries, MinDecreasedSpeed];
    }

    /// <summary>True for a code the path builder has a piece for: a straight piece, a turn, or a trapdoor turn (102 and above).</summary>
    public static bool IsPieceCode(int code) => (code >= 0 && code < StraightCount) || code >= TurnCode;

    /// <summary>The piece a code builds; every code from 102 up builds the trapdoor turn. Null for a code that builds nothing.</summary>
    public static PieceCode? Piece(int code)
    {
        if (!IsPieceCode(code))
        {
            return null;
        }
        return code < TurnCode ? Pieces[code] : code == TurnCode ? Pieces[StraightCount] : Pieces[StraightCount + 1];
    }

    /// <summary>The tables of the format as Markdown, as the designers' page shows them.</summary>
    public static string MarkdownTables()
    {
        var text = new StringBuilder();
        text.Append("| code | piece | builds | bridges in line | bridges across | gem | balloon |\n");
        text.Append("| --- | --- | --- | --- | --- | --- | --- |\n");
        foreach (var piece in Pieces)
        {
            var code = piece.Kind == PieceKind.TrapdoorTurn ? $"{piece.Code} and above" : piece.Code.ToString(CultureInfo.InvariantCulture);
            var kind = piece.Kind switch
            {
                PieceKind.Straight => "straight",
                PieceKind.Turn => "turn",
                _ => "trapdoor turn",
            };
            text.Append(CultureInfo.InvariantCulture,
                $"| {code} | {kind} | {piece.Builds} | {piece.BridgesInLine} | {piece.BridgesAcross} | {YesNo(piece.Gem)} | {YesNo(piece.Balloon)} |\n");
        }
        text.Append('\n');
        AppendColumns(text, "[LEVEL DATA]", Level.Columns);
        text.Append('\n');
        AppendColumns(text, "[DIFFICULTY]", Difficulty.Columns);
        return text.ToString();
    }

    private static void AppendColumns(StringBuilder text, string section, IReadOnlyList<MetaColumn> columns)
    {
        text.Append(CultureInfo.InvariantCulture, $"| {section} column | name | values | meaning |\n");
        text.Append("| --- | --- | --- | --- |\n");
        foreach (var column in columns)
        {
            var number = column == Level.PathIds ? "3 on" : column.Column.ToString(CultureInfo.InvariantCulture);
            text.Append(CultureInfo.InvariantCulture, $"| {number} | `{column.Name}` | {Values(column)} | {column.Meaning} |\n");
        }
    }

    private static string Values(MetaColumn column)
    {
        if (column == Level.LevelId)
        {
            return "whole number";
        }
        if (column == Level.PathIds)
        {
            return $"0 to {StraightCount - 1}, {TurnCode}, {TrapdoorTurnCode} and above";
        }
        if (column == Difficulty.NumberOfTries)
        {
            return $"above 0, at most {MetaColumn.Number(column.Max)}";
        }
        return (column.WholeNumber ? "whole number, " : "") + column.Bounds;
    }

    private static string YesNo(bool value) => value ? "yes" : "no";

    private static int CountStraight()
    {
        var count = 0;
        foreach (var piece in Pieces)
        {
            if (piece.Kind == PieceKind.Straight)
            {
                count++;
            }
        }
        return count;
    }
}
