namespace Corvaine.GameServer.Storage;

/// <summary>One table of the schema with its columns in their fixed order and its indexes.</summary>
internal sealed record SchemaTable(string Name, IReadOnlyList<SchemaColumn> Columns, IReadOnlyList<SchemaIndex> Indexes);
