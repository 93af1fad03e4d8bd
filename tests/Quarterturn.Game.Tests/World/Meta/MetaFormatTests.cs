/*
 * Holds MetaFormat's description of piece codes and column bounds to what the rest of the program
 * does with them. One group of tests instantiates the patch templates and compares what they
 * contain with MetaFormat.Piece; another compares MetaFormat.MarkdownTables with the text between
 * two markers in docs/levels.md. The last group builds whole level files as text through MetaText
 * and passes them to MetaLoader.Check, and in one case through a file on disk to
 * MetaValidation.Run. A change of the format therefore has to reach the templates, the page and
 * the checker together, or a test here fails.
 */
using System.Globalization;
using Quarterturn.Game.Content.World;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Meta;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Tests.World.Meta;

/// <summary>The format table: the same as the templates build, the same as the designers' page says, and the bounds the check holds to.</summary>
public sealed class MetaFormatTests : IDisposable
{
    /// <summary>
    /// Both markers must stand in docs/levels.md character for character, since the page test finds
    /// them by ordinal search and takes what lies between them as the tables.
    /// </summary>
    private const string TablesStart = "<!-- format tables: made from MetaFormat.MarkdownTables(); a test keeps them alike -->";
    private const string TablesEnd = "<!-- end of format tables -->";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this is set up and disposed
    /// around every one, though only the warnings test writes into its Root.
    /// </summary>
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    [Fact]
    public void Every_straight_code_says_what_its_template_builds()
    {
        // A straight's code is its index in this array. With the length pinned to StraightCount
        // first, the loop covers each straight code and Piece should not return null inside it.
        var straights = PatchTemplates.Straights();
        Assert.Equal(straights.Length, MetaFormat.StraightCount);
        for (var code = 0; code < straights.Length; code++)
        {
            var piece = MetaFormat.Piece(code)!;
            var root = straights[code].Instantiate();
            var patch = root.GetComponent<PatchModel>()!;
            var (bridges, across) = PatchTemplates.StraightBridges(code);
            // Builds names one slot per plane or bridge, separated by a comma and a space, so the
            // number of parts must equal the planes and bridges of the built patch together.
            var slots = piece.Builds.Split(", ");
            Assert.Equal(PieceKind.Straight, piece.Kind);
            // StraightBridges returns the total first and the bridges across second, while the
            // piece keeps those in line and those across apart. A piece with two in line and one
            // across must match (3, 1).
            Assert.Equal((bridges, across), (piece.BridgesInLine + piece.BridgesAcross, piece.BridgesAcross));
            Assert.Equal(patch.allPlanes.Length + patch.bridges.Length, slots.Length);
            // The prefix also matches "bridge across", so this counts both kinds and is compared
            // with the total; the next count takes the across ones alone.
            Assert.Equal(bridges, slots.Count(s => s.StartsWith("bridge", StringComparison.Ordinal)));
            Assert.Equal(across, slots.Count(s => s == "bridge across"));
            Assert.Equal(piece.Gem, root.GetComponentsInChildren<GemController>().Count > 0);
            Assert.Equal(piece.Balloon, root.GetComponentsInChildren<BalloonController>().Count > 0);
            Assert.False(patch.isTurnPath);
        }
    }

    [Fact]
    public void Turn_codes_build_turns_and_every_code_from_102_the_trapdoor_turn()
    {
        // An ordinary turn has at most one bridge and no spiked ones. The trapdoor turns below
        // differ by exactly two spiked bridges, which is what tells the two kinds apart here.
        foreach (var template in PatchTemplates.LeftTurns().Concat(PatchTemplates.RightTurns()))
        {
            var patch = template.Instantiate().GetComponent<PatchModel>()!;
            Assert.True(patch.isTurnPath);
            Assert.InRange(patch.bridges.Length, 0, 1);
            Assert.Empty(patch.bridgesSpike);
        }
        foreach (var template in new[] { PatchTemplates.SpecialLeft(), PatchTemplates.SpecialRight() })
        {
            var root = template.Instantiate();
            var patch = root.GetComponent<PatchModel>()!;
            Assert.True(patch.isTurnPath);
            Assert.Equal(2, patch.bridgesSpike.Length);
            Assert.Empty(root.GetComponentsInChildren<GemController>());
        }
        Assert.Equal(PieceKind.Turn, MetaFormat.Piece(101)!.Kind);
        // 102 is the first trapdoor code and there is no upper end: even int.MaxValue must give a
        // piece.
        foreach (var code in new[] { 102, 103, 250, int.MaxValue })
        {
            Assert.Equal(PieceKind.TrapdoorTurn, MetaFormat.Piece(code)!.Kind);
        }
        // These codes lie just outside the valid ranges: below 0, the first after the last
        // straight, and 100, the last before the ordinary turn's 101. Piece answers null for them
        // and does not throw.
        foreach (var code in new[] { -1, MetaFormat.StraightCount, 100 })
        {
            Assert.Null(MetaFormat.Piece(code));
        }
    }

