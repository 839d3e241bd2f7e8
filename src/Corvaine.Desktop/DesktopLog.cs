using Microsoft.Extensions.Logging;

namespace Corvaine.Desktop;

/// <summary>The log lines of the game window.</summary>
public static partial class DesktopLog
{
    /// <summary>The window drew its first frame.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Login screen up after {Milliseconds} ms")]
    public static partial void LoginScreenUp(ILogger logger, long milliseconds);

    /// <summary>The content has no picture folder.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "No pictures: {Folder} does not exist")]
    public static partial void NoPictures(ILogger logger, string folder);

    /// <summary>A content picture could not be read.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Picture {File} could not be read: {Reason}")]
    public static partial void PictureUnreadable(ILogger logger, string file, string reason);

    /// <summary>The window library's own calls are missing.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Window library calls unavailable: {Reason}")]
    public static partial void WindowLibraryUnavailable(ILogger logger, string reason);

    /// <summary>The desktop's browser could not be started.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The browser could not be opened: {Reason}")]
    public static partial void BrowserUnavailable(ILogger logger, string reason);

    /// <summary>The frame meter's figures of the last interval (debug level, for the window benchmark).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Debug, Message = "Frames: {Frames} in {Seconds:0.0} s, {Drawn} drawn, busy {Mean:0.00} ms mean, {MeanDrawn:0.00} ms mean drawn, {Longest:0.00} ms longest")]
    public static partial void Frames(ILogger logger, long frames, double seconds, long drawn, double mean, double meanDrawn, double longest);
}
