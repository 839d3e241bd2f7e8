/*
 * Fixes how SYSTEMTIME moves between DateTime, its seven integer members and JSON. The constructor
 * and Set split a DateTime into parts, and ToJson and FromJson carry the raw integers without
 * asking whether they name a date. Get is the step that refuses impossible parts. Bad text and bad
 * parts therefore both end in a FormatException, but at different calls.
 */
using Corvaine.Game.Protocol;

namespace Corvaine.Game.Tests.Protocol;

public class SystemTimeTests
{
    private const string MarchFourth = """{"year":2021,"month":3,"day":4,"hour":5,"minute":6,"second":7,"milliseconds":80}""";

    [Fact]
    public void DateTimeIsWrittenAsSevenMembersInOrder()
    {
        var time = new SYSTEMTIME(new DateTime(2021, 3, 4, 5, 6, 7, 80, DateTimeKind.Utc));

        Assert.Equal(MarchFourth, time.ToJson());
    }

    [Fact]
    public void JsonReadsBackToTheSameDateTimeWithoutZoneMark()
    {
        DateTime read = SYSTEMTIME.FromJson(MarchFourth).Get();

        Assert.Equal(new DateTime(2021, 3, 4, 5, 6, 7, 80), read);
        // DateTime equality compares ticks and ignores Kind, so the missing zone needs an
        // assertion of its own.
        Assert.Equal(DateTimeKind.Unspecified, read.Kind);
    }

    [Fact]
    public void DefaultDateTimeIsYearOneJanuaryFirstMidnight()
    {
        var time = new SYSTEMTIME(default);

        Assert.Equal("""{"year":1,"month":1,"day":1,"hour":0,"minute":0,"second":0,"milliseconds":0}""", time.ToJson());
        Assert.Equal(DateTime.MinValue, time.Get());
    }

