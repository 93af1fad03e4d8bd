/*
 * Turns the comma-separated meta text into a report of level and speed rows, each with its line
 * number, plus the problems found. Parse puts a fresh report into static fields and RunSections
 * walks the text, sending each data row to the handler registered for its section. The handlers
 * convert the cells and pass a model to Deliver, which finds the report through those static
 * fields; outside a parse it sends the row straight to the gameplay controller instead. A bad row
 * becomes a problem in the report and reading goes on, so one pass can report several bad rows.
 */
using Quarterturn.Game.Gameplay;
using Quillon.Utils;

namespace Quarterturn.Game.World.Meta;

public static partial class MetaLoader
{
    /// <summary>
    /// Compared exactly and untrimmed with a line's first field, so "[END],,," from a spreadsheet
    /// closes a section but " [END]" does not.
    /// </summary>
    private const string EndMarker = "[END]";
    private const string LevelSection = "[LEVEL DATA]";
    private const string DifficultySection = "[DIFFICULTY]";

    /// <summary>The known sections and their row handlers.</summary>
    public static readonly Dictionary<string, Action<string[]>> AllMetaTables = new(StringComparer.Ordinal)
    {
        [LevelSection] = LoadLevelData,
        [DifficultySection] = LoadSpeedVariations,
    };

    // The report the row handlers fill while a parse runs, and the line being parsed.
    private static MetaFileReport? parsing;
    /// <summary>
    /// Level id to the line of its first accepted row, for the duplicate check. Set and restored
    /// together with the report, so it is non-null whenever that is.
    /// </summary>
    private static Dictionary<int, int>? levelLines;
    private static int parsingLine;

    /// <summary>The report of the last <see cref="LoadDataUsingCSV"/>.</summary>
    public static MetaFileReport? LastReport { get; private set; }

    /// <summary>
    /// The section parser: true when the file was complete (exactly one run of rows of each known section)
    /// and every row was read. The rows are kept in <see cref="LastReport"/>, not handed on.
    /// </summary>
    public static bool LoadDataUsingCSV(string data)
    {
        LastReport = Parse(data);
        return LastReport.Accepted;
    }

    /// <summary>
    /// Row handler of "[LEVEL DATA]": id, speed, length and that many piece codes. Throws
    /// <see cref="FormatException"/> for a bad cell or a row shorter than its length.
    /// </summary>
    public static void LoadLevelData(string[] elements)
    {
        if (elements.Length < 3)
        {
            throw new FormatException($"a level row needs an id, a speed and a length; found {elements.Length} fields");
        }
        var model = new LevelModel
        {
            levelId = Utility.ToInt(elements[0]),
            levelSpeed = Utility.ToFloat(elements[1]),
            levelLength = Utility.ToInt(elements[2]),
        };
        // A negative length would pass the comparison below, since no field count is lower, and
        // then fail at the array allocation with a message that names no level.
        if (model.levelLength < 0)
        {
            throw new FormatException($"level {model.levelId} has the length {model.levelLength}, below 0");
        }
        // Compared without adding to the length, which overflows for lengths near int.MaxValue.
        if (elements.Length - 3 < model.levelLength)
        {
            throw new FormatException($"level {model.levelId} has the length {model.levelLength} but only {elements.Length - 3} piece codes");
        }
        model.pathId = new int[model.levelLength];
        for (var i = 0; i < model.levelLength; i++)
        {
            model.pathId[i] = Utility.ToInt(elements[3 + i]);
        }
        // Delivered only once every cell is converted, so a row with a bad cell leaves nothing in
        // the report. A duplicate level throws here, which also skips the count of extra cells.
        Deliver(model);
        if (parsing is not null)
        {
            // A spreadsheet pads short rows with empty cells; only cells that hold something are worth a word.
            var past = 0;
            // For "7,0,2,0,101,3,," the length 2 takes the codes 0 and 101; counting starts at
            // index 5, finds "3" and passes over the two empty cells, giving 1.
            for (var i = 3 + model.levelLength; i < elements.Length; i++)
            {
                if (!string.IsNullOrWhiteSpace(elements[i]))
                {
                    past++;
                }
            }
            if (past > 0)
            {
                parsing.LevelRowsPastLength[parsingLine] = past;
            }
        }
    }

    /// <summary>
    /// Row handler of "[DIFFICULTY]": first and last level, start and end speed, tries, lowest decreased
    /// speed. Throws <see cref="FormatException"/> for a bad cell or fewer than 6 fields.
    /// </summary>
    public static void LoadSpeedVariations(string[] elements)
    {
        if (elements.Length < 6)
        {
            throw new FormatException($"a difficulty row needs 6 fields; found {elements.Length}");
        }
        var model = new PlayerSpeedModel
        {
            minLevel = Utility.ToInt(elements[0]),
            maxLevel = Utility.ToInt(elements[1]),
            minSpeed = Utility.ToFloat(elements[2]),
            maxSpeed = Utility.ToFloat(elements[3]),
            numberOfTries = Utility.ToFloat(elements[4]),
            minDecreasedSpeed = Utility.ToFloat(elements[5]),
        };
        Deliver(model);
    }

    /// <summary>Runs the section parser over a whole text, without handing anything on.</summary>
    internal static MetaFileReport Parse(string data)
    {
        var report = new MetaFileReport();
        // The previous values are put back even when the run throws (a null text does), so a
        // handler called later on its own doesn't write into a finished report.
        var outerReport = parsing;
        var outerLines = levelLines;
        parsing = report;
        levelLines = new Dictionary<int, int>();
        try
        {
            RunSections(data, report);
        }
        finally
        {
            parsing = outerReport;
            levelLines = outerLines;
        }
        return report;
    }

