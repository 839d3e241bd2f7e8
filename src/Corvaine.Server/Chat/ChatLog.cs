using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Chat;

/// <summary>The log lines of the chat relay.</summary>
public static partial class ChatLog
{
    /// <summary>A whisper without a receiver or a body was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "invalid whisper format: {To}/{Body}")]
    public static partial void InvalidWhisper(ILogger logger, string to, string body);

    /// <summary>A whisper to the sender itself was dropped.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "cant whisper to self")]
    public static partial void WhisperToSelf(ILogger logger);
}
