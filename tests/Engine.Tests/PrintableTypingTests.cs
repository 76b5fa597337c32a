using Engine.UI;

namespace Engine.Tests;

/// A text field (the licence plate) takes what a reader sees: characters that only steer the text
/// around them are not typed, so they are never stored.
public sealed class PrintableTypingTests
{
    [Theory]
    [InlineData("\u001b[31mB 01", "[31mB 01")]          // Escape
    [InlineData("B\u202e01 ABC", "B01 ABC")]             // a right-to-left override
    [InlineData("\u2066CJ\u2069 \u200e07\u200b", "CJ 07")] // isolates, a mark, a zero-width space
    [InlineData("IS\u2028 22\u2029", "IS 22")]           // line and paragraph separators
    [InlineData("\ue000B\U000F0000", "B")]               // private use
    [InlineData("ȘOSEA 1", "ȘOSEA 1")]
    [InlineData("B 👨‍👩‍👧 🏴󠁧󠁢󠁳󠁣󠁴󠁿", "B 👨‍👩‍👧 🏴󠁧󠁢󠁳󠁣󠁴󠁿")]   // a joiner and tags inside an emoji stay
    [InlineData("A\u00a0B", "A\u00a0B")]
    public void Only_printable_characters_are_typed(string typed, string kept)
    {
        var field = new InputField();
        field.Focus();
        field.Insert(typed);
        Assert.Equal(kept, field.Text);
    }
}