    [Fact]
    public void The_designers_page_shows_the_tables_as_the_code_has_them()
    {
        var pagePath = System.IO.Path.Combine(RepositoryRoot(), "docs", "levels.md");
        // Line endings are made uniform so that a checkout with CRLF compares equal to the
        // generated tables.
        var page = System.IO.File.ReadAllText(pagePath).ReplaceLineEndings("\n");
        var start = page.IndexOf(TablesStart, StringComparison.Ordinal);
        var end = page.IndexOf(TablesEnd, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker. Checking that, and the order of the two, keeps
        // the slice below from throwing with a less helpful message.
        Assert.True(start >= 0 && end > start, "docs/levels.md lacks the format tables' markers");
        var shown = page[(start + TablesStart.Length)..end].Trim('\n');
        var tables = MetaFormat.MarkdownTables().Trim('\n');
        // After a change of the format, QUARTERTURN_UPDATE_DOCS=1 writes the new tables into the page.
        if (shown != tables && Environment.GetEnvironmentVariable("QUARTERTURN_UPDATE_DOCS") == "1")
        {
            // All text up to and including the start marker, and from the end marker on, is kept;
            // only the part between is replaced. The page is written back with plain \n endings,
            // because it was normalised when read.
            System.IO.File.WriteAllText(pagePath, page[..(start + TablesStart.Length)] + "\n" + tables + "\n" + page[end..]);
            // Lets the updating run itself pass; the next run compares against the file as
            // written.
            shown = tables;
        }
        Assert.Equal(tables, shown);
    }

    /// <summary>Each column's edges: the bound itself is taken, a step beyond it refused.</summary>
    [Theory]
    [InlineData("level length at most", "L:0,0,1000", true)]
    [InlineData("level length over", "L:0,0,1001", false)]
    [InlineData("level speed 0", "L:0,0,2", true)]
    [InlineData("level speed lowest", "L:0,1,2", true)]
    [InlineData("level speed under lowest", "L:0,0.5,2", false)]
    [InlineData("level speed highest", "L:0,60,2", true)]
    [InlineData("level speed over", "L:0,60.5,2", false)]
    [InlineData("level speed negative", "L:0,-1,2", false)]
    [InlineData("row speeds lowest", "D:0,99,1,1,1,1", true)]
    [InlineData("row speeds highest", "D:0,99,60,60,1000,60", true)]
    [InlineData("row start speed over", "D:0,99,60.01,60,3,5", false)]
    [InlineData("row end speed under", "D:0,99,5,0.99,3,5", false)]
    [InlineData("row slowest speed under", "D:0,99,5,6,3,0.5", false)]
    [InlineData("row tries 0", "D:0,99,5,6,0,5", false)]
    [InlineData("row tries a fraction", "D:0,99,5,6,0.5,5", true)]
    [InlineData("row tries over", "D:0,99,5,6,1001,5", false)]
    [InlineData("row last level highest", "D:0,1000000,5,6,3,5", true)]
    [InlineData("row last level over", "D:0,1000001,5,6,3,5", false)]
    [InlineData("row first level negative", "D:-1,99,5,6,3,5", false)]
    public void The_check_holds_to_the_tables_bounds(string name, string row, bool accepted)
    {
        // The row under test sits in an otherwise plain file, so the verdict turns on that row
        // alone. The name serves only the failure message.
        var report = MetaLoader.Check(MetaText(row));
        Assert.True(report.Accepted == accepted, $"{name}: {report.Summary()}");
    }

    [Fact]
    public void Codes_past_a_rows_length_and_a_level_speed_are_warnings_on_their_lines()
    {
        // Row 0 holds two codes beyond its length; row 1 sets a speed; padding cells of a spreadsheet say nothing.
        var text = MetaText("L:0,0,2,0,1,4,101", "L:1,7.5,2,0,1", "L:2,0,2,0,1,,,");
        var report = MetaLoader.Check(text);
        Assert.True(report.Accepted, report.Summary());
        Assert.Equal(2, report.Warnings.Count);
        Assert.Equal(3, report.Warnings[0].Line);
        Assert.Contains("level 0: 2 piece codes past its levelLength are not played", report.Warnings[0].Message, StringComparison.Ordinal);
        Assert.Equal(4, report.Warnings[1].Line);
        Assert.Contains("level 1: its levelSpeed 7.5 changes nothing", report.Warnings[1].Message, StringComparison.Ordinal);

        var path = System.IO.Path.Combine(environment.Root, "warned.csv");
        Directory.CreateDirectory(environment.Root);
        System.IO.File.WriteAllText(path, text);
        var output = new StringWriter();
        Assert.Equal(MetaValidation.Accepted, MetaValidation.Run(path, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for each of the two warnings, then the summary. Warnings leave the exit code at
        // Accepted.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith(path + ":line 3: warning: level 0:", lines[0], StringComparison.Ordinal);
        Assert.StartsWith(path + ":line 4: warning: level 1:", lines[1], StringComparison.Ordinal);
        // The three given levels and the 97 that MetaText fills in make 100.
        Assert.EndsWith("accepted, 100 levels and 1 difficulty rows (2 warnings)", lines[2], StringComparison.Ordinal);
    }

    // A whole file: level rows ("L:...") for the given ids and plain rows for every other level 0-99,
    // one difficulty row ("D:...") or a plain one.
    private static string MetaText(params string[] rows)
    {
        // The two-character prefix only sorts the rows and is cut off before they are written. A
        // row with neither prefix is silently dropped.
        var levels = rows.Where(r => r.StartsWith("L:", StringComparison.Ordinal)).Select(r => r[2..]).ToList();
        var difficulty = rows.Where(r => r.StartsWith("D:", StringComparison.Ordinal)).Select(r => r[2..]).DefaultIfEmpty("0,99,5,6,3,4").ToList();
        // The first field is parsed here, so a level id that is not a whole number throws in this
        // helper and never reaches the check.
        var ids = levels.Select(r => int.Parse(r.Split(',')[0], CultureInfo.InvariantCulture)).ToHashSet();
        var text = new System.Text.StringBuilder("[LEVEL DATA]\nlevelId,levelSpeed,levelLength,pathIds\n");
        foreach (var row in levels)
        {
            // A row of only three fields gets as many codes as its length asks.
            var fields = row.Split(',');
            var length = int.Parse(fields[2], CultureInfo.InvariantCulture);
            text.Append(row);
            if (fields.Length == 3)
            {
                // "L:0,0,3" becomes "0,0,3,0,0,0". Without the added codes a length test would be
                // refused for missing codes and not for its bound.
                text.Append(string.Concat(Enumerable.Repeat(",0", length)));
            }
            text.Append('\n');
        }
        // Fills in every id from 0 to 99 not given above, because a file that lacks levels is
        // rejected.
        for (var id = 0; id <= 99; id++)
        {
            if (!ids.Contains(id))
            {
                text.Append(CultureInfo.InvariantCulture, $"{id},0,2,0,1\n");
            }
        }
        text.Append("[END]\n[DIFFICULTY]\nminLevel,maxLevel,minSpeed,maxSpeed,numberOfTries,minDecreasedSpeed\n");
        foreach (var row in difficulty)
        {
            text.Append(row).Append('\n');
        }
        return text.Append("[END]\n").ToString();
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until one holds Quarterturn.sln. Above the top
        // folder Parent is null, which ends the loop and leads to the exception.
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !System.IO.File.Exists(System.IO.Path.Combine(directory.FullName, "Quarterturn.sln")))
        {
            directory = directory.Parent;
        }
        return directory?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
