namespace Corvaine.GameServer.Storage;

/// <summary>What the services change and read the database through: on the loop its <see cref="DatabaseJournal"/>, on a thread that may wait (the operator commands') a <see cref="WaitingFront"/>.</summary>
/// <remarks>
/// Each front belongs to one thread and behaves the same whichever thread calls it; the connection itself
/// (<see cref="Database"/>) is used by the worker's and the readers' threads, or by start-up before the worker runs.
/// </remarks>
public interface IDatabaseFront
{
    /// <summary>A data-changing statement whose outcome nobody waits for.</summary>
    void Journal(string sql, params (string name, object? value)[] parameters);

    /// <summary>A data-changing statement; <paramref name="done"/> learns whether it was stored (null) or failed on its own (its error).</summary>
    void Journal(string sql, Action<Exception?> done, params (string name, object? value)[] parameters);

    /// <summary>An insert whose key the database assigns; <paramref name="inserted"/> learns the key once the row is stored.</summary>
    void Insert(string sql, AssignedId inserted, params (string name, object? value)[] parameters);

    /// <summary>Reads after the changes made so far are stored, and continues with the result or the failure.</summary>
    /// <remarks>The work must only read, and touch nothing but the database it is given.</remarks>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "C# only; 'then' names the continuation as every caller's lambda does.")]
    void Read<T>(Func<Database, T> work, Action<T> then, Action<Exception> failed);

    /// <summary>Runs work that also writes (a change whose result matters) after the changes made so far, each statement committing by itself, and continues with the result or the failure.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "C# only; 'then' names the continuation as every caller's lambda does.")]
    void Run<T>(Func<Database, T> work, Action<T> then, Action<Exception> failed);
}
