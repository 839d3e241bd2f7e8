using System.Data;
using System.Data.Common;

namespace Corvaine.GameServer.Storage;

/// <summary>A transaction begun, committed and rolled back by statements of its own, each under the connection's time-out of commands.</summary>
/// <remarks>
/// For a provider whose own transaction object waits without a time-out for the database to begin it: a database
/// that stops answering must fail the attempt, not hold it for good. Commands run inside it unbound (their
/// transaction is the session's).
/// </remarks>
internal sealed class StatementTransaction : DbTransaction
{
    private readonly DbConnection _connection;

    /// <summary>Begins the transaction on the open connection.</summary>
    public StatementTransaction(DbConnection connection)
        : this(connection, begin: true)
    {
    }

    private StatementTransaction(DbConnection connection, bool begin)
    {
        ArgumentNullException.ThrowIfNull(connection);
        _connection = connection;
        if (begin)
        {
            Execute("START TRANSACTION");
        }
    }

    /// <summary>A transaction begun by a first command added to <paramref name="batch"/>: it is begun when the batch runs, in the batch's round trip.</summary>
    public static StatementTransaction BegunBy(DbBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var begin = batch.CreateBatchCommand();
        begin.CommandText = "START TRANSACTION";
        batch.BatchCommands.Add(begin);
        return new StatementTransaction(batch.Connection ?? throw new InvalidOperationException("The batch has no connection."), begin: false);
    }

    /// <inheritdoc />
    public override IsolationLevel IsolationLevel => IsolationLevel.Unspecified;

    /// <inheritdoc />
    protected override DbConnection DbConnection => _connection;

    /// <inheritdoc />
    public override void Commit() => Execute("COMMIT");

    /// <inheritdoc />
    public override void Rollback() => Execute("ROLLBACK");

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
