/*
 * Pins the win chances at which DifficultyWord.For changes its word.
 */
using Corvaine.Game.Rules;

namespace Corvaine.Game.Tests.Rules;

public sealed class DifficultyWordTests
{
    /// <summary>
    /// Lower bounds are inclusive: 80 is still "tooEasy", 79.9 already "easy". Negative chances and
    /// NaN give no word.
    /// </summary>
    [Theory]
    [InlineData(100f, "tooEasy")]
    [InlineData(80f, "tooEasy")]
    [InlineData(79.9f, "easy")]
    [InlineData(60f, "easy")]
    [InlineData(59.99f, "balanced")]
    [InlineData(50f, "balanced")]
    [InlineData(20f, "hard")]
    [InlineData(19.9f, "tooHard")]
    [InlineData(0f, "tooHard")]
    [InlineData(-1f, "")]
    [InlineData(float.NaN, "")]
    public void Each_bound_belongs_to_the_word_above_it(float chance, string word) =>
        Assert.Equal(word, DifficultyWord.For(chance));
}