    /// <summary>
    /// The outer loop takes one line as a section marker; the inner loop takes the next as the
    /// column header and the rest as rows, up to the end marker or the end of the text. Rows under
    /// an unknown marker are skipped without a problem.
    /// </summary>
    private static void RunSections(string data, MetaFileReport report)
    {
        using var reader = new StringReader(data);
        var line = 0;
        var lastHandled = "";
        var runs = new List<(string Name, int Line)>(2);
        var markers = new List<(string Name, int Line)>(2);
        var knownHeaders = new List<(string Name, int Line, int MarkerLine, string MarkerName)>();
        string? text;
        while ((text = reader.ReadLine()) is not null)
        {
            line++;
            var section = FirstField(text);
            var markerLine = line;
            markers.Add((section, line));
            // Lines count from 1, so 0 means not seen yet and the first marker of a section keeps
            // its place.
            if (section == LevelSection && report.LevelSectionLine == 0)
            {
                report.LevelSectionLine = line;
            }
            if (section == DifficultySection && report.DifficultySectionLine == 0)
            {
                report.DifficultySectionLine = line;
            }
            var header = true;
            while ((text = reader.ReadLine()) is not null)
            {
                line++;
                var fields = text.Split(',');
                if (fields[0] == EndMarker)
                {
                    break;
                }
                if (header)
                {
                    if (AllMetaTables.ContainsKey(fields[0]))
                    {
                        knownHeaders.Add((fields[0], line, markerLine, section));
                    }
                }
                else if (AllMetaTables.TryGetValue(section, out var handler))
                {
                    // A run starts at a data row, not at a marker: a section with only a header
                    // gives none, and two blocks of the same section in a row count as one. It is
                    // noted before the handler is called, so a section whose rows all fail still
                    // counts as present.
                    if (section != lastHandled)
                    {
                        runs.Add((section, line));
                        lastHandled = section;
                    }
                    parsingLine = line;
                    try
                    {
                        handler(fields);
                    }
                    catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
                    {
                        report.Add(line, e.Message);
                    }
                }
                header = false;
            }
        }
        report.LineCount = line;
        if (runs.Count != AllMetaTables.Count)
        {
            ExplainIncompleteFile(report, runs, markers, knownHeaders);
        }
    }

    /// <summary>
    /// Names the cause when the number of runs is wrong: first sections that come back after
    /// another one, then each known section without a run, by the most specific reason that fits.
    /// </summary>
    private static void ExplainIncompleteFile(
        MetaFileReport report,
        List<(string Name, int Line)> runs,
        List<(string Name, int Line)> markers,
        List<(string Name, int Line, int MarkerLine, string MarkerName)> knownHeaders)
    {
        var before = report.Problems.Count;
        for (var i = 1; i < runs.Count; i++)
        {
            // Searches only the runs before this one: level, difficulty, level reports the third.
            if (runs.FindIndex(0, i, r => r.Name == runs[i].Name) >= 0)
            {
                report.Add(runs[i].Line, $"rows of {runs[i].Name} again after {runs[i - 1].Name}; each section may come only once");
            }
        }
        foreach (var name in AllMetaTables.Keys)
        {
            if (runs.Exists(r => r.Name == name))
            {
                continue;
            }
            var misread = knownHeaders.Find(h => h.Name == name);
            if (misread.Name is not null)
            {
                var where = misread.MarkerName.Length == 0
                    ? $"line {misread.MarkerLine} is blank where a section marker belongs"
                    : $"line {misread.MarkerLine} (\"{misread.MarkerName}\") was taken as the section marker";
                report.Add(misread.Line, $"{name} was read as a header line because {where}; nothing may stand between an [END] line and the next marker");
                continue;
            }
            var marker = markers.Find(m => m.Name == name);
            if (marker.Name is not null)
            {
                report.Add(marker.Line, $"section {name} has no data rows");
                continue;
            }
            report.Add(report.LineCount, $"section {name} is missing");
        }
        if (report.Problems.Count == before)
        {
            report.Add(report.LineCount, "Invalid or incomplete file");
        }
    }

    private static string FirstField(string line)
    {
        var comma = line.IndexOf(',', StringComparison.Ordinal);
        return comma < 0 ? line : line[..comma];
    }

    private static void Deliver(LevelModel model)
    {
        if (parsing is null)
        {
            // Called on its own (not from a parse): the row goes straight on, as rows always did.
            if (!unitTesting)
            {
                GamePlayController.Instance.AddLevelData(model);
            }
            return;
        }
        // The throw is caught in RunSections and becomes a problem on the repeated row's line; the
        // first row stays.
        if (levelLines!.TryGetValue(model.levelId, out var first))
        {
            throw new ArgumentException($"level {model.levelId} again (first on line {first})");
        }
        levelLines[model.levelId] = parsingLine;
        // Both lists grow together, because CheckLevels pairs a row with its line by index.
        parsing.Levels.Add(model);
        parsing.LevelRowLines.Add(parsingLine);
    }

    private static void Deliver(PlayerSpeedModel model)
    {
        if (parsing is null)
        {
            if (!unitTesting)
            {
                GamePlayController.Instance.AddSpeedVariationData(model);
            }
            return;
        }
        // Rows with overlapping level ranges are all kept, in file order; as with levels, row and
        // line share an index.
        parsing.SpeedRows.Add(model);
        parsing.SpeedRowLines.Add(parsingLine);
    }
}
