using System.Globalization;
using System.Text;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Workshop;

/// <summary>
/// A meta file open for editing: its pieces, speeds and tries changed one edit at a time, each edit checked
/// as the game checks the file (an edit the game would refuse is not made), with undo and redo. Only the
/// rows an edit touches are written anew; every other byte (header lines, line endings, number spellings)
/// stays as it was, so a file opened and saved unchanged comes out the same, byte for byte.
/// </summary>
public sealed class LevelDocument
{
    private readonly List<string> lines;
    private readonly List<string> endings;
    private readonly Stack<Edit> undo = new();
    private readonly Stack<Edit> redo = new();
    private string savedText;

    private LevelDocument(string path, List<string> lines, List<string> endings, DesignerLevels levels)
    {
        Path = path;
        this.lines = lines;
        this.endings = endings;
        Levels = levels;
        savedText = Text;
    }

    /// <summary>The file the document was opened from and is saved to.</summary>
    public string Path { get; }

    /// <summary>The document as the game reads it now: its rows, each with its line, and its warnings.</summary>
    public DesignerLevels Levels { get; private set; }

    /// <summary>Counts the changes (undo and redo too): whatever is worked out from the levels (tap windows, say) is stale once it moves.</summary>
    public int Version { get; private set; }

    /// <summary>True when the document differs from the file as last opened or saved.</summary>
    public bool IsDirty => Text != savedText;

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>The document's whole text.</summary>
    public string Text
    {
        get
        {
            var text = new StringBuilder();
            for (var i = 0; i < lines.Count; i++)
            {
                text.Append(lines[i]).Append(endings[i]);
            }
            return text.ToString();
        }
    }

