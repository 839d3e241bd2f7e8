using System.Globalization;

namespace Corvaine.Client.Localisation;

/// <summary>Turns the device's system language into the client's two-letter language code.</summary>
public static class SystemLanguage
{
    // ISO 639-1 names to the client's codes; the few that differ from ISO keep their historic codes.
    private static readonly Dictionary<string, string> Codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "AF", ["ar"] = "AR", ["eu"] = "EU", ["be"] = "BY", ["bg"] = "BG", ["ca"] = "CA",
        ["cs"] = "CS", ["da"] = "DA", ["nl"] = "NL", ["en"] = "EN", ["et"] = "ET", ["fo"] = "FO",
        ["fi"] = "FI", ["fr"] = "FR", ["de"] = "DE", ["el"] = "EL", ["he"] = "IW", ["hu"] = "HU",
        ["is"] = "IS", ["id"] = "IN", ["it"] = "IT", ["ja"] = "JA", ["ko"] = "KO", ["lv"] = "LV",
        ["lt"] = "LT", ["nb"] = "NO", ["nn"] = "NO", ["no"] = "NO", ["pl"] = "PL", ["pt"] = "PT",
        ["ro"] = "RO", ["ru"] = "RU", ["sr"] = "SH", ["hr"] = "SH", ["bs"] = "SH", ["sh"] = "SH",
        ["sk"] = "SK", ["sl"] = "SL", ["es"] = "ES", ["sv"] = "SV", ["th"] = "TH", ["tr"] = "TR",
        ["uk"] = "UK", ["vi"] = "VI",
    };

    /// <summary>The code of <paramref name="culture"/>'s language; "EN" for any language without a code, and for Chinese with a script.</summary>
    public static string Get2LetterISOCodeFromSystemLanguage(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh")
        {
            // Only Chinese without a script has a code of its own; simplified and traditional show English.
            return culture.Name is "zh" ? "ZH" : "EN";
        }
        return Codes.TryGetValue(iso, out var code) ? code : "EN";
    }
}
