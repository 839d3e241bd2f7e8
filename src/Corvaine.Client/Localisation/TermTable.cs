namespace Corvaine.Client.Localisation;

/// <summary>The localisation term table: translations of term keys per language, and the language shown now.</summary>
/// <remarks>
/// Language codes are the upper-case two-letter codes the client stores ("EN", "DE"). A key missing from the
/// current language falls back to English, and a key missing there too shows as the key itself, so an
/// untranslated term is visible and never blank. The empty key is an ordinary key; without an entry it shows
/// as the empty text.
/// </remarks>
public sealed class TermTable
{
    /// <summary>The language every other language falls back to.</summary>
    public const string FallbackLanguage = "EN";

    /// <summary>The key under which each language file gives its own name.</summary>
    public const string LanguageNameKey = "LanguageName";

    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _languages;
    private IReadOnlyDictionary<string, string>? _current;
    private readonly IReadOnlyDictionary<string, string>? _fallback;

    /// <summary>A table of the given languages (code to key to text), showing English until told otherwise.</summary>
    public TermTable(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        _languages = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (code, table) in terms)
        {
            _languages[code.ToUpperInvariant()] = table;
        }
        _languages.TryGetValue(FallbackLanguage, out _fallback);
        CurrentLanguageCode = FallbackLanguage;
        _current = _fallback;
    }

    /// <summary>The code of the language shown now; may name a language the table does not hold, which then shows English.</summary>
    public string CurrentLanguageCode { get; private set; }

    /// <summary>The codes of the languages the table holds, in code order.</summary>
    public IReadOnlyList<string> Languages => _languages.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Makes <paramref name="code"/> the current language.</summary>
    public void SetCurrentLanguage(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        CurrentLanguageCode = code.ToUpperInvariant();
        _languages.TryGetValue(CurrentLanguageCode, out _current);
    }

    /// <summary>The language's own name, or its code when its file gives none.</summary>
    public string LanguageName(string code) =>
        _languages.TryGetValue(code, out var table) && table.TryGetValue(LanguageNameKey, out var name) ? name : code;

    /// <summary>Whether the language holds a translation of the key itself, without fallback.</summary>
    public bool Has(string code, string key) =>
        _languages.TryGetValue(code, out var table) && table.ContainsKey(key);

    /// <summary>The translation of <paramref name="key"/> in the current language, else in English, else the key itself.</summary>
    public string T(string? key)
    {
        key ??= "";
        if (_current != null && _current.TryGetValue(key, out var text))
        {
            return text;
        }
        if (_fallback != null && _fallback.TryGetValue(key, out text))
        {
            return text;
        }
        return key;
    }
}