    /// <summary>Opens the file at <paramref name="path"/>; null with one line saying why when it cannot be read or the game would not play it.</summary>
    public static LevelDocument? Open(string path, out string? error)
    {
        string text;
        try
        {
            text = SafeFile.ReadAllText(path, DesignerLevels.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--edit \"{path}\": cannot read the file ({e.Message})";
            return null;
        }
        return FromText(path, text, out error);
    }

    /// <summary>A document of <paramref name="text"/>, to be saved at <paramref name="path"/>; null with the reason when the game would not play it.</summary>
    public static LevelDocument? FromText(string path, string text, out string? error)
    {
        var levels = DesignerLevels.FromText(path, text, out error, "--edit");
        if (levels is null)
        {
            return null;
        }
        var (lines, endings) = Split(text);
        return new LevelDocument(path, lines, endings, levels);
    }

    /// <summary>The level <paramref name="levelId"/> as it stands; null when the document has no row for it.</summary>
    public LevelModel? Level(int levelId) => Levels.Report.Levels.Find(l => l.levelId == levelId);

    /// <summary>Puts a piece of <paramref name="code"/> at <paramref name="position"/> (the count of pieces: at the end); null when done, else why not.</summary>
    public string? AddPiece(int levelId, int position, int code) => EditLevel(levelId, codes =>
    {
        if (position < 0 || position > codes.Count)
        {
            return $"level {levelId} has {codes.Count} pieces; a piece goes at 0 to {codes.Count}";
        }
        if (!MetaFormat.IsPieceCode(code))
        {
            return $"{code} is not a piece code";
        }
        codes.Insert(position, code);
        return null;
    });

    /// <summary>Takes away the piece at <paramref name="position"/>; null when done, else why not.</summary>
    public string? RemovePiece(int levelId, int position) => EditLevel(levelId, codes =>
    {
        if (position < 0 || position >= codes.Count)
        {
            return $"level {levelId} has no piece at {position}";
        }
        codes.RemoveAt(position);
        return null;
    });

    /// <summary>Makes the piece at <paramref name="position"/> one of <paramref name="code"/>; null when done, else why not.</summary>
    public string? ChangePiece(int levelId, int position, int code) => EditLevel(levelId, codes =>
    {
        if (position < 0 || position >= codes.Count)
        {
            return $"level {levelId} has no piece at {position}";
        }
        if (!MetaFormat.IsPieceCode(code))
        {
            return $"{code} is not a piece code";
        }
        codes[position] = code;
        return null;
    });

    /// <summary>
    /// Sets one value of difficulty row <paramref name="row"/> (0 the first row of the file): a speed or the
    /// tries, one of <see cref="MetaFormat.Difficulty"/>'s columns; null when done, else why not.
    /// </summary>
    public string? SetDifficulty(int row, MetaColumn column, double value)
    {
        var rows = Levels.Report.SpeedRows;
        if (row < 0 || row >= rows.Count)
        {
            return $"there is no difficulty row {row}; the file has {rows.Count}";
        }
        var index = -1;
        for (var i = 0; i < MetaFormat.Difficulty.Columns.Count; i++)
        {
            if (MetaFormat.Difficulty.Columns[i] == column)
            {
                index = i;
            }
        }
        if (index < 0)
        {
            return $"{column.Name} is not a column of a difficulty row";
        }
        if (!column.Takes(value) || (column.WholeNumber && value != Math.Floor(value)))
        {
            return $"{column.Name} must be {column.Bounds}{(column.WholeNumber ? ", a whole number" : "")}";
        }
        var line = Levels.Report.SpeedRowLines[row] - 1;
        var cells = lines[line].Split(',');
        cells[index] = value.ToString("0.####", CultureInfo.InvariantCulture);
        return Apply(new Edit(line, lines[line], string.Join(',', cells)));
    }

    /// <summary>Takes back the last edit; false when there is none.</summary>
    public bool Undo()
    {
        if (undo.Count == 0)
        {
            return false;
        }
        var edit = undo.Pop();
        Put(edit.Line, edit.Before);
        redo.Push(edit);
        return true;
    }

    /// <summary>Makes again the last edit taken back; false when there is none.</summary>
    public bool Redo()
    {
        if (redo.Count == 0)
        {
            return false;
        }
        var edit = redo.Pop();
        Put(edit.Line, edit.After);
        undo.Push(edit);
        return true;
    }

    /// <summary>
    /// Writes the document to its file in one step (a new file renamed over the old one, never through a link
    /// at its name), after checking it once more; null when saved, else why not (the file on disk then stays as it was).
    /// </summary>
    public string? Save()
    {
        var text = Text;
        if (DesignerLevels.FromText(Path, text, out var error, "--edit") is null)
        {
            return error;
        }
        try
        {
            SafeFile.WriteAtomically(Path, Encoding.UTF8.GetBytes(text));
        }
        catch (IOException e)
        {
            return $"cannot save {Path} ({e.Message})";
        }
        savedText = text;
        return null;
    }

    // Rewrites the level's row with its codes changed by `change`, keeping the id and speed cells as written and
    // any cells past the codes.
    private string? EditLevel(int levelId, Func<List<int>, string?> change)
    {
        var index = Levels.Report.Levels.FindIndex(l => l.levelId == levelId);
        if (index < 0)
        {
            return $"the file has no level {levelId}";
        }
        var level = Levels.Report.Levels[index];
        var codes = new List<int>(level.pathId);
        var refused = change(codes);
        if (refused is not null)
        {
            return refused;
        }
        var line = Levels.Report.LevelRowLines[index] - 1;
        var cells = lines[line].Split(',');
        var row = new StringBuilder();
        row.Append(cells[0]).Append(',').Append(cells[1]).Append(',').Append(codes.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var code in codes)
        {
            row.Append(',').Append(code.ToString(CultureInfo.InvariantCulture));
        }
        for (var i = 3 + level.levelLength; i < cells.Length; i++)
        {
            row.Append(',').Append(cells[i]);
        }
        return Apply(new Edit(line, lines[line], row.ToString()));
    }

    // Makes the edit when the game would still play the file; otherwise the document stays as it was.
    private string? Apply(Edit edit)
    {
        if (edit.Before == edit.After)
        {
            return null;
        }
        lines[edit.Line] = edit.After;
        var checkedLevels = DesignerLevels.FromText(Path, Text, out var error, "--edit");
        if (checkedLevels is null)
        {
            lines[edit.Line] = edit.Before;
            return error;
        }
        Levels = checkedLevels;
        Version++;
        undo.Push(edit);
        redo.Clear();
        return null;
    }

    private void Put(int line, string content)
    {
        lines[line] = content;
        // What was accepted once is accepted again: undo and redo only go back to checked states.
        Levels = DesignerLevels.FromText(Path, Text, out _, "--edit") ?? Levels;
        Version++;
    }

    // The lines and what ended each (LF, CR LF, CR, or nothing for a last line without one), as the game cuts them.
    private static (List<string> Lines, List<string> Endings) Split(string text)
    {
        var lines = new List<string>();
        var endings = new List<string>();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] is '\n' or '\r')
            {
                lines.Add(text[start..i]);
                var crlf = text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n';
                endings.Add(crlf ? "\r\n" : text[i].ToString());
                if (crlf)
                {
                    i++;
                }
                start = i + 1;
            }
        }
        if (start < text.Length)
        {
            lines.Add(text[start..]);
            endings.Add("");
        }
        return (lines, endings);
    }

    private readonly record struct Edit(int Line, string Before, string After);
}
