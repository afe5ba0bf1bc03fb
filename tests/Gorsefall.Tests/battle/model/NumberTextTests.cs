/*
 * Checks that a double written by NumberText.Formula is read back by StringParser as the same
 * value.
 */
using CustomUtility;
using Gameplay;

namespace Gorsefall.Tests.Battle.Model;

public sealed class NumberTextTests
{
    [Fact]
    public void Negative_zero_writes_as_zero()
    {
        // Plain .NET formatting would give "-0" here.
        Assert.Equal("0", NumberText.Formula(-0.0));
        Assert.Equal(0, StringParser.ParseDouble((_, _) => 0, NumberText.Formula(-0.0)));
    }

    /// <summary>
    /// The last two values are ones .NET writes with an exponent by default.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(2.5)]
    [InlineData(-2.5)]
    [InlineData(1e-7)]
    [InlineData(-3e21)]
    public void Every_value_written_as_formula_text_reads_back_as_itself(double value)
    {
        var text = NumberText.Formula(value);
        Assert.Equal(value, StringParser.ParseDouble((_, _) => 0, text));
    }

    /// <summary>
    /// Assert.Equal treats NaN as equal to itself, unlike the == operator.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Non_finite_values_read_back_as_themselves(double value) =>
        Assert.Equal(value, StringParser.ParseDouble((_, _) => 0, NumberText.Formula(value)));
}
