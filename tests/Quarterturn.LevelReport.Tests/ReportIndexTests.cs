using System.Diagnostics;
using System.Text.Json;
using Quarterturn.Engine.Hosting;
using Quarterturn.Game.App;

namespace Quarterturn.LevelReport.Tests;

/// <summary>The report's index.html, opened in a real browser: it loads without a console error, every picture and link resolves, the table sorts.</summary>
public sealed class ReportIndexTests : IDisposable
{
    private readonly MetaFiles files = new();

    public void Dispose()
    {
        EngineLoop.Reset();
        EventManager.UnAssignAllEvents();
        files.Dispose();
    }

    // Opens index.html in a frame of its own page and looks at it from there: the pictures, each link, the
    // first rows, then the rows after a click on a column's title, and after a second click.
    private const string CheckPage = """
        <!DOCTYPE html>
        <html><head><meta charset="utf-8"><title>check</title></head><body>
        <iframe id="frame" src="index.html" width="1400" height="900"></iframe>
        <pre id="result">pending</pre>
        <script>
        var frame = document.getElementById("frame");
        function load(url) {
          return new Promise(function (done) {
            if (/\.png$/.test(url)) {
              var image = new Image();
              image.onload = function () { done(image.naturalWidth > 0); };
              image.onerror = function () { done(false); };
              image.src = url;
            } else {
              var request = new XMLHttpRequest();
              request.open("GET", url, false);
              try { request.send(); done(request.responseText.length > 0); } catch (e) { done(false); }
            }
          });
        }
        function column(rows, index) { return rows.map(function (row) { return row.cells[index].getAttribute("data-value"); }); }
        frame.onload = function () {
          var page = frame.contentDocument;
          var result = { images: [], links: [] };
          var images = Array.prototype.slice.call(page.images);
          result.images = images.filter(function (i) { return !(i.complete && i.naturalWidth > 0); }).map(function (i) { return i.getAttribute("src"); });
          result.imageCount = images.length;
          var links = Array.prototype.slice.call(page.querySelectorAll("a[href]")).map(function (a) { return a.getAttribute("href"); });
          result.linkCount = links.length;
          var table = page.getElementById("levels");
          var rows = function () { return Array.prototype.slice.call(table.tBodies[0].rows); };
          result.first = column(rows(), 1);
          result.marks = column(rows(), 0);
          var heads = table.tHead.rows[0].cells;
          heads[8].click();
          result.byNarrowest = column(rows(), 8);
          heads[8].click();
          result.byNarrowestDown = column(rows(), 8);
          heads[1].click();
          result.byLevel = column(rows(), 1);
          Promise.all(links.map(load)).then(function (answers) {
            result.links = links.filter(function (l, i) { return !answers[i]; });
            document.getElementById("result").textContent = JSON.stringify(result);
          });
        };
        </script>
        </body></html>
        """;

    [ChromiumFact]
    public void The_index_page_loads_clean_every_picture_and_link_resolves_and_the_table_sorts()
    {
        // Level 1 is finished without a tap, so it is flagged; levels 0 and 2 have windows of their own.
        var meta = files.Write(6f, [2], [1], [2, 1]);
        var code = LevelReportCommand.Run(files.ReportDirectory, meta, worker: null, TextWriter.Null, TextWriter.Null, terminal: false);
        Assert.Equal(LevelReportCommand.Flagged, code);
        File.WriteAllText(Path.Combine(files.ReportDirectory, "check.html"), CheckPage);

        var (dom, console) = Chromium.DumpDom(Path.Combine(files.ReportDirectory, "check.html"));

        Assert.DoesNotContain("CONSOLE", console, StringComparison.Ordinal);
        var start = dom.IndexOf("<pre id=\"result\">", StringComparison.Ordinal) + "<pre id=\"result\">".Length;
        var json = System.Net.WebUtility.HtmlDecode(dom[start..dom.IndexOf("</pre>", start, StringComparison.Ordinal)]);
        Assert.NotEqual("pending", json);
        using var result = JsonDocument.Parse(json);
        var root = result.RootElement;
        string[] Values(string name) => root.GetProperty(name).EnumerateArray().Select(e => e.GetString() ?? "").ToArray();

        Assert.Empty(Values("images"));
        Assert.Equal(4, root.GetProperty("imageCount").GetInt32());
        Assert.Empty(Values("links"));
        Assert.Equal(5, root.GetProperty("linkCount").GetInt32());
        // The flagged level first and marked, then the others in order.
        Assert.Equal(["1", "0", "2"], Values("first"));
        Assert.Equal(["1", "0", "0"], Values("marks"));
        // Level 1 has no window: it stays last whichever way the windows are sorted.
        var ascending = Values("byNarrowest");
        Assert.Equal("", ascending[^1]);
        Assert.True(double.Parse(ascending[0], System.Globalization.CultureInfo.InvariantCulture) <= double.Parse(ascending[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal([ascending[1], ascending[0], ""], Values("byNarrowestDown"));
        Assert.Equal(["0", "1", "2"], Values("byLevel"));
    }

    [Fact]
    public void Flagged_levels_come_first_marked_and_names_are_escaped()
    {
        var meta = files.Write(6f, [2], [1]);
        LevelReportCommand.Run(files.ReportDirectory, meta, worker: null, TextWriter.Null, TextWriter.Null, terminal: false);
        var page = File.ReadAllText(Path.Combine(files.ReportDirectory, "index.html"));

        Assert.Contains("1 of 2 levels flagged", page, StringComparison.Ordinal);
        var flaggedRow = page.IndexOf("<tr class=\"flagged\">", StringComparison.Ordinal);
        var otherRow = page.IndexOf("<tr><td class=\"mark\"", StringComparison.Ordinal);
        Assert.True(flaggedRow > 0 && otherRow > flaggedRow, "the flagged level must come first");
        Assert.Contains("finished with no tap at all", page, StringComparison.Ordinal);
        Assert.Contains("<a href=\"level-001.png\"><img class=\"thumb\" src=\"level-001.png\"", page, StringComparison.Ordinal);
    }
}

/// <summary>The system's Chromium, headless; where it is missing the browser tests are skipped with one line.</summary>
internal static class Chromium
{
    public static string? Path { get; } = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    /// <summary>Loads the page, lets it run, and returns the page as it then stands and what the browser logged from its consoles.</summary>
    public static (string Dom, string Console) DumpDom(string page)
    {
        var start = new ProcessStartInfo(Path!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[]
        {
            "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--disable-extensions",
            "--allow-file-access-from-files", "--enable-logging=stderr", "--v=0", "--virtual-time-budget=10000",
            "--user-data-dir=" + System.IO.Path.Combine(System.IO.Path.GetDirectoryName(page)!, "browser-profile"),
            "--dump-dom", new Uri(page).AbsoluteUri,
        })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("chromium did not end within a minute");
        }
        // Only what the pages themselves logged counts; the browser's own chatter on a machine without a GPU does not.
        var console = string.Join('\n', error.Result.Split('\n').Where(l => l.Contains(":CONSOLE", StringComparison.Ordinal) || l.Contains("Uncaught", StringComparison.Ordinal)));
        return (output.Result, console);
    }
}

/// <summary>A test that needs the system's Chromium (scripts/test installs it where it can).</summary>
internal sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Path is null)
        {
            Skip = "chromium is not installed (scripts/test installs it where it can)";
        }
    }
}
