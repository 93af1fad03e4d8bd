/*
 * Opens level files from a test folder as LevelDocuments and compares edits, undo, redo and saving
 * with the exact text. The editing methods and Save return null when they succeed and a message
 * when they refuse, so Assert.Null around a call means it was carried out. Levels are named by
 * their id, pieces by position and difficulty rows by index, the last two from 0. Version grows
 * with undo and redo as well as with edits, whereas IsDirty goes back to false once the saved text
 * is restored.
 */
using System.Text;
using Quarterturn.Game.Content;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.Workshop;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Workshop;

/// <summary>The editor's operations as data: pieces, speeds and tries changed, undone and redone, and the file saved.</summary>
public sealed class LevelDocumentTests : IDisposable
{
    // Two levels, one padded by a spreadsheet, a speed written with two decimals, CR LF line ends.
    private const string Small = "[LEVEL DATA],,,,\r\nlevelId,levelSpeed,levelLength,pathIds\r\n3,0,2,0,1,,\r\n4,-,3,2,101,4\r\n[END]\r\n"
        + "[DIFFICULTY]\r\nminLevel,maxLevel,minSpeed,maxSpeed,numberOfTries,minDecreasedSpeed\r\n3,4,6.50,7.00,3,5.50\r\n[END]";

    private readonly GameTestEnvironment environment = new();

    /// <summary>
    /// The tests write files straight into the root, so the folder has to exist before any of them
    /// runs.
    /// </summary>
    public LevelDocumentTests() => Directory.CreateDirectory(environment.Root);

    public void Dispose() => environment.Dispose();

    /// <summary>
    /// For files that must open: a refusal fails the test with the document's own message. Tests of
    /// refused files call LevelDocument.Open directly.
    /// </summary>
    private LevelDocument Open(string text, string name = "levels.csv")
    {
        var path = Path.Combine(environment.Root, name);
        File.WriteAllText(path, text);
        var document = LevelDocument.Open(path, out var error);
        Assert.True(document is not null, error);
        return document;
    }

