namespace Corvaine.Game.Payloads;

/// <summary>The JSON form a wire type is written and read in.</summary>
internal enum WireKind
{
    Int32,
    Int64,
    Single,
    Boolean,
    String,
    DateTime,
    Enum,
    List,
    Record,
    ItemDefinition,
}
