namespace Corvaine.GameServer.Storage;

/// <summary>How a schema column is stored; each provider maps a kind to its own SQL type.</summary>
internal enum ColumnKind
{
    /// <summary>The generated 32-bit row id and primary key.</summary>
    Id,

    /// <summary>A signed 32-bit integer.</summary>
    Int,

    /// <summary>A single-precision float.</summary>
    Float,

    /// <summary>Text short enough to be a key (names, mail addresses, date texts, digests).</summary>
    ShortText,

    /// <summary>Text of any length (JSON lists, messages).</summary>
    LongText,
}
