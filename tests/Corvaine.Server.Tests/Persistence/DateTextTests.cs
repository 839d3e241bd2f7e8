/*
 * Pins the stored text to month/day/year with a 24-hour clock by writing one time under several
 * process cultures, reading it back, and listing texts the reader must refuse.
 */
using System.Globalization;
using Corvaine.GameServer.Persistence;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>The stored date text: one pattern whatever the process culture, seconds kept, fractions dropped.</summary>
public sealed class DateTextTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("")]
    public void The_text_ignores_the_process_culture_and_drops_the_fraction(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var time = new DateTime(2031, 12, 3, 10, 20, 30, 750, DateTimeKind.Utc);

            var text = DateText.Write(time);

            Assert.Equal("12/03/2031 10:20:30", text);
            Assert.Equal(new DateTime(2031, 12, 3, 10, 20, 30), DateText.Read(text));
            // The time went in as UTC, but the text carries no zone, so the kind is lost.
            Assert.Equal(DateTimeKind.Unspecified, DateText.Read(text).Kind);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// 13/03/2031 fails because the month comes first, and the last text fails because it lacks
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2031-12-03 10:20:30")]
    [InlineData("13/03/2031 10:20:30")]
    [InlineData("12/03/2031 10:20")]
    public void Other_texts_fail_to_read(string text) => Assert.Throws<FormatException>(() => DateText.Read(text));
}
