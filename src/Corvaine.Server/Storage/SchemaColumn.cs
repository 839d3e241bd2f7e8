namespace Corvaine.GameServer.Storage;

/// <summary>One column of the schema: its name as the statements spell it, its kind, NULL rule and default.</summary>
/// <param name="DefaultSql">The default as a portable SQL literal ("0", "''"); null for none (NULL when nullable).</param>
internal sealed record SchemaColumn(string Name, ColumnKind Kind, bool Nullable = false, string? DefaultSql = null)
{
    /// <summary>The most characters a short text column holds.</summary>
    public const int ShortTextLength = 255;
}
