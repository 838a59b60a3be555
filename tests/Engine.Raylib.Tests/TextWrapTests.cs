using Engine.RaylibBackend;

namespace Engine.Raylib.Tests;

public class TextWrapTests
{
    [Theory]
    [InlineData("steal it all", 0f, "steal it all")] // no width: no wrapping
    [InlineData("steal it all", 12f, "steal it all")] // exactly fits
    [InlineData("steal it all", 11f, "steal it|all")]
    [InlineData("steal it all", 5f, "steal|it|all")]
    [InlineData("housebreakers go", 6f, "housebreakers|go")] // a word wider than the line keeps a line of its own
    [InlineData("one\ntwo three", 7f, "one|two|three")]
    [InlineData("a  b", 1f, "a|b")] // runs of spaces vanish at the break
    [InlineData("\nend\n", 0f, "|end|")]
    public void Lines_break_at_line_breaks_and_between_words_that_do_not_fit(string text, float width, string expected)
    {
        var t = Utf8Text.Encode(text);

        // One unit per byte: the width is the number of characters.
        t.Layout(1, 10, 0, width, (_, _, length) => length);

        var lines = new List<string>();
        for (int i = 0; i < t.LineCount; i++) lines.Add(System.Text.Encoding.UTF8.GetString(t.Bytes, t.LineStart(i), t.LineLength(i)));
        Assert.Equal(expected, string.Join('|', lines));
    }
}
