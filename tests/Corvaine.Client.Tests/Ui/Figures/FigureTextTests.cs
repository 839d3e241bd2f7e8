/*
 * Checks the texts FigureText makes of whole numbers and fractions, with the separators passed in
 * directly so that no term table or language is involved.
 */
using Corvaine.Client.Ui;

namespace Corvaine.Client.Tests.Ui.Figures;

public class FigureTextTests
{
    /// <summary>
    /// long.MinValue has no positive counterpart, so simply negating it would overflow. -999 guards
    /// against a separator right after the sign.
    /// </summary>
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

    /// <summary>
    /// At most six decimals are kept: 0.1234567 rounds to 0.123457, and -0.0000001 rounds to zero
    /// and must lose its sign.
    /// </summary>
    [Theory]
    [InlineData(0d, ",", ".", "0")]
    [InlineData(12.5d, ",", ".", "12.5")]
    [InlineData(12.5d, ".", ",", "12,5")]
    [InlineData(1234.25d, ".", ",", "1.234,25")]
    [InlineData(-0.5d, ",", ".", "-0.5")]
    [InlineData(-0.0000001d, ",", ".", "0")]
    [InlineData(7d, ".", ",", "7")]
    [InlineData(0.1234567d, ",", ".", "0.123457")]
    public void Fractions_group_the_whole_part_and_mark_the_decimals(double value, string separator, string mark, string shown) =>
        Assert.Equal(shown, FigureText.Fraction(value, separator, mark));

    /// <summary>
    /// Widened to double, 0.1f is about 0.1000000015.
    /// </summary>
    [Fact]
    public void A_float_bonus_shows_its_own_digits_not_its_binary_tail() =>
        Assert.Equal("0.1", FigureText.Fraction(0.1f, ",", "."));
}