    [Fact]
    public void SetOverwritesEveryPartAndDropsSubMillisecondTicks()
    {
        var time = SYSTEMTIME.FromJson(MarchFourth);
        // A millisecond is 10000 ticks, so 9999 is the largest remainder that can be lost. It must
        // be cut off, since rounding up would carry into the next second.
        var moment = new DateTime(2024, 2, 29, 23, 59, 58, 999, DateTimeKind.Local).AddTicks(9999);

        time.Set(moment);

        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 58, 999), time.Get());
        Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 59, 999), new SYSTEMTIME(DateTime.MaxValue).Get());
    }

    /// <summary>
    /// Apart from the first and last rows, one part at a time is out of range: 2021 is no leap
    /// year, April has 30 days, and DateTime ends with the year 9999.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> InvalidParts => new()
    {
        { 0, 0, 0, 0, 0, 0, 0 },
        { 2021, 2, 29, 0, 0, 0, 0 },
        { 2021, 4, 31, 0, 0, 0, 0 },
        { 2021, 13, 1, 0, 0, 0, 0 },
        { 2021, 0, 1, 0, 0, 0, 0 },
        { 2021, 1, 0, 0, 0, 0, 0 },
        { 2021, 1, 1, 24, 0, 0, 0 },
        { 2021, 1, 1, 0, 60, 0, 0 },
        { 2021, 1, 1, 0, 0, 60, 0 },
        { 2021, 1, 1, 0, 0, 0, 1000 },
        { 2021, 1, 1, -1, 0, 0, 0 },
        { 2021, 1, 1, 0, 0, 0, -1 },
        { 10000, 1, 1, 0, 0, 0, 0 },
        { int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(InvalidParts))]
    public void GetFailsWhenThePartsAreNoDateAndTime(int year, int month, int day, int hour, int minute, int second, int milliseconds)
    {
        var time = new SYSTEMTIME
        {
            year = year, month = month, day = day, hour = hour, minute = minute, second = second, milliseconds = milliseconds,
        };

        // Throws accepts FormatException itself and no other type, so the
        // ArgumentOutOfRangeException that the DateTime constructor raises for such parts must not
        // escape.
        Assert.Throws<FormatException>(() => time.Get());
    }

    /// <summary>
    /// The inner "year": 1 belongs to a skipped object and must not replace 2021. The text has no
    /// hour, minute or second, so these stay 0.
    /// </summary>
    [Fact]
    public void ReadingMatchesNamesIgnoringCaseSkipsUnknownMembersAndKeepsMissingOnesZero()
    {
        const string json = """
            { "YEAR": 2021, "Month": 3, "zone": "UTC", "nested": {"a": [1, {"b": null}], "year": 1},
              "list": [true, 1.5, "x"], "Day": 4, /* a comment */ "milliSeconds": 80 }
            """;

        SYSTEMTIME time = SYSTEMTIME.FromJson(json);

        Assert.Equal("""{"year":2021,"month":3,"day":4,"hour":0,"minute":0,"second":0,"milliseconds":80}""", time.ToJson());
    }

    [Fact]
    public void EmptyObjectReadsAsAllZero()
    {
        SYSTEMTIME time = SYSTEMTIME.FromJson("{}");

        Assert.Equal("""{"year":0,"month":0,"day":0,"hour":0,"minute":0,"second":0,"milliseconds":0}""", time.ToJson());
        // Reading accepted the empty object; month 0 and day 0 are refused only at this step.
        Assert.Throws<FormatException>(() => time.Get());
    }

    /// <summary>
    /// These parts name no date yet must survive the text form, so the check reads the members and
    /// not Get.
    /// </summary>
    [Fact]
    public void NegativeAndExtremeIntegersRoundTrip()
    {
        var time = new SYSTEMTIME { year = int.MinValue, month = -1, day = int.MaxValue };

        SYSTEMTIME read = SYSTEMTIME.FromJson(time.ToJson());

        Assert.Equal(int.MinValue, read.year);
        Assert.Equal(-1, read.month);
        Assert.Equal(int.MaxValue, read.day);
    }

    /// <summary>
    /// A member takes a whole number that fits an int: 2021.0 and the quoted "2021" are refused,
    /// and 2147483648 is one more than int.MaxValue. Other cases are no object at all, are cut
    /// short, or have something after the closing brace. ThrowsAny also lets types derived from
    /// FormatException pass.
    /// </summary>
    [Theory]
    [InlineData("""{"year":"2021"}""")]
    [InlineData("""{"year":null}""")]
    [InlineData("""{"year":2021.0}""")]
    [InlineData("""{"year":true}""")]
    [InlineData("""{"year":[2021]}""")]
    [InlineData("""{"year":{}}""")]
    [InlineData("""{"year":2147483648}""")]
    [InlineData("""{"year":-2147483649}""")]
    [InlineData("""{"year":99999999999999999999999}""")]
    [InlineData("""{"month":"2021-03-04T05:06:07Z"}""")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("[]")]
    [InlineData("{")]
    [InlineData("""{"year":2021""")]
    [InlineData("""{"year":}""")]
    [InlineData("""{"year" 2021}""")]
    [InlineData("""{"year":2021,}x""")]
    [InlineData("{} {}")]
    [InlineData("{}x")]
    [InlineData("""{"unknown":[1,2}""")]
    public void WrongKindsAndMalformedTextsAreFormatErrors(string json)
    {
        Assert.ThrowsAny<FormatException>(() => SYSTEMTIME.FromJson(json));
    }

    /// <summary>
    /// A null text must end in the same error family as a malformed one, not in an
    /// ArgumentNullException.
    /// </summary>
    [Fact]
    public void MissingTextIsAFormatError()
    {
        Assert.ThrowsAny<FormatException>(() => SYSTEMTIME.FromJson(null!));
    }

    [Fact]
    public void DeepNestingInAnUnknownMemberIsAFormatErrorNotACrash()
    {
        // The brackets balance and the text is well-formed JSON, so depth is the one reason to
        // refuse it. Unbounded recursion would overflow the stack, which .NET code cannot catch
        // and which would end the whole test process.
        string json = "{\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}";

        Assert.ThrowsAny<FormatException>(() => SYSTEMTIME.FromJson(json));
    }
}
