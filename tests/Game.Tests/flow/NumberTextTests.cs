/*
 * Checks the text NumberText gives for plain numbers, dollar amounts, gains and fractions, inside
 * and outside the range it keeps, and that a kept number comes back as the same string object.
 */
namespace Game.Tests.flow;

public class NumberTextTests
{
    /// <summary>
    /// Each case is a function, so the call to NumberText happens inside the test and can be
    /// repeated there.
    /// </summary>
    public static TheoryData<Func<string>, string> Texts => new()
    {
        { () => NumberText.Of(0), "0" },
        { () => NumberText.Of(57), "57" },
        { () => NumberText.Of(NumberText.Kept), "4096" },
        { () => NumberText.Of(-3), "-3" },
        { () => NumberText.Dollars(120), "120$" },
        { () => NumberText.Dollars(100000), "100000$" },
        { () => NumberText.PlusDollars(25), "+25$" },
        { () => NumberText.OutOf(2, 3), "2/3" },
        { () => NumberText.OutOf(0, 15), "0/15" },
        { () => NumberText.OutOf(3, 40), "3/40" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Numbers_read_as_formatted_afresh_inside_the_kept_range_and_out_of_it(Func<string> make, string expected)
    {
        Assert.Equal(expected, make());
        // The second call may be answered from a kept text, which has to read like the first.
        Assert.Equal(expected, make());
    }

    [Fact]
    public void A_kept_number_is_made_once()
    {
        // Assert.Same compares references, so an equal but newly made string fails.
        Assert.Same(NumberText.Of(1234), NumberText.Of(1234));
        Assert.Same(NumberText.Dollars(15), NumberText.Dollars(15));
        Assert.Same(NumberText.PlusDollars(40), NumberText.PlusDollars(40));
        Assert.Same(NumberText.OutOf(1, 3), NumberText.OutOf(1, 3));
    }
}
