using System.Text.Json;
using Corvaine.Game.Content;

namespace Corvaine.Client.Localisation;

/// <summary>Reads the term table from the terms folder of the content set.</summary>
/// <remarks>
/// Each language is one or more flat JSON objects of key to text: <c>&lt;code&gt;.json</c>, optionally with
/// further parts <c>&lt;code&gt;.&lt;part&gt;.json</c> that are merged into it. A key given twice for one language
/// is an error, so two parts can never disagree silently.
/// </remarks>
public static class TermTableLoader
{
    /// <summary>The folder of the term files inside the content folder.</summary>
    public const string TermsFolder = "terms";

    /// <summary>Loads every language of <paramref name="contentFolder"/>/terms.</summary>
    /// <exception cref="ContentLoadException">A file is not a flat object of texts, or a key repeats within a language.</exception>
    public static TermTable Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        string folder = Path.Combine(contentFolder, TermsFolder);
        if (!Directory.Exists(folder))
        {
            throw new ContentLoadException(folder, null, null, "the terms folder does not exist");
        }
        var terms = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        foreach (string file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string fileName = Path.GetFileName(file);
            string code = fileName.Split('.')[0].ToUpperInvariant();
            if (!terms.TryGetValue(code, out var table))
            {
                table = new Dictionary<string, string>(StringComparer.Ordinal);
                terms[code] = table;
            }
            ReadFile(file, fileName, table);
        }
        return new TermTable(terms.ToDictionary(
            pair => pair.Key, pair => (IReadOnlyDictionary<string, string>)pair.Value, StringComparer.OrdinalIgnoreCase));
    }

    private static void ReadFile(string file, string fileName, Dictionary<string, string> table)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException ex)
        {
            throw new ContentLoadException(fileName, null, null, "not valid JSON: " + ex.Message, ex);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ContentLoadException(fileName, null, null, "expected one object of term keys to texts");
            }
            int index = 0;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    throw new ContentLoadException(fileName, index, property.Name, "the text of a term must be a string");
                }
                if (!table.TryAdd(property.Name, property.Value.GetString()!))
                {
                    throw new ContentLoadException(fileName, index, property.Name, "the term is given twice for this language");
                }
                index++;
            }
        }
    }
}
