/*
 * Pins down how text is made fit for a log line: Printable replaces characters that would upset a
 * terminal and shortens long text, and Clause trims a message so that it can sit inside a longer
 * sentence.
 */
namespace Squadfire.Engine.Tests.Diagnostics;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("esc \u001b[2J bell \u0007 nul \0 tab\t", "esc ?[2J bell ? nul ? tab?")]
    [InlineData("gun 🔫 kept", "gun 🔫 kept")]
    [InlineData(null, "(null)")]
    public void Printable_text_shows_control_characters_and_broken_surrogates_as_question_marks(string? text, string shown) =>
        Assert.Equal(shown, LogText.Printable(text));

    [Fact]
    public void Lone_surrogates_show_as_question_marks() =>
        // Kept out of the table: test data is passed as UTF-8, which cannot carry a lone surrogate.
        Assert.Equal("lone ? high and ? low", LogText.Printable("lone \ud800 high and \udc00 low"));

    [Fact]
    public void Long_text_is_cut_with_its_length_noted_and_never_splits_a_pair()
    {
        // Five characters would end between the two halves of the pair, so only four are kept. The
        // noted length counts UTF-16 units, 4 + 2 + 1 = 7, and text exactly at the limit is not
        // cut.
        Assert.Equal("aaaaa... (100,000 characters)", LogText.Printable(new string('a', 100_000), 5));
        // The pair that would straddle the cut is dropped whole.
        Assert.Equal("abcd... (7 characters)", LogText.Printable("abcd🔫e", 5));
        Assert.Equal("exactly", LogText.Printable("exactly", 7));
    }

    [Theory]
    [InlineData("The file '/x' already exists.", "The file '/x' already exists")]
    [InlineData("No full stop", "No full stop")]
    [InlineData("Trailing dots...", "Trailing dots...")]
    [InlineData("  spaced.  ", "spaced")]
    public void A_clause_drops_the_closing_full_stop_so_sentences_never_end_in_two(string message, string clause) =>
        Assert.Equal(clause, LogText.Clause(message));
}
