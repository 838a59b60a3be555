/*
 * Checks JsonFields by writing values to JSON and reading them back, and by the exact text where
 * the form matters. The nested types supply the shapes under test: public fields beside a
 * property, an enum, a list, a nullable and a positional record.
 */
using Engine;

namespace Engine.Tests.Storage;

public sealed class JsonFieldsTests
{
    public enum Colour { RED, BLUE, YELLOW }

    public sealed class Loadout
    {
        public int level;
        public string name = "";
        public Colour colour;
        public List<int> items = new();
        public float? bonus;
        public double Ratio { get; set; }
    }

    /// <summary>
    /// Has no parameterless constructor, so reading must pass X and Y to the constructor; record
    /// equality compares them by value.
    /// </summary>
    public sealed record Point(int X, int Y);

    [Fact]
    public void Public_fields_and_properties_round_trip()
    {
        var written = new Loadout { level = 12, name = "Zoë", colour = Colour.YELLOW, items = [3, 1, 4], bonus = 0.25f, Ratio = 0.1 };

        var json = JsonFields.ToJson(written);
        var read = JsonFields.FromJson<Loadout>(json)!;

        // Enums are stored by number, YELLOW being 2, so reordering the members would change what
        // saved text means.
        Assert.Contains("\"colour\":2", json);
        Assert.Equal(12, read.level);
        Assert.Equal("Zoë", read.name);
        Assert.Equal(Colour.YELLOW, read.colour);
        Assert.Equal([3, 1, 4], read.items);
        Assert.Equal(0.25f, read.bonus);
        Assert.Equal(0.1, read.Ratio);
    }

    [Fact]
    public void Values_are_written_by_their_runtime_type()
    {
        // Declared as object, which has no members of its own: going by the declared type would
        // lose X and Y.
        object boxed = new Point(2, -3);
        Assert.Equal(new Point(2, -3), JsonFields.FromJson<Point>(JsonFields.ToJson(boxed)));
        Assert.Equal("null", JsonFields.ToJson(null));
        Assert.Equal("1", JsonFields.ToJson(Colour.BLUE));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("null")]
    public void Empty_text_and_null_read_as_the_default(string json)
    {
        Assert.Null(JsonFields.FromJson<Loadout>(json));
        Assert.Null(JsonFields.FromJson<int?>(json));
        Assert.Null(JsonFields.FromJson<List<int>>(json));
    }

    [Fact]
    public void Empty_text_gives_the_default_of_a_value_type()
    {
        // RED is the member with value 0, hence the default.
        Assert.Equal(Colour.RED, JsonFields.FromJson<Colour>(""));
        Assert.Equal(0, JsonFields.FromJson<int>(" "));
    }
}
