using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Storage;

/// <summary>The log lines of the database: the statement log, the connection's loss and return, and the schema upgrades.</summary>
public static partial class StorageLog
{
    private const LogLevel StatementLevel = LogLevel.Error;

    /// <summary>A data-changing statement and the names of its parameters, without values (routine).</summary>
    /// <remarks>The names are joined only for a sink that takes the line: a frame's grouped statement names hundreds.</remarks>
    public static void Statement(ILogger logger, string statement, (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(parameters);
        if (logger.IsEnabled(StatementLevel))
        {
            StatementLine(logger, statement, string.Join(", ", parameters.Select(p => p.name)));
        }
    }

    [LoggerMessage(EventId = 0, Level = StatementLevel, Message = "{Statement} [{Parameters}]")]
    private static partial void StatementLine(ILogger logger, string statement, string parameters);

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

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Dropping column {Column} of table {Table}")]
    public static partial void DroppingColumn(ILogger logger, string column, string table);

    /// <summary>A SQLite table is rebuilt in the current column order.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Rebuilding table {Table} to the current column order")]
    public static partial void RebuildingTable(ILogger logger, string table);

    /// <summary>A transaction that died with its link could not be released.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The lost transaction could not be released: {Description}")]
    public static partial void TransactionDropFailed(ILogger logger, Exception error, string description);

    /// <summary>A statement of a frame's transaction failed on its own (the link is fine): it is left out, the rest is stored.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "A statement of commit {Batch} failed and is left out: {Statement}: {Error}")]
    public static partial void JournalStatementFailed(ILogger logger, Exception exception, long batch, string statement, string error);

    /// <summary>A commit of the worker failed; nothing of it is stored and it is tried again.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Commit {Batch} failed (attempt {Attempt}); {Statements} statements wait, next try in {DelayMs} ms: {Error}")]
    public static partial void CommitFailed(ILogger logger, Exception exception, long batch, int attempt, int statements, int delayMs, string error);

    /// <summary>Commits work again after failures.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Commits work again after {Failures} failed attempts")]
    public static partial void CommitBack(ILogger logger, int failures);

    /// <summary>A database job failed.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "A database job failed: {Error}")]
    public static partial void JobFailed(ILogger logger, Exception exception, string error);

    /// <summary>At shutdown the worker still held commits it could not store.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "The database worker stopped with {Statements} statements not stored")]
    public static partial void StoppedUnstored(ILogger logger, int statements);

    /// <summary>A read met a dropped session and runs again on a fresh connection.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "A read met a lost database connection and is tried again: {Error}")]
    public static partial void ReadRetried(ILogger logger, string error);

    /// <summary>A host of the list could not serve a new connection; the next one is tried.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Database host {Host} cannot serve: {Error}")]
    public static partial void HostRefused(ILogger logger, string host, string error);

    /// <summary>A connection reached another host than the last one.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The database connection moved to host {Host}")]
    public static partial void HostMoved(ILogger logger, string host);

    /// <summary>A commit lost a conflict with another writer and runs again at once.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Commit {Batch} met a conflicting write (attempt {Attempt}) and runs again at once: {Error}")]
    public static partial void CommitConflict(ILogger logger, long batch, int attempt, string error);
}
