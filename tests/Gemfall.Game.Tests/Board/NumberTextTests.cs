using System.Globalization;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

public class NumberTextTests
{
    // Kept or not, a number reads as its invariant digits, and a kept one is the same text each time.
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(NumberText.Kept - 1)]
    [InlineData(NumberText.Kept)]
    [InlineData(123456)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_number_reads_as_its_invariant_digits(int value)
    {
        string text = NumberText.Of(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), text);
        if (value is >= 0 and < NumberText.Kept) Assert.Same(text, NumberText.Of(value));
    }
}
