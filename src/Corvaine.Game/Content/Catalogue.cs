using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Content;

/// <summary>The map from stable hash of the definition name to definition for one content kind, built on first use.</summary>
/// <remarks>
/// While the kind holds two definitions of one name (or two names of one hash) every access logs the
/// problem and yields no map; each access retries, so the log keeps showing the fault until it is fixed.
/// </remarks>
public sealed class Catalogue<T> where T : ScriptableDefinition
{
    private readonly List<T> _definitions;
    private readonly ILogger _logger;
    private Dictionary<int, T>? _cache;

    /// <summary>A catalogue over the definitions of one kind.</summary>
    /// <param name="definitions">Every definition of the kind and of its sub-kinds.</param>
    /// <param name="kindName">The kind's name in lookup messages, such as ScriptableItem.</param>
    /// <param name="pluralName">The kind's word in the duplicate line and the lookup advice, such as ScriptableItems.</param>
    /// <param name="logger">Receives the build failures.</param>
    public Catalogue(IEnumerable<T> definitions, string kindName, string pluralName, ILogger logger)
    {
        _definitions = definitions.ToList();
        KindName = kindName;
        PluralName = pluralName;
        _logger = logger;
    }

    /// <summary>The kind's name in lookup messages.</summary>
    public string KindName { get; }

    /// <summary>The kind's word in the duplicate line and the lookup advice.</summary>
    public string PluralName { get; }

    /// <summary>Every definition of the kind, in content order, whether or not the map could be built.</summary>
    public IReadOnlyList<T> Definitions => _definitions;

    /// <summary>The map, built on first use; null while the kind has duplicate names or colliding hashes.</summary>
    public IReadOnlyDictionary<int, T>? dict
    {
        get
        {
            var built = Volatile.Read(ref _cache);
            if (built != null)
            {
                return built;
            }
            built = Build();
            if (built == null)
            {
                return null;
            }
            // Two sides in one process may share a content set; the first finished build wins.
            return Interlocked.CompareExchange(ref _cache, built, null) ?? built;
        }
    }

    /// <summary>Whether a definition has this hash; false while the map cannot be built.</summary>
    public bool Contains(int hash) => dict?.ContainsKey(hash) ?? false;

    /// <summary>The definition of this hash, or false while none has it or the map cannot be built.</summary>
    public bool TryGet(int hash, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T definition)
    {
        var map = dict;
        if (map != null && map.TryGetValue(hash, out var found))
        {
            definition = found;
            return true;
        }
        definition = null;
        return false;
    }

    /// <summary>The definition of this hash.</summary>
    /// <exception cref="KeyNotFoundException">No definition has the hash, or the map cannot be built.</exception>
    public T Get(int hash)
    {
        if (TryGet(hash, out var definition))
        {
            return definition;
        }
        throw new KeyNotFoundException(NotFoundMessage(hash));
    }

    /// <summary>The kind's key-not-found message for a hash.</summary>
    public string NotFoundMessage(int hash) =>
        "There is no " + KindName + " with hash=" + hash.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        ". Make sure that all " + PluralName + " are in the Resources folder so they are loaded properly.";

    private Dictionary<int, T>? Build()
    {
        var duplicates = _definitions.FindDuplicates(d => d.name);
        if (duplicates.Count > 0)
        {
            foreach (var duplicate in duplicates)
            {
                ContentLog.DuplicateName(_logger, PluralName, duplicate);
            }
            return null;
        }

        var map = new Dictionary<int, T>(_definitions.Count);
        bool collided = false;
        foreach (var definition in _definitions)
        {
            int hash = definition.name.GetStableHashCode();
            if (!map.TryAdd(hash, definition))
            {
                ContentLog.HashCollision(_logger, KindName, map[hash].name, definition.name, hash);
                collided = true;
            }
        }
        return collided ? null : map;
    }
}
