/*
 * Builds the report's HTML page in memory and returns it as UTF-8 bytes; nothing is written to
 * disk here. Page orders the levels and counts the flagged ones, then appends head, verdict,
 * chart, table and script in document order to one StringBuilder, which Cell and Seconds also
 * append to. Each table cell carries two values: the text to read and a data-value attribute,
 * which Script sorts by in the browser. Headings and cells are matched by position alone. The
 * chart and levels.csv are linked by bare file name, so the page has to lie in the same directory
 * as they do.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Quarterturn.LevelReport;

/// <summary>
/// DIR/index.html, the page a designer reads in one look: the verdict, the chart, and a table of every level
/// (flagged ones first and marked, each with its map as a thumbnail linking to the picture), sortable by any
/// column with a click. One file with nothing to fetch but the report's own pictures.
/// </summary>
internal static class ReportIndex
{
    /// <summary>
    /// An empty list of levels still gives a whole page, with a verdict over 0 levels and a table
    /// without rows. The flags are looked up by level id.
    /// </summary>
    public static byte[] Page(IReadOnlyList<LevelMeasure> levels, Dictionary<int, List<string>> flags, LevelTable table)
    {
        // True sorts above false when descending, so flagged levels come first; within both groups
        // the order is by level id. With 3 and 7 flagged out of 1 to 8, the rows run 3, 7, 1, 2,
        // 4, 5, 6, 8.
        var ordered = levels
            .OrderByDescending(l => IsFlagged(flags, l.levelId))
            .ThenBy(l => l.levelId)
            .ToList();
        var flaggedCount = levels.Count(l => IsFlagged(flags, l.levelId));
        // Only the file name is shown, not the directories before it. It can hold any character a
        // file name may, so it goes through Encode below.
        var source = table.BuiltIn ? "the shipped levels" : "the levels of " + Path.GetFileName(table.SourcePath ?? "the meta file");
        var html = new StringBuilder();
        // A raw literal without interpolation, so the braces of the CSS and its backslash escapes
        // reach the browser as typed. It does not end in a line break, hence the one appended
        // after it.
        html.Append("""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <title>Level report</title>
            <style>
            body { font-family: sans-serif; margin: 1.5em; color: #222; }
            h1 { font-size: 1.4em; }
            .verdict { font-size: 1.1em; }
            .verdict.bad { color: #b00020; }
            img.chart { max-width: 100%; border: 1px solid #ccc; }
            table { border-collapse: collapse; margin-top: 1em; }
            th, td { border: 1px solid #ccc; padding: 4px 8px; text-align: right; vertical-align: middle; }
            td.flags, th.flags { text-align: left; max-width: 32em; }
            th { background: #eee; cursor: pointer; user-select: none; }
            th[aria-sort="ascending"]::after { content: " \25B2"; }
            th[aria-sort="descending"]::after { content: " \25BC"; }
            tr.flagged { background: #fde8e8; }
            td.mark { color: #b00020; font-weight: bold; text-align: center; }
            img.thumb { width: 120px; height: 90px; object-fit: contain; background: #fff; }
            </style>
            </head>
            <body>
            """).Append('\n');
        html.Append("<h1>Level report: ").Append(Encode(source)).Append("</h1>\n");
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"verdict{(flaggedCount > 0 ? " bad" : "")}\">")
            .Append(flaggedCount == 0
                ? string.Create(CultureInfo.InvariantCulture, $"Nothing flagged in {levels.Count} levels.")
                : string.Create(CultureInfo.InvariantCulture, $"{flaggedCount} of {levels.Count} levels flagged; they stand first in the table, marked \u2691."))
            .Append("</p>\n");
        html.Append("<p><a href=\"difficulty.png\"><img class=\"chart\" src=\"difficulty.png\" alt=\"Tap windows and speed by level\"></a></p>\n");
        html.Append("<p>Click a column's title to sort by it (again: the other way). The table as text: <a href=\"levels.csv\">levels.csv</a>.</p>\n");
        html.Append("<table id=\"levels\">\n<thead><tr>");
        // Titles go out unencoded, which holds as long as Columns has no markup characters in it.
        foreach (var (title, kind) in Columns)
        {
            html.Append(CultureInfo.InvariantCulture, $"<th data-kind=\"{kind}\"{(title == "flags" ? " class=\"flags\"" : "")}>{title}</th>");
        }
        html.Append("</tr></thead>\n<tbody>\n");
        foreach (var level in ordered)
        {
            // A level missing from the dictionary and one with an empty list both count as not
            // flagged, the same rule as IsFlagged, so marks, order and verdict agree.
            var levelFlags = flags.TryGetValue(level.levelId, out var list) ? list : [];
            var flagged = levelFlags.Count > 0;
            html.Append(flagged ? "<tr class=\"flagged\">" : "<tr>");
            // The 1 or 0 makes the mark sortable: the first click on this column sorts ascending
            // and puts unflagged rows on top, the second brings the flagged ones back up.
            html.Append(CultureInfo.InvariantCulture, $"<td class=\"mark\" data-value=\"{(flagged ? 1 : 0)}\">{(flagged ? "\u2691" : "")}</td>");
            Cell(html, level.levelId.ToString(CultureInfo.InvariantCulture), level.levelId);
            if (level.hasMap)
            {
                var map = LevelReportCommand.MapName(level.levelId);
                html.Append(CultureInfo.InvariantCulture,
                    $"<td data-value=\"{level.levelId}\"><a href=\"{map}\"><img class=\"thumb\" src=\"{map}\" alt=\"map of level {level.levelId}\"></a></td>");
            }
            else
            {
                // The level id is the sort value with or without a picture, so sorting by map
                // gives level order.
                html.Append(CultureInfo.InvariantCulture, $"<td data-value=\"{level.levelId}\">no map</td>");
            }
            Cell(html, level.speed.ToString("F2", CultureInfo.InvariantCulture), level.speed);
            Cell(html, level.length.ToString(CultureInfo.InvariantCulture), level.length);
            Cell(html, level.bridges.ToString(CultureInfo.InvariantCulture), level.bridges);
            Cell(html, level.spikeBridges.ToString(CultureInfo.InvariantCulture), level.spikeBridges);
            Cell(html, level.windows.Count.ToString(CultureInfo.InvariantCulture), level.windows.Count);
            Seconds(html, level.Narrowest);
            Seconds(html, level.Median);
            // The time counts only when the bot finished the level; otherwise NaN leaves the cell
            // empty, and it sorts last.
            Seconds(html, level.botOutcome == Quarterturn.Game.Gameplay.Autoplay.LevelOutcome.Passed ? level.botSeconds : float.NaN);
            // Sorted by the number of flags, not by their wording.
            html.Append(CultureInfo.InvariantCulture, $"<td class=\"flags\" data-value=\"{levelFlags.Count}\">{Encode(string.Join("; ", levelFlags))}</td>");
            html.Append("</tr>\n");
        }
        html.Append("</tbody>\n</table>\n");
        // The script looks the table up as soon as it runs, so it must come after the table in the
        // page.
        html.Append(Script);
        html.Append("</body>\n</html>\n");
        return Encoding.UTF8.GetBytes(html.ToString());
    }

    /// <summary>
    /// The order here must match the order in which Page appends the cells of a row, since the
    /// script finds a cell by its column's index. Level has to stay at index 1: the script reads
    /// that column to break ties.
    /// </summary>
    private static readonly (string Title, string Kind)[] Columns =
    [
        ("\u2691", "number"), ("level", "number"), ("map", "number"), ("speed", "number"), ("pieces", "number"), ("bridges", "number"),
        ("spike bridges", "number"), ("taps", "number"), ("narrowest window (s)", "number"), ("median window (s)", "number"),
        ("bot time (s)", "number"), ("flags", "number"),
    ];

    // Sorting by the cells' data-value; an empty value (nothing measured) sorts after every number either way.
    private const string Script = """
        <script>
        (function () {
          var table = document.getElementById("levels");
          var body = table.tBodies[0];
          var heads = table.tHead.rows[0].cells;
          function value(row, column) {
            var text = row.cells[column].getAttribute("data-value");
            return text === null || text === "" ? null : parseFloat(text);
          }
          function sortBy(column) {
            var head = heads[column];
            var ascending = head.getAttribute("aria-sort") !== "ascending";
            for (var i = 0; i < heads.length; i++) { heads[i].removeAttribute("aria-sort"); }
            head.setAttribute("aria-sort", ascending ? "ascending" : "descending");
            var rows = Array.prototype.slice.call(body.rows);
            rows.sort(function (a, b) {
              var x = value(a, column), y = value(b, column);
              if (x === null && y === null) { return value(a, 1) - value(b, 1); }
              if (x === null) { return 1; }
              if (y === null) { return -1; }
              var order = ascending ? x - y : y - x;
              return order !== 0 ? order : value(a, 1) - value(b, 1);
            });
            rows.forEach(function (row) { body.appendChild(row); });
          }
          for (var i = 0; i < heads.length; i++) {
            heads[i].addEventListener("click", sortBy.bind(null, i));
          }
        })();
        </script>

        """;

    private static bool IsFlagged(Dictionary<int, List<string>> flags, int id) => flags.TryGetValue(id, out var list) && list.Count > 0;

    /// <summary>
    /// The text is written as it stands, so callers may pass only formatted numbers or text already
    /// encoded. The invariant culture keeps a point as decimal sign, which the script's parseFloat
    /// needs.
    /// </summary>
    private static void Cell(StringBuilder html, string text, double value) =>
        html.Append(CultureInfo.InvariantCulture, $"<td data-value=\"{value.ToString("R", CultureInfo.InvariantCulture)}\">{text}</td>");

    private static void Seconds(StringBuilder html, float value)
    {
        // NaN means nothing was measured; the empty data-value is what the script reads as null.
        if (float.IsNaN(value))
        {
            html.Append("<td data-value=\"\"></td>");
            return;
        }
        // The sort value keeps more digits than the text, so times that look alike still sort
        // properly: 1501 frames at 60 per second show as 25.02 and sort as 25.0167. Rounding also
        // drops the stray digits a float gains when widened to double.
        Cell(html, value.ToString("F2", CultureInfo.InvariantCulture), Math.Round(value, 4));
    }

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
