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

    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> languages;
    private IReadOnlyDictionary<string, string>? current;
    private readonly IReadOnlyDictionary<string, string>? fallback;

    /// <summary>A table of the given languages (code to key to text), showing English until told otherwise.</summary>
    public TermTable(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        languages = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (code, table) in terms)
        {
            languages[code.ToUpperInvariant()] = table;
        }
        languages.TryGetValue(FallbackLanguage, out fallback);
        CurrentLanguageCode = FallbackLanguage;
        current = fallback;
    }

    /// <summary>The code of the language shown now; may name a language the table does not hold, which then shows English.</summary>
    public string CurrentLanguageCode { get; private set; }

    /// <summary>The codes of the languages the table holds, in code order.</summary>
    public IReadOnlyList<string> Languages => languages.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Makes <paramref name="code"/> the current language.</summary>
    public void SetCurrentLanguage(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        CurrentLanguageCode = code.ToUpperInvariant();
        languages.TryGetValue(CurrentLanguageCode, out current);
    }

    /// <summary>The language's own name, or its code when its file gives none.</summary>
    public string LanguageName(string code) =>
        languages.TryGetValue(code, out var table) && table.TryGetValue(LanguageNameKey, out var name) ? name : code;

    /// <summary>Whether the language holds a translation of the key itself, without fallback.</summary>
    public bool Has(string code, string key) =>
        languages.TryGetValue(code, out var table) && table.ContainsKey(key);

    /// <summary>The translation of <paramref name="key"/> in the current language, else in English, else the key itself.</summary>
    public string T(string? key)
    {
        key ??= "";
        if (current != null && current.TryGetValue(key, out var text))
        {
            return text;
        }
        if (fallback != null && fallback.TryGetValue(key, out text))
        {
            return text;
        }
        return key;
    }
}
