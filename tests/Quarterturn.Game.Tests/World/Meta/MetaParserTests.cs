/*
 * Checks the meta text parser in two layers. LoadDataUsingCSV reads the sections and leaves its
 * result in the static MetaLoader.LastReport, which the tests read right after the call. Check
 * returns a report of its own and adds the rules for a whole game, such as no missing level and a
 * difficulty row for each one. Normalise comes before Check for downloaded text and turns it back
 * into the plain form.
 */
using Quarterturn.Game.Content;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.World.Meta;

public sealed class MetaParserTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    private const string Levels = "[LEVEL DATA]\nid,speed,length,pieces\n0,1,2,0,101\n[END]";
    private const string Difficulty = "[DIFFICULTY]\nmin,max,minSpeed,maxSpeed,tries,minDecreased\n0,99,8,10,5,6\n[END]";

    public static TheoryData<string, string, bool, int> Files => new()
    {
        { "one row each", Levels + "\n" + Difficulty + "\n", true, 0 },
        { "sections swapped", Difficulty + "\n" + Levels, true, 0 },
        { "an unknown section is skipped", "[NOTES]\nh\nanything,at,all\n[END]\n" + Levels + "\n" + Difficulty, true, 0 },
        { "CR LF line ends", (Levels + "\n" + Difficulty).Replace("\n", "\r\n", StringComparison.Ordinal), true, 0 },
        { "blank line after [END]", Levels + "\n\n" + Difficulty, false, 6 },
        { "header line [END] ends the section", "[LEVEL DATA]\n[END]\n" + Difficulty, false, 1 },
        { "a section missing", Levels, false, 4 },
        { "a known section comes back", Levels + "\n" + Difficulty + "\n[LEVEL DATA]\nh\n1,1,1,0\n[END]", false, 11 },
        { "a row too short", "[LEVEL DATA]\nh\n0,1,3,0,101\n[END]\n" + Difficulty, false, 3 },
        { "a cell that is not a number", "[LEVEL DATA]\nh\n0,1,2,0,x1\n[END]\n" + Difficulty, false, 3 },
        { "a difficulty row of five fields", Levels + "\n[DIFFICULTY]\nh\n0,99,8,10,5\n[END]", false, 7 },
        { "a duplicate level id", "[LEVEL DATA]\nh\n4,1,1,0\n4,1,1,0\n[END]\n" + Difficulty, false, 4 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_section_parser_accepts_or_names_the_line_of_the_fault(string name, string text, bool accepted, int line)
    {
        Assert.Equal(accepted, MetaLoader.LoadDataUsingCSV(text));
        var report = MetaLoader.LastReport!;
        if (accepted)
        {
            Assert.Empty(report.Problems);
        }
        else
        {
            // Only one problem has to be on the expected line; a fault may cause further reports
            // elsewhere.
            Assert.True(report.Problems.Exists(p => p.Line == line), $"{name}: {string.Join(" | ", report.Problems)}");
        }
    }

    [Fact]
    public void The_blank_line_case_says_what_happened()
    {
        MetaLoader.LoadDataUsingCSV(Levels + "\n\n" + Difficulty);
        var problem = Assert.Single(MetaLoader.LastReport!.Problems);
        Assert.Equal("line 6: [DIFFICULTY] was read as a header line because line 5 is blank where a section marker belongs; nothing may stand between an [END] line and the next marker", problem.ToString());
    }

    [Fact]
    public void A_level_row_takes_its_length_in_piece_codes_and_ignores_the_rest()
    {
        // The length of 2 takes the codes 0 and 101 and leaves out the 7. Piece codes begin at the
        // fourth cell, so the 0 there is a code, and collectablesFrequency stays at 0.
        MetaLoader.LoadDataUsingCSV("[LEVEL DATA]\nh\n5,3.5,2,0,101,7\n[END]\n" + Difficulty);
        var level = Assert.Single(MetaLoader.LastReport!.Levels);
        Assert.Equal((5, 3.5f, 2, 0f), (level.levelId, level.levelSpeed, level.levelLength, level.collectablesFrequency));
        Assert.Equal([0, 101], level.pathId);
    }

    [Fact]
    public void A_difficulty_row_keeps_tries_from_column_four_and_the_lowest_speed_from_column_five()
    {
        // Columns count from zero, so column four is the 4 and column five the 7. A dash in a
        // speed cell is read as 0 and does not reject the row.
        MetaLoader.LoadDataUsingCSV(Levels + "\n[DIFFICULTY]\nh\n10,19,-,12.5,4,7\n[END]");
        var row = Assert.Single(MetaLoader.LastReport!.SpeedRows);
        Assert.Equal((10, 19, 0f, 12.5f, 4f, 7f), (row.minLevel, row.maxLevel, row.minSpeed, row.maxSpeed, row.numberOfTries, row.minDecreasedSpeed));
    }

    [Fact]
    public void A_downloaded_text_with_escaped_line_breaks_and_quotes_parses_like_the_plain_file()
    {
        var plain = Levels + "\n" + Difficulty;
        // Imitates the download: line breaks become a backslash and an n, and quotes surround the
        // text and each comma.
        var downloaded = "\"" + plain.Replace("\n", "\\n", StringComparison.Ordinal).Replace(",", "\",\"", StringComparison.Ordinal) + "\"";
        var fromDownload = MetaLoader.Check(MetaLoader.Normalise(downloaded));
        var fromPlain = MetaLoader.Check(plain);
        // Both texts hold level 0 alone, so Check reports missing levels for each. The lists are
        // compared with each other and are not expected to be empty.
        Assert.Equal(fromPlain.Problems, fromDownload.Problems);
        Assert.Equal(fromPlain.Levels[0].pathId, fromDownload.Levels[0].pathId);
    }

    [Fact]
    public void The_check_for_the_game_reports_missing_levels_and_uncovered_difficulty()
    {
        var text = "[LEVEL DATA]\nh\n" + string.Join("\n", Enumerable.Range(0, 100).Where(i => i is not (17 or 40 or 41 or 42)).Select(i => $"{i},0,1,0"))
            + "\n[END]\n[DIFFICULTY]\nh\n0,89,8,10,5,6\n50,40,8,10,0,6\n[END]";
        var problems = MetaLoader.Check(text).Problems.ConvertAll(p => p.ToString());
        Assert.Contains("line 1: levels missing from [LEVEL DATA]: 17, 40-42; every level from 0 to 99 needs a row", problems);
        Assert.Contains("line 100: levels without a [DIFFICULTY] row: 90-99", problems);
        Assert.Contains("line 103: last level 40 is below first level 50", problems);
        Assert.Contains("line 103: the number of tries must be above 0", problems);
    }

    [Fact]
    public void The_shipped_meta_file_is_accepted_with_every_level()
    {
        var report = MetaLoader.Check(EmbeddedFiles.ReadText(GameContent.MetaFileResource));
        Assert.True(report.Accepted, report.Summary());
        // Sorting first leaves the row order in the file free, while a missing or repeated id
        // still fails.
        Assert.Equal(Enumerable.Range(0, 100), report.Levels.Select(l => l.levelId).Order());
    }
}
