/*
 * Writes three events through AnalyticsService into a FileAnalyticsSdk and reads the file back as
 * JSON, one document per line. The harness is there only for its fake clock, which makes the
 * written times predictable.
 */
using System.Text.Json;
using Corvaine.Client.Services;
using Corvaine.Client.Tests.TestSupport;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client.Tests.Services;

/// <summary>The desktop's analytics file: one JSON line per event with its UTC time, kind and fields.</summary>
public sealed class FileAnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The random part keeps parallel runs apart, and Dispose checks
    /// for the folder because a test may end before anything was written.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvaine-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Each_event_is_one_json_line_with_time_kind_and_fields()
    {
        using var h = new ClientHarness();
        // Neither the folder nor "sub" exists yet, so the SDK has to create both.
        string file = Path.Combine(_folder, "sub", "events.jsonl");
        var analytics = new AnalyticsService(new FileAnalyticsSdk(file, h.Time, NullLogger.Instance));
        analytics.AddProgressionEvent(ProgressionStatus.Complete, "jailed", 1);
        h.Time.Advance(TimeSpan.FromSeconds(2.5));
        // The quotes and the line break must be escaped. A raw line break would split this event
        // and make the line count 4 instead of 3.
        analytics.AddDesignEvent("shop \"open\"\n", 1.5f);
        analytics.AddErrorEvent("warning", "ä");

        // Read while the SDK is still in use, so each event must already be on disk when its call
        // returns.
        string[] lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(("2026-03-04T12:00:00.000Z", "progression", "Complete", "jailed", 1),
            (first.GetProperty("time").GetString(), first.GetProperty("kind").GetString(), first.GetProperty("status").GetString(),
             first.GetProperty("progression").GetString(), first.GetProperty("score").GetInt32()));
        var second = JsonDocument.Parse(lines[1]).RootElement;
        // The clock starts at 12:00:00 and moved 2.5 seconds before this event. 1.5 has an exact
        // binary form, so the float compares equal as a double.
        Assert.Equal(("2026-03-04T12:00:02.500Z", "design", "shop \"open\"\n", 1.5),
            (second.GetProperty("time").GetString(), second.GetProperty("kind").GetString(), second.GetProperty("event").GetString(), second.GetProperty("value").GetDouble()));
        var third = JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal(("error", "warning", "ä"), (third.GetProperty("kind").GetString(), third.GetProperty("severity").GetString(), third.GetProperty("message").GetString()));
    }
}
