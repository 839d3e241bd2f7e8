namespace Corvaine.GameServer.Storage;

/// <summary>A data-changing statement waiting for its frame's transaction: its text and its bound parameters.</summary>
/// <param name="Sql">The statement text, one of the server's own.</param>
/// <param name="Parameters">The parameters, bound by name when it runs.</param>
/// <param name="Done">When given, told on the loop's thread once the statement is stored (null) or was left out for its own error.</param>
/// <param name="Inserted">When given, the statement is an insert whose key the database assigns, learnt here when it runs.</param>
/// <param name="Failed">When given, told on the loop's thread when the statement was left out for its own error (see <see cref="DatabaseJournal.OwnFailure"/>).</param>
public readonly record struct JournalStatement(string Sql, (string name, object? value)[] Parameters, Action<Exception?>? Done = null,
    AssignedId? Inserted = null, Action<Exception>? Failed = null);
