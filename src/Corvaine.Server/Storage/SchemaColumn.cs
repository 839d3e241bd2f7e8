namespace Corvaine.GameServer.Storage;

/// <summary>One column of the schema: its name as the statements spell it, its kind, NULL rule and default.</summary>
/// <param name="DefaultSql">The default as a portable SQL literal ("0", "''"); null for none (NULL when nullable).</param>
internal sealed record SchemaColumn(string Name, ColumnKind Kind, bool Nullable = false, string? DefaultSql = null)
{
    /// <summary>The most characters a short text column holds.</summary>
    public const int ShortTextLength = 255;

    private const string EmptyText = "''";

    /// <summary>An int column, 0 unless another default is given.</summary>
    public static SchemaColumn Int(string name, int defaultValue = 0) =>
        new(name, ColumnKind.Int, DefaultSql: defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A float column, 0 by default.</summary>
    public static SchemaColumn Float(string name) => new(name, ColumnKind.Float, DefaultSql: "0");

    /// <summary>A text column the loaders read as text: a NULL there would make the load fail, so it can never hold one.</summary>
    public static SchemaColumn Text(string name, ColumnKind kind = ColumnKind.ShortText) => new(name, kind, DefaultSql: EmptyText);

    /// <summary>A text column that may hold NULL, with no default.</summary>
    public static SchemaColumn NullableText(string name, ColumnKind kind = ColumnKind.LongText) => new(name, kind, Nullable: true);
}
