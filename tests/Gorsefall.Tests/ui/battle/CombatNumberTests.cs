using UI;

namespace Gorsefall.Tests.Interface.Battle;

public sealed class CombatNumberTests
{
    [Theory]
    [InlineData(0.04, "0.1")]   // a real hit never reads 0
    [InlineData(0.4, "0.4")]
    [InlineData(0.41, "0.5")]
    [InlineData(0.96, "1")]
    [InlineData(1, "1")]
    [InlineData(1.7, "1")]      // whole numbers from 1 on, as the health bar counts
    [InlineData(45, "45")]
    [InlineData(12_345, "12K")]
    [InlineData(-0.3, "-0.3")]
    [InlineData(0, "0")]
    public void Hits_are_written_so_none_under_1_reads_0(double value, string shown)
    {
        Assert.Equal(shown, CombatNumber.Format(value));
    }
}
