using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Storage;

/// <summary>The log lines of the database: the statement log, the connection's loss and return, and the schema upgrades.</summary>
public static partial class StorageLog
{
    /// <summary>A data-changing statement and the names of its parameters, without values (routine).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Statement} [{Parameters}]")]
    public static partial void Statement(ILogger logger, string statement, string parameters);

    /// <summary>The connection broke; the next statement reconnects.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The database connection was lost; reconnecting")]
    public static partial void ConnectionLost(ILogger logger);

    /// <summary>A new connection replaced the broken one.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The database connection is back")]
    public static partial void ConnectionBack(ILogger logger);

    /// <summary>A MariaDB table's text columns become utf8mb4.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Converting table {Table} to utf8mb4 text")]
    public static partial void ConvertingTable(ILogger logger, string table);

    /// <summary>A missing column is added.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Adding column {Column} to table {Table}")]
    public static partial void AddingColumn(ILogger logger, string column, string table);

    /// <summary>A MariaDB column's type or default is brought up to date.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Changing column {Column} of table {Table}")]
    public static partial void ChangingColumn(ILogger logger, string column, string table);

    /// <summary>A SQLite table is rebuilt in the current column order.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Rebuilding table {Table} to the current column order")]
    public static partial void RebuildingTable(ILogger logger, string table);
}
