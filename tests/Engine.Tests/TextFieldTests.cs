using Engine.UI;

namespace Engine.Tests;

/// The text field types, deletes and counts whole characters as a reader sees them, so a cut never
/// falls inside an emoji or a surrogate pair (which the profile would store as a broken character).
public class TextFieldTests
{
    static InputField Field(int limit, string text = "")
    {
        var field = new GameObject("Plate").AddComponent<InputField>();
        field.CharacterLimit = limit;
        field.SetTextWithoutNotify(text);
        return field;
    }

    [Theory]
    [InlineData(10, "", "CJ 01 ABC😀😀", "CJ 01 ABC😀")]            // the emoji that does not fit is left out whole
    [InlineData(10, "ABCDEFGHI", "👍🏽", "ABCDEFGHI👍🏽")]           // a skin tone belongs to its hand
    [InlineData(3, "", "👨‍👩‍👧🇷🇴xy", "👨‍👩‍👧🇷🇴x")]                 // a family and a flag are one character each
    [InlineData(2, "", "e\u0301e\u0301e\u0301", "e\u0301e\u0301")]  // a letter with its accent is one
    [InlineData(10, "", "A\tB\r\nC\u0007", "ABC")]                  // nor control characters
    [InlineData(0, "", "no limit at all, however long the text is", "no limit at all, however long the text is")]
    public void Typing_counts_and_cuts_whole_characters(int limit, string before, string typed, string expected)
    {
        var field = Field(limit, before);
        field.Focus();
        field.Insert(typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.Caret);
        Assert.True(SurvivesTheProfile(field.Text));
    }

    /// The profile keeps text as UTF-8: a broken surrogate half would come back as U+FFFD.
    static bool SurvivesTheProfile(string text) => System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(text)) == text;

    [Fact]
    public void Broken_halves_of_a_surrogate_pair_are_not_typed()
    {
        var field = Field(10);
        field.Focus();
        // A lone high half, a lone low half, a half with an accent on it, then a whole emoji.
        field.Insert("AB\uD83DC\uDE00\uD83D\u0301\uD83D\uDE00");
        Assert.Equal("ABC\U0001F600", field.Text);
        Assert.True(SurvivesTheProfile(field.Text));
    }

    [Fact]
    public void Backspace_and_the_arrows_step_over_whole_characters()
    {
        var field = Field(10, "B👍🏽7");
        field.Focus();
        field.MoveCaret(-1);
        Assert.Equal("B👍🏽".Length, field.Caret);
        field.Backspace();                                  // the hand and its tone go together
        Assert.Equal(("B7", 1), (field.Text, field.Caret));
        field.Insert("🇷🇴");
        field.MoveCaret(-1);
        Assert.Equal(1, field.Caret);
        field.MoveCaret(5);
        Assert.Equal(field.Text.Length, field.Caret);
        field.Caret = 2;                                    // set by hand inside the flag: typing goes after it
        field.Insert("X");
        Assert.Equal("B🇷🇴X7", field.Text);
    }

    [Fact]
    public void A_stored_text_longer_than_the_limit_takes_no_more_typing_but_can_be_shortened()
    {
        var field = Field(10, new string('A', 12));
        field.Focus();
        field.Insert("B");
        Assert.Equal(12, field.Text.Length);
        field.Backspace();
        Assert.Equal(11, field.Text.Length);
    }
}
