/*
 * Checks the term table in two stages: its rules on small dictionaries and temporary folders, then
 * the shipped English and German texts against the keys that game and content need. The loader
 * takes a content root and reads the JSON files in its terms folder, a layout that both
 * TempContent and the shipped content provide. Each test loads its own table, because the current
 * language is state of the table and T answers according to it. Completeness is checked through
 * Has or the raw files, since the fallback in T would hide a missing key.
 */
using System.Globalization;
using System.Text.Json;
using Corvaine.Client.Localisation;
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client.Tests.Localisation;

/// <summary>The term table: its missing-key rule, loading from the terms folder, the shipped English and German, and system language codes.</summary>
public class TermTableTests
{
    /// <summary>
    /// The content folder next to the test binaries, so the shipped content has to be copied to the
    /// build output for these tests to run.
    /// </summary>
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void A_missing_key_falls_back_to_english_then_to_the_key_and_the_empty_key_to_the_empty_text()
    {
        // The codes are given in mixed case on purpose: the table reports them in capitals and in
        // sorted order, and a lower-case "de" still selects "DE".
        var table = new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["en"] = new Dictionary<string, string> { ["Info"] = "Info", ["WIN"] = "Victory" },
            ["DE"] = new Dictionary<string, string> { ["WIN"] = "Sieg" },
        });
        table.SetCurrentLanguage("de");

        Assert.Equal("DE", table.CurrentLanguageCode);
        Assert.Equal(["DE", "EN"], table.Languages);
        Assert.Equal("Sieg", table.T("WIN"));
        // German has no "Info", so the English text is used; "Unknownkey" is in neither language,
        // so the key itself comes back.
        Assert.Equal("Info", table.T("Info"));
        Assert.Equal("Unknownkey", table.T("Unknownkey"));
        Assert.Equal("", table.T(""));
        Assert.Equal("", table.T(null));

        // A language the table lacks shows English.
        table.SetCurrentLanguage("FR");
        Assert.Equal("Victory", table.T("WIN"));
    }

    [Fact]
    public void The_loader_merges_the_parts_of_a_language_and_refuses_a_key_given_twice()
    {
        using var folder = new TempContent();
        // The part of the file name before the first dot is the language, so en.json and
        // en.game.json together form EN.
        folder.Write("en.json", """{"A":"a","LanguageName":"English"}""");
        // The escapes are JSON's own, since a raw string literal leaves them alone; the loader has
        // to turn them into "ä" and plain quotes.
        folder.Write("en.game.json", """{"B":"b \u00e4 \"q\""}""");
        folder.Write("de.json", """{"A":"ä"}""");
        var table = TermTableLoader.Load(folder.Root);
        Assert.Equal(["DE", "EN"], table.Languages);
        Assert.Equal("b ä \"q\"", table.T("B"));
        Assert.Equal("English", table.LanguageName("EN"));
        // de.json gives no LanguageName, and the answer is the code "DE" rather than the English
        // entry "English", which would mislabel the language.
        Assert.Equal("DE", table.LanguageName("DE"));

        // "A" is already in en.json. The exception must name the part that repeats the key, so
        // whoever edits the texts knows which file to open.
        folder.Write("en.more.json", """{"A":"again"}""");
        var ex = Assert.Throws<ContentLoadException>(() => TermTableLoader.Load(folder.Root));
        Assert.Equal("en.more.json", ex.File);
        Assert.Equal("A", ex.EntryName);
    }

    /// <summary>
    /// The rows are an array, a number as a value, a nested object, and an object without its
    /// closing brace. The first three are valid JSON of the wrong shape and the last is broken
    /// JSON, yet all must end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("[\"A\"]")]
    [InlineData("{\"A\":1}")]
    [InlineData("{\"A\":{\"B\":\"c\"}}")]
    [InlineData("{\"A\":\"a\"")]
    public void A_file_that_is_not_a_flat_object_of_texts_stops_the_load_naming_the_file(string text)
    {
        using var folder = new TempContent();
        folder.Write("xx.json", text);
        var ex = Assert.Throws<ContentLoadException>(() => TermTableLoader.Load(folder.Root));
        Assert.Equal("xx.json", ex.File);
    }

    [Fact]
    public void English_has_every_key_of_the_game_and_of_the_shipped_content()
    {
        var table = TermTableLoader.Load(ShippedContent);
        var content = ContentLoader.Load(ShippedContent, NullLogger.Instance);
        // Has asks about English alone, whereas T would return the key itself and show no gap.
        // Collecting the list first lets a failure print the missing keys together.
        var missing = RequiredKeys(content).Where(key => !table.Has("EN", key)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void German_is_complete_and_keeps_every_placeholder()
    {
        var table = TermTableLoader.Load(ShippedContent);
        Assert.Contains("DE", table.Languages);
        var english = LanguageKeys("en");
        var german = LanguageKeys("de");
        // Both directions are checked: a key only in English would show English text to a German
        // player, and a key only in German is a leftover or a misspelling.
        Assert.Empty(english.Keys.Except(german.Keys));
        Assert.Empty(german.Keys.Except(english.Keys));

        // "{maxmoney}" and "{owned}" are filled in by the client; a translation that drops one shows a broken text.
        foreach (var (key, text) in english)
        {
            foreach (var placeholder in new[] { "{maxmoney}", "{owned}" })
            {
                // Compares presence on both sides, so a translation fails if it drops a
                // placeholder and also if it adds one that English lacks.
                Assert.Equal(text.Contains(placeholder, StringComparison.Ordinal), german[key].Contains(placeholder, StringComparison.Ordinal));
            }
        }
        table.SetCurrentLanguage("DE");
        Assert.Equal("Sieg!", table.T("WIN"));
        Assert.Equal("Deutsch", table.LanguageName("DE"));
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("DE")]
    public void Items_grades_guild_roles_and_VIP_levels_show_words_not_definition_names(string language)
    {
        var table = TermTableLoader.Load(ShippedContent);
        var content = ContentLoader.Load(ShippedContent, NullLogger.Instance);
        table.SetCurrentLanguage(language);
        // Items, grades and guild ranks use their own name as the term key, while VIP levels use
        // _name.
        var names = content.Items.Definitions.Select(i => i.name)
            .Concat(Enum.GetNames<PlayerGrade>())
            .Concat(Enum.GetNames<GuildRank>())
            .Concat(content.VIPs.Definitions.Select(v => v._name));
        // A name written as an identifier ("RustyRevolver", "Grade0", "vip.associate.name") must never reach the screen.
        var raw = names.Select(name => (name, shown: table.T(name)))
            .Where(n => n.shown == n.name && LooksLikeAnIdentifier(n.name) || LooksLikeAnIdentifier(n.shown))
            .ToList();
        // A text equal to its key passes when it is an ordinary word, such as "Boss".
        // "RustyRevolver" is caught by the "yR" inside it and "Grade0" by its "e0".
        Assert.Empty(raw);
    }

    [Fact]
    public void German_names_the_guild_roles_in_German()
    {
        // Grades may share a loanword ("Capo", "Boss"); the roles of a guild are German words.
        var table = TermTableLoader.Load(ShippedContent);
        var keys = Enum.GetNames<GuildRank>().ToList();
        table.SetCurrentLanguage("EN");
        // Copied into a dictionary while English is current, because T would answer in German
        // after the switch below.
        var english = keys.ToDictionary(key => key, key => table.T(key));
        table.SetCurrentLanguage("DE");
        Assert.DoesNotContain(keys, key => table.T(key) == english[key]);
        Assert.Equal(("Mitglied", "Anführer"), (table.T(nameof(GuildRank.Member)), table.T(nameof(GuildRank.Master))));
    }

    // Words, not identifiers: a lower-case letter followed by a capital or a digit inside a word, or a dotted key.
    private static bool LooksLikeAnIdentifier(string text) =>
        System.Text.RegularExpressions.Regex.IsMatch(text, @"[a-z][A-Z0-9]|^[A-Za-z]+\.[a-z]");

    /// <summary>
    /// The client code is not always the culture's own two letters: Hebrew gives IW, Indonesian IN,
    /// Belarusian BY and Serbian SH. Plain "zh" gives ZH, but the script-specific Chinese cultures
    /// give EN, as does a language without a code, such as Swahili.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "DE")]
    [InlineData("en-US", "EN")]
    [InlineData("he-IL", "IW")]
    [InlineData("id-ID", "IN")]
    [InlineData("be-BY", "BY")]
    [InlineData("sr-Latn-RS", "SH")]
    [InlineData("nb-NO", "NO")]
    [InlineData("zh", "ZH")]
    [InlineData("zh-Hans", "EN")]
    [InlineData("zh-Hant-TW", "EN")]
    [InlineData("sw-KE", "EN")]
    [InlineData("", "EN")]
    public void The_system_language_maps_to_the_client_code(string culture, string code) =>
        Assert.Equal(code, SystemLanguage.Get2LetterISOCodeFromSystemLanguage(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// Which fields count as keys differs by kind: enemies and stories use name, _name and
    /// description, items only name, and the others _name and description. A new kind of content
    /// with texts must be added here or its gaps go unnoticed. Concat keeps duplicates, so a
    /// missing key used twice is listed twice.
    /// </summary>
    private static IEnumerable<string> RequiredKeys(ContentSet content) =>
        TermKeys.Client
            .Concat(TermKeys.ServerReasons)
            .Concat(TermKeys.MailPlaceholders)
            .Concat(content.Items.Definitions.Select(i => i.name))
            .Concat(content.Enemies.Definitions.SelectMany(e => new[] { e.name, e._name, e.description }))
            .Concat(content.Stories.Definitions.SelectMany(s => new[] { s.name, s._name, s.description }))
            .Concat(content.RealEstates.Definitions.SelectMany(r => new[] { r._name, r.description }))
            .Concat(content.Managements.Definitions.SelectMany(m => new[] { m._name, m.description }))
            .Concat(content.VIPs.Definitions.SelectMany(v => new[] { v._name, v.description }))
            .Concat(content.Buffs.Definitions.SelectMany(b => new[] { b._name, b.description }));

    /// <summary>
    /// Reads the files directly, past the table and its fallback, so a missing translation stays
    /// visible. The code has to match the lower-case file names, and Add throws if two parts of a
    /// language hold the same key.
    /// </summary>
    private static Dictionary<string, string> LanguageKeys(string code)
    {
        var all = new Dictionary<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedContent, "terms"), code + "*.json"))
        {
            foreach (var (key, text) in JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!)
            {
                all.Add(key, text);
            }
        }
        return all;
    }

    private sealed class TempContent : IDisposable
    {
        public TempContent()
        {
            // The GUID gives each instance its own folder, so tests running at the same time
            // cannot see each other's files.
            Root = Path.Combine(Path.GetTempPath(), "corvaine-terms-" + Guid.NewGuid().ToString("N"));
            // Creates the root along with the terms folder, so Write can be called straight away.
            Directory.CreateDirectory(Path.Combine(Root, "terms"));
        }

        public string Root { get; }

        public void Write(string fileName, string text) => File.WriteAllText(Path.Combine(Root, "terms", fileName), text);

        /// <summary>
        /// Recursive because the folder still holds the written files, and a plain delete fails on
        /// a folder that is not empty.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
