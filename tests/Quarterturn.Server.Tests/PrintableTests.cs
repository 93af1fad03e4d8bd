namespace Quarterturn.Server.Tests;

/// <summary>What reaches a log line or a terminal from outside text.</summary>
public sealed class PrintableTests
{
    [Theory]
    [InlineData("levels.csv", "levels.csv")]
    [InlineData("", "")]
    [InlineData("a\r\nb", @"a\r\nb")]
    [InlineData("\u001b]0;title\u0007\u001b[2J", @"\x1b]0;title\x07\x1b[2J")]
    [InlineData("tab\there", @"tab\there")]
    [InlineData(@"C:\levels", @"C:\\levels")]
    [InlineData("del\u007f c1\u009b", @"del\x7f c1\x9b")]
    [InlineData("next\u2028line\u2029", @"next\u{2028}line\u{2029}")]
    [InlineData("evil\u202egnp.csv", @"evil\u{202e}gnp.csv")]
    [InlineData("smile \ud83d\ude00 ok", "smile \ud83d\ude00 ok")]
    [InlineData("niño ü 日本", "niño ü 日本")]
    public void Control_characters_and_backslashes_are_shown_as_escapes_and_the_rest_as_it_is(string text, string shown) =>
        Assert.Equal(shown, Printable.Escape(text));

    // Built here: a test attribute cannot carry half a character pair.
    [Fact]
    public void Halves_of_a_character_pair_standing_alone_are_shown_as_escapes()
    {
        Assert.Equal(@"lone \u{d83d} and \u{de00}", Printable.Escape("lone " + (char)0xD83D + " and " + (char)0xDE00));
        // Two halves side by side still make no pair when the low one comes first.
        Assert.Equal(@"\u{de00}\u{d83d}", Printable.Escape(new string([(char)0xDE00, (char)0xD83D])));
        // Here the high half ends the text, with no character after it.
        Assert.Equal(@"end \u{d83d}", Printable.Escape("end " + (char)0xD83D));
    }
}
