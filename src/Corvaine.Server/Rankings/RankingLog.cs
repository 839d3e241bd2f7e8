using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Rankings;

/// <summary>The routine log lines of the rankings.</summary>
public static partial class RankingLog
{
    /// <summary>The requester's standing in a my-rank request (routine).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Standing}")]
    public static partial void Standing(ILogger logger, long standing);

    /// <summary>A ranking page too large for one frame was cut to the entries that fit (routine).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "A {Ranking} ranking page of {Count} entries does not fit one frame; {Sent} sent")]
    public static partial void PageCut(ILogger logger, string ranking, int count, int sent);

    /// <summary>A ranking's rows could not be read.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "A ranking could not be read: {Error}")]
    public static partial void ReadFailed(ILogger logger, Exception exception, string error);
}
