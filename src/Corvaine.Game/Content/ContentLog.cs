using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Content;

/// <summary>The log lines of the content catalogues.</summary>
public static partial class ContentLog
{
    /// <summary>Two definitions of one kind share a name; the later one is left out.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Resources folder contains multiple {Kind} with the name {Name}.")]
    public static partial void DuplicateName(ILogger logger, string kind, string name);

    /// <summary>Two definitions of one kind share a stable hash; the catalogue stays empty.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Kind} definitions {First} and {Second} have the same stable hash {Hash}; the catalogue stays empty.")]
    public static partial void HashCollision(ILogger logger, string kind, string first, string second, int hash);
}
