namespace Corvaine.GameServer.Storage;

/// <summary>An index on a column (or a column list with directions) of a table; unique ones are the keys the behaviour depends on.</summary>
internal sealed record SchemaIndex(string Name, string Column, bool Unique);
