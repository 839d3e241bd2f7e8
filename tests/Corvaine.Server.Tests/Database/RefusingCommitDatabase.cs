using System.Data.Common;
using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>A database whose server refuses commits while the link stays up: the commit, the rollback and the transaction's disposal throw, and the connection is left inside its transaction.</summary>
/// <remarks>It runs on a real provider's connection (SQLite or MariaDB); the tables are the test's own, made beforehand.</remarks>
internal sealed class RefusingCommitDatabase(Func<DbConnection> connect) : Corvaine.GameServer.Storage.Database(NullLoggerFactory.Instance)
{
    private DbTransaction? _refused;

    /// <summary>How many commits are still refused.</summary>
    public int RefusedCommits { get; set; }

    /// <summary>Whether a refusal reads as a conflict with another writer (a cluster's certification failure).</summary>
    public bool RefusalsAreConflicts { get; set; }

    /// <summary>How many connections were opened.</summary>
    public int Connections { get; private set; }

    public override string Provider => "refusing";

    protected override DbConnection CreateConnection()
    {
        Connections++;
        return connect();
    }

    protected override Func<DbDataReader, int, object> ValueReader(DbDataReader reader, string sql) => static (row, ordinal) => row.GetValue(ordinal);

    protected internal override bool IsDataError(DbException failure) => false;

    // The test's own tables have no key the database assigns.
    protected override long InsertedId(DbCommand command) => throw new NotSupportedException("The refusing database's tables assign no keys.");

    protected internal override bool IsConflict(DbException failure) => RefusalsAreConflicts && failure is RefusedException;

    internal override void ApplySchema(IReadOnlyList<SchemaTable> tables)
    {
    }

    protected override void CommitTransaction(DbTransaction transaction)
    {
        if (RefusedCommits > 0)
        {
            RefusedCommits--;
            _refused = transaction;
            throw new RefusedException("WSREP has not yet prepared node for application use");
        }
        base.CommitTransaction(transaction);
    }

    protected override void RollbackTransaction(DbTransaction transaction)
    {
        if (ReferenceEquals(transaction, _refused))
        {
            throw new RefusedException("WSREP has not yet prepared node for application use");
        }
        base.RollbackTransaction(transaction);
    }

    // The provider's transaction is never ended: its connection stays inside it, as a session whose commit was refused does.
    protected override void DisposeTransaction(DbTransaction transaction)
    {
        if (ReferenceEquals(transaction, _refused))
        {
            throw new RefusedException("the transaction could not be ended");
        }
        base.DisposeTransaction(transaction);
    }

    private sealed class RefusedException(string message) : DbException(message);
}
