namespace Corvaine.GameServer.Storage;

/// <summary>The database front of a thread that may wait for the database: the operator commands, beside a running server's loop or on their own.</summary>
/// <remarks>
/// Every call runs to its end before it returns, continuations included: on a running server on the worker's own
/// connection, queued behind the work handed to it, each statement committing by itself; without a server on the
/// connection at once.
/// </remarks>
public sealed class WaitingFront : IDatabaseFront
{
    /// <summary>How long a call waits at most for the worker.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    private readonly Func<Func<Database, object?>, object?> _run;

    private WaitingFront(Func<Func<Database, object?>, object?> run) => _run = run;

    /// <summary>A front that runs every call at once on an open connection no other thread uses (the command line's).</summary>
    public static WaitingFront On(Database connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return new WaitingFront(work => work(connection));
    }

    /// <summary>A front that hands every call to the running server's worker and waits for it.</summary>
    /// <param name="worker">The worker now; null once it stopped, and a call then fails with <see cref="DatabaseUnavailableException"/>.</param>
    public static WaitingFront OnWorker(Func<DatabaseWorker?> worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        return new WaitingFront(work => (worker() ?? throw new DatabaseUnavailableException("The database worker has stopped.")).Wait(work, WaitLimit));
    }

    /// <summary>Runs work on the database and gives its result.</summary>
    public T Now<T>(Func<Database, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return (T)_run(db => work(db))!;
    }

    /// <summary>Runs a data-changing statement and gives the number of rows it changed.</summary>
    public int Execute(string sql, params (string name, object? value)[] parameters) => Now(db => db.ExecuteNonQuery(sql, parameters));

    /// <summary>The first column of the first row (see <see cref="Database.ExecuteScalar"/>).</summary>
    public object? Scalar(string sql, params (string name, object? value)[] parameters) => Now(db => db.ExecuteScalar(sql, parameters));

    /// <summary>Every row (see <see cref="Database.ExecuteReader"/>).</summary>
    public List<object[]> Rows(string sql, params (string name, object? value)[] parameters) => Now(db => db.ExecuteReader(sql, parameters));

    /// <inheritdoc/>
    public void Journal(string sql, params (string name, object? value)[] parameters) => Execute(sql, parameters);

    /// <inheritdoc/>
    /// <remarks><paramref name="done"/> is told before this returns; a failure of the link raises instead.</remarks>
    public void Journal(string sql, Action<Exception?> done, params (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(done);
        Exception? failure = null;
        try
        {
            Execute(sql, parameters);
        }
        catch (Exception error) when (error is System.Data.Common.DbException or InvalidOperationException)
        {
            failure = error;
        }
        done(failure);
    }

    /// <inheritdoc/>
    public void Insert(string sql, AssignedId inserted, params (string name, object? value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(inserted);
        Now(db =>
        {
            db.Insert(sql, inserted, parameters);
            return true;
        });
    }

    /// <inheritdoc/>
    public void Read<T>(Func<Database, T> work, Action<T> then, Action<Exception> failed) => Run(work, then, failed);

    /// <inheritdoc/>
    public void Run<T>(Func<Database, T> work, Action<T> then, Action<Exception> failed)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(then);
        ArgumentNullException.ThrowIfNull(failed);
        T result;
        try
        {
            result = Now(work);
        }
        catch (Exception error)
        {
            failed(error);
            return;
        }
        then(result);
    }
}
