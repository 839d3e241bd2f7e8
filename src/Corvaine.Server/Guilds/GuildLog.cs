using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Guilds;

/// <summary>The log lines of the guild service.</summary>
public static partial class GuildLog
{
    /// <summary>The guild table was filled at start-up.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Count} guilds loaded")]
    public static partial void Loaded(ILogger logger, int count);

    /// <summary>A guild was founded.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Name} created guild: {Guild}")]
    public static partial void Created(ILogger logger, string name, string? guild);

    /// <summary>A guild's notice changed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Name} changed guild notice to: {Notice}")]
    public static partial void NoticeChanged(ILogger logger, string name, string notice);

    /// <summary>A member was kicked.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Name} kicked {Member} from guild: {Guild}")]
    public static partial void Kicked(ILogger logger, string name, string member, string guild);

    /// <summary>A player was invited.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Name} invited {Member} to guild: {Guild}")]
    public static partial void Invited(ILogger logger, string name, string member, string? guild);

    /// <summary>A member was raised one rank.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Name} promoted {Member} in guild: {Guild}")]
    public static partial void Promoted(ILogger logger, string name, string member, string? guild);

    /// <summary>A member was lowered one rank.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Name} demoted {Member} in guild: {Guild}")]
    public static partial void Demoted(ILogger logger, string name, string member, string? guild);

    /// <summary>A guild read of the database failed; the request gets no answer.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "A guild request could not read the database: {Error}")]
    public static partial void ApplicantReadFailed(ILogger logger, Exception exception, string error);
}