    /// <summary>
    /// Three shapes that saving must keep: CR LF without a final line end, LF with one, and the
    /// game's own file.
    /// </summary>
    public static TheoryData<string> Files => new()
    {
        { Small },
        { Small.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n" },
        { EmbeddedFiles.ReadText(GameContent.MetaFileResource) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_saved_unchanged_or_after_edits_taken_back_is_the_same_byte_for_byte(string text)
    {
        var document = Open(text);
        var before = File.ReadAllBytes(document.Path);
        Assert.Null(document.Save());
        Assert.Equal(before, File.ReadAllBytes(document.Path));

        // Taken from the file, since the same test runs on files with different levels.
        var level = document.Levels.Report.Levels[0].levelId;
        Assert.Null(document.AddPiece(level, 0, 7));
        // The piece added at 0 moved the others up, so position 1 is the level's former first
        // piece.
        Assert.Null(document.ChangePiece(level, 1, 102));
        Assert.Null(document.SetDifficulty(0, MetaFormat.Difficulty.MaxSpeed, 12.25));
        Assert.True(document.IsDirty);
        // Undo returns false when nothing is left to take back, which ends the loop.
        while (document.Undo())
        {
        }
        Assert.False(document.IsDirty);
        Assert.Null(document.Save());
        Assert.Equal(before, File.ReadAllBytes(document.Path));
    }

    [Fact]
    public void Edits_change_only_their_row_and_undo_and_redo_walk_them_back_and_forth()
    {
        var document = Open(Small);
        var versions = new List<int> { document.Version };

        // Level 3 has two pieces, so position 2 appends. The length column goes from 2 to 3, and
        // the two padding commas stay at the end of the row.
        Assert.Null(document.AddPiece(3, 2, 6));
        Assert.Equal("3,0,3,0,1,6,,", Row(document, 2));
        Assert.Null(document.RemovePiece(4, 0));
        Assert.Equal("4,-,2,101,4", Row(document, 3));
        Assert.Null(document.ChangePiece(4, 1, 250));
        Assert.Null(document.SetDifficulty(0, MetaFormat.Difficulty.NumberOfTries, 5));
        // Only the tries change; the speeds keep their two decimals, as they would not if the row
        // were written anew from numbers.
        Assert.Equal("3,4,6.50,7.00,5,5.50", Row(document, 7));
        versions.Add(document.Version);

        Assert.Equal([0, 1, 6], document.Level(3)!.pathId);
        Assert.Equal([101, 250], document.Level(4)!.pathId);
        Assert.Equal(5f, document.Levels.Report.SpeedRows[0].numberOfTries);

        // The first undo takes back the tries and the second the 250, so piece 1 of level 4 is 4
        // again. Redo then brings back the 250 first, as it was undone last.
        Assert.True(document.Undo());
        Assert.True(document.Undo());
        Assert.Equal([101, 4], document.Level(4)!.pathId);
        Assert.True(document.Redo());
        Assert.Equal([101, 250], document.Level(4)!.pathId);
        // A new edit drops what could be redone.
        Assert.Null(document.ChangePiece(3, 0, 2));
        Assert.False(document.Redo());
        while (document.Undo())
        {
        }
        Assert.Equal(Small, document.Text);
        // The text is back at the start, yet the version must exceed the one after the first four
        // edits. A version that returned to an old value would make results worked out for other
        // text look current.
        Assert.True(document.Version > versions[^1], "undo and redo move the version on, so tap windows are worked out again");
    }

    /// <summary>
    /// Adding takes positions 0 to the piece count, changing only those below it, so 2 is past the
    /// end for a change in level 3 but fine for an add. In the last case minLevel 5 would lie above
    /// the row's maxLevel of 4.
    /// </summary>
    [Theory]
    [InlineData("a code that is no piece", "change 3 0 8", "8 is not a piece code")]
    [InlineData("a negative code", "add 3 0 -1", "-1 is not a piece code")]
    [InlineData("past the end", "change 3 2 1", "level 3 has no piece at 2")]
    [InlineData("before the start", "add 3 -1 1", "a piece goes at 0 to 2")]
    [InlineData("from a level not in the file", "remove 9 0 0", "the file has no level 9")]
    [InlineData("a speed over the top", "speed 0 maxSpeed 61", "maxSpeed must be 1 to 60")]
    [InlineData("no tries", "speed 0 numberOfTries 0", "numberOfTries must be")]
    [InlineData("a row that is not there", "speed 1 minSpeed 5", "there is no difficulty row 1")]
    [InlineData("a level range the game refuses", "speed 0 minLevel 5", "the game would reject this meta file")]
    public void An_edit_the_game_would_refuse_is_not_made(string name, string edit, string reason)
    {
        var document = Open(Small);
        var parts = edit.Split(' ');
        // The first word picks the operation, and the rest are its arguments in order. Anything
        // else is a speed edit, whose column is looked up by name.
        var error = parts[0] switch
        {
            "add" => document.AddPiece(int.Parse(parts[1]), int.Parse(parts[2]), int.Parse(parts[3])),
            "change" => document.ChangePiece(int.Parse(parts[1]), int.Parse(parts[2]), int.Parse(parts[3])),
            "remove" => document.RemovePiece(int.Parse(parts[1]), int.Parse(parts[2])),
            _ => document.SetDifficulty(int.Parse(parts[1]), MetaFormat.Difficulty.Columns.First(c => c.Name == parts[2]), double.Parse(parts[3])),
        };

        Assert.True(error is not null && error.Contains(reason, StringComparison.Ordinal), $"{name}: {error}");
        // A refusal leaves no trace: the same text, nothing to undo, and the version still at the
        // 0 a newly opened document has.
        Assert.Equal(Small, document.Text);
        Assert.False(document.CanUndo);
        Assert.Equal(0, document.Version);
    }

    [Fact]
    public void A_saved_file_is_accepted_by_the_check_and_written_in_one_step_never_through_a_link()
    {
        var document = Open(EmbeddedFiles.ReadText(GameContent.MetaFileResource));
        var outside = Path.Combine(environment.Root, "outside.txt");
        File.WriteAllText(outside, "keep me");
        // A link waits where the save puts its temporary file. Writing through it would overwrite
        // the outside file, so that file's text shows whether the link was followed.
        File.CreateSymbolicLink(document.Path + ".tmp", outside);

        Assert.Null(document.AddPiece(5, 0, 102));
        Assert.Null(document.Save());

        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.False(File.Exists(document.Path + ".tmp"));
        var output = new StringWriter();
        // The saved file goes through the same check as any meta file and is then opened afresh,
        // so the edit is read from disk and not from memory.
        Assert.Equal(MetaValidation.Accepted, MetaValidation.Run(document.Path, output));
        var again = LevelDocument.Open(document.Path, out _)!;
        Assert.Equal(102, again.Level(5)!.pathId[0]);
        // Decoding the raw bytes keeps a byte order mark in the string, where ReadAllText would
        // drop it unseen.
        Assert.Equal(document.Text, Encoding.UTF8.GetString(File.ReadAllBytes(document.Path)));
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void A_file_the_game_would_refuse_is_not_opened()
    {
        var path = Path.Combine(environment.Root, "bad.csv");
        // The rows are well formed, and piece code 9 in level 0 is what gets the file refused.
        File.WriteAllText(path, "[LEVEL DATA]\nh\n0,0,1,9\n[END]\n[DIFFICULTY]\nh\n0,0,6,6,3,5\n[END]\n");

        Assert.Null(LevelDocument.Open(path, out var error));
        Assert.Contains("piece code 9 at position 0 is not a piece", error, StringComparison.Ordinal);
        // A missing file is reported the same way, as null with a message and not as an exception.
        Assert.Null(LevelDocument.Open(Path.Combine(environment.Root, "missing.csv"), out error));
        Assert.Contains("cannot read the file", error, StringComparison.Ordinal);
    }

    private static string Row(LevelDocument document, int line) => document.Text.Split("\r\n")[line];
}
