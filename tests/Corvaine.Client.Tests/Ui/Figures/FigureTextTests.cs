/*
 * Checks that digits are grouped from the right with no separator straight after a minus sign, as
 * in -999, and that long.MinValue, which has no positive counterpart, is handled too.
 */
using Corvaine.Client.Ui;

namespace Corvaine.Client.Tests.Ui.Figures;

public class FigureTextTests
{
    [Theory]
    [InlineData(0L, ",", "0")]
    [InlineData(999L, ",", "999")]
    [InlineData(1000L, ",", "1,000")]
    [InlineData(13007L, ".", "13.007")]
    [InlineData(-999L, ",", "-999")]
    [InlineData(-1234567L, ".", "-1.234.567")]
    [InlineData(long.MinValue, ",", "-9,223,372,036,854,775,808")]
    [InlineData(1234567L, "", "1234567")]
    public void Figures_are_grouped_by_three_digits(long value, string separator, string shown) =>
        Assert.Equal(shown, FigureText.Grouped(value, separator));
}
