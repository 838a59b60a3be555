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

    [Fact]
    public void A_text_set_again_in_place_is_laid_out_afresh_and_keeps_its_bytes_while_they_have_room()
    {
        var t = Utf8Text.WithRoom(8);
        string[] Lines()
        {
            t.Layout(1, 10, 0, 6f, (_, _, length) => length);
            return Enumerable.Range(0, t.LineCount).Select(i => System.Text.Encoding.UTF8.GetString(t.Bytes, t.LineStart(i), t.LineLength(i))).ToArray();
        }

        t.Set("steal it");
        var bytes = t.Bytes;
        Assert.Equal(["steal", "it"], Lines());
        t.Set("go\tnow");
        Assert.Same(bytes, t.Bytes);
        Assert.Equal(["go now"], Lines());
        t.Set("housebreakers go");
        Assert.Equal(["housebreakers", "go"], Lines());
        Assert.Equal(16, t.Length);
    }
}
