namespace Corvaine.GameServer.Storage;

/// <summary>One table of the schema with its columns in their fixed order, its indexes and the columns an upgrade removes.</summary>
/// <param name="Dropped">Columns of older tables that are gone: an upgrade drops them where it finds them.</param>
internal sealed record SchemaTable(string Name, IReadOnlyList<SchemaColumn> Columns, IReadOnlyList<SchemaIndex> Indexes,
    IReadOnlyList<string>? Dropped = null);
