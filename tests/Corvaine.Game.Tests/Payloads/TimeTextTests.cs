/*
 * Pins two text forms for times in payloads: the JSON clock record of TimeText and the
 * colon-separated duration of TimeSpanText. Good values are compared with a literal text as well
 * as read back, so a matching mistake in writer and reader still shows. Refused texts go straight
 * to the readers, which must answer with PayloadFormatException even for null.
 */
using Corvaine.Game.Payloads;

namespace Corvaine.Game.Tests.Payloads;

public class TimeTextTests
{
    [Fact]
    public void Time_text_is_the_clock_record_and_drops_what_is_finer_than_a_millisecond()
    {
        // A millisecond is 10,000 ticks, so 9999 extra ticks must leave the text at 80 and not
        // round it up to 81.
        var time = new DateTime(2021, 3, 4, 5, 6, 7, 80, DateTimeKind.Utc).AddTicks(9999);
        string text = TimeText.Write(time);
        Assert.Equal("{\"year\":2021,\"month\":3,\"day\":4,\"hour\":5,\"minute\":6,\"second\":7,\"milliseconds\":80}", text);
        var read = TimeText.Read(text);
        // DateTime equality ignores Kind, so Kind is compared on its own: the record holds no
        // zone, and the UTC input comes back Unspecified.
        Assert.Equal((new DateTime(2021, 3, 4, 5, 6, 7, 80), DateTimeKind.Unspecified), (read, read.Kind));
        Assert.Equal(DateTime.MinValue, TimeText.Read(TimeText.Write(default)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"year\":2021,\"month\":2,\"day\":29}")]
    [InlineData("{\"year\":2021,\"month\":13,\"day\":1}")]
    [InlineData("{\"year\":2021,\"month\":1,\"day\":1,\"hour\":24}")]
    [InlineData("{\"year\":\"2021\",\"month\":1,\"day\":1}")]
    [InlineData("{\"year\":2021,\"month\":1,\"day\":1} trailing")]
    [InlineData("2021-03-04T05:06:07")]
    public void Invalid_time_texts_are_payload_format_errors(string? text)
    {
        Assert.Throws<PayloadFormatException>(() => TimeText.Read(text));
    }

    /// <summary>
    /// Days and fraction appear only when nonzero, the fraction with seven digits, so one tick is
    /// .0000001. MinValue is one tick larger in magnitude than MaxValue and has no positive
    /// counterpart to format.
    /// </summary>
    public static TheoryData<TimeSpan, string> Spans => new()
    {
        { new TimeSpan(2, 3, 4, 5, 500), "2.03:04:05.5000000" },
        { TimeSpan.Zero, "00:00:00" },
        { new TimeSpan(23, 59, 59), "23:59:59" },
        { new TimeSpan(1), "00:00:00.0000001" },
        { -new TimeSpan(1, 2, 0, 0), "-1.02:00:00" },
        { TimeSpan.FromSeconds(-0.5), "-00:00:00.5000000" },
        { TimeSpan.MaxValue, "10675199.02:48:05.4775807" },
        { TimeSpan.MinValue, "-10675199.02:48:05.4775808" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Time_span_text_has_the_written_shape_and_reads_back(TimeSpan span, string text)
    {
        Assert.Equal(text, TimeSpanText.Write(span));
        Assert.Equal(span, TimeSpanText.Read(text));
    }

    /// <summary>
    /// 10675200 days is one more than a TimeSpan can hold, and a full day must be written as
    /// 1.00:00:00, not 24:00:00.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("5")]
    [InlineData("00:00")]
    [InlineData("1:02:03")]
    [InlineData("2.3:04:05")]
    [InlineData(" 00:00:00")]
    [InlineData("+00:00:00")]
    [InlineData("24:00:00")]
    [InlineData("00:60:00")]
    [InlineData("00:00:00.12345678")]
    [InlineData("10675200.00:00:00")]
    [InlineData("١٢:٠٠:٠٠")]
    public void Time_span_texts_of_another_shape_or_out_of_range_are_refused(string? text)
    {
        Assert.Throws<PayloadFormatException>(() => TimeSpanText.Read(text));
    }
}
