/*
 * Turns each analytics call into one record, built in memory and then appended to the file. The
 * event methods only supply their own fields as a callback; Append writes the shared time and kind
 * before them, ends the line and handles file errors. Initialize must run first where the folder
 * does not exist yet, because opening the file creates the file but not its folder.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Services;

/// <summary>The desktop's analytics SDK: every event is one JSON line (UTC time, kind, fields) appended to a file.</summary>
/// <remarks>A file that cannot be written is logged once and the events are dropped; analytics never stop the game.</remarks>
public sealed class FileAnalyticsSdk : IAnalyticsSdk
{
    private readonly string _path;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    /// <summary>
    /// True from a failed write until the next successful one, so a run of failures logs one
    /// message and a later run logs again.
    /// </summary>
    private bool _failed;

    /// <summary>Events appended to <paramref name="path"/>, stamped by <paramref name="time"/>.</summary>
    public FileAnalyticsSdk(string path, TimeProvider time, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(logger);
        _path = path;
        _time = time;
        _logger = logger;
    }

    /// <inheritdoc />
    public void Initialize()
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
    }

    /// <inheritdoc />
    public void ProgressionEvent(ProgressionStatus status, string progression, int score) => Append("progression", writer =>
    {
        writer.WriteString("status", status.ToString());
        writer.WriteString("progression", progression);
        writer.WriteNumber("score", score);
    });

    /// <inheritdoc />
    public void DesignEvent(string eventName, float eventValue) => Append("design", writer =>
    {
        writer.WriteString("event", eventName);
        // JSON has no NaN or infinity and WriteNumber throws on them, so those go out as text: 2.5
        // is written as a number, NaN as the string "NaN".
        if (float.IsFinite(eventValue))
        {
            writer.WriteNumber("value", eventValue);
        }
        else
        {
            writer.WriteString("value", eventValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    });

    /// <inheritdoc />
    public void ErrorEvent(string severity, string message) => Append("error", writer =>
    {
        writer.WriteString("severity", severity);
        writer.WriteString("message", message);
    });

    private void Append(string kind, Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so the newline added afterwards lands behind the
        // closing brace.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("kind", kind);
            fields(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // Writing left the position at the end; without the rewind CopyTo would copy nothing.
            buffer.Position = 0;
            buffer.CopyTo(file);
            _failed = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (!_failed)
            {
                _failed = true;
                ClientLog.AnalyticsNotWritten(_logger, _path, error.Message);
            }
        }
    }
}
