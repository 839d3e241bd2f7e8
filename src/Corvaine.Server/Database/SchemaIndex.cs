namespace Corvaine.Server.Database;

/// <summary>An index on one column of a table; unique ones are the keys the behaviour depends on.</summary>
internal sealed record SchemaIndex(string Name, string Column, bool Unique);
