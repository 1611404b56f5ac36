/*
 * Pins the text ConvertNumber gives for each size of amount: the suffix changes exactly at a
 * thousand, million, billion and trillion, fractions are cut and not rounded, so 1500 gives 1K and
 * 2500000 gives 2.00M, and negative amounts get a fixed message.
 */
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class ConvertNumberTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1500L, "1K")]
    [InlineData(999999L, "999K")]
    [InlineData(1000000L, "1.00M")]
    [InlineData(2500000L, "2.00M")]
    [InlineData(999999999L, "999.00M")]
    [InlineData(1000000000L, "1.00B")]
    [InlineData(3000000000L, "3.00B")]
    [InlineData(1000000000000L, "1.00T")]
    [InlineData(long.MaxValue, "9223372.00T")]
    [InlineData(-5L, "No Conversion Found")]
    [InlineData(long.MinValue, "No Conversion Found")]
    public void FormatsAmountsByRange(long amount, string expected) =>
        Assert.Equal(expected, GameManagerGrass.ConvertNumber(amount));
}
