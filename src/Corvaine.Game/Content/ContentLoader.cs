/*
 * Turns a folder of JSON files into one ContentSet, replacing the names by which definitions refer
 * to each other with the definition objects themselves. Load works in dependency order: buffs,
 * then the items that may name a buff, then the VIPs, shop lists and smuggling goods that name
 * items. The readers get their entries from ReadEntries, mostly through ReadNamedEntries, take
 * reference members out of a copy, deserialize the rest strictly and resolve the references by
 * hand. Position and name travel with each entry as an Entry, so a failure can say where it arose.
 * Nothing is kept between calls.
 */
using Corvaine.Game.Records;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Corvaine.Game.Content;

/// <summary>Reads a content folder (one JSON array per definition kind) into a validated <see cref="ContentSet"/>.</summary>
/// <remarks>
/// Members carry the field names of the definitions; references to other definitions are written as the
/// referenced definition's name. A missing file is an empty kind; anything unreadable stops loading with a
/// <see cref="ContentLoadException"/> naming the file and the entry, because a half-read content set would
/// make client and server disagree about what a hash means.
/// </remarks>
public static class ContentLoader
{
    public const string ItemsFile = "items.json";
    public const string EnemiesFile = "enemies.json";
    public const string StoriesFile = "stories.json";
    public const string RealEstatesFile = "realestates.json";
    public const string ManagementsFile = "managements.json";
    public const string BuffsFile = "buffs.json";
    public const string VIPsFile = "vips.json";
    public const string ShopListsFile = "shoplists.json";
    public const string SmugglingFile = "smuggling.json";

    /// <summary>
    /// Strict on purpose: a misspelt member raises a JsonException, which Deserialize turns into a
    /// ContentLoadException, instead of silently leaving a field at its default. The strictness is
    /// also why the readers must remove members such as "kind" or a reference written as a name
    /// before they deserialize.
    /// </summary>
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        Converters = { new StringEnumConverter(), new WholeNumberJsonConverter() },
        FloatParseHandling = FloatParseHandling.Double,
    });

    /// <summary>
    /// The allowed values of "kind" in the items file, matched case-sensitively. The keys come from
    /// the class names, so renaming one of these classes changes what the content files must say,
    /// and a new item class can be loaded only once it is listed here.
    /// </summary>
    private static readonly Dictionary<string, Type> ItemKinds = new(StringComparer.Ordinal)
    {
        [nameof(ScriptableItem)] = typeof(ScriptableItem),
        [nameof(UsableItem)] = typeof(UsableItem),
        [nameof(EquipmentItem)] = typeof(EquipmentItem),
        [nameof(SmugglingItem)] = typeof(SmugglingItem),
    };

    /// <summary>Loads every kind from the folder and validates items and shop lists.</summary>
    /// <param name="folder">The content folder.</param>
    /// <param name="logger">Receives catalogue build failures of the resulting set.</param>
    /// <exception cref="ContentLoadException">A file is malformed, or an entry lacks its name, has an unknown kind or member, or names a definition that does not exist.</exception>
    public static ContentSet Load(string folder, ILogger logger)
    {
        // Buffs and items are held in locals and read once, because the maps and the finished set
        // must share the same objects. Reading a file again for the set would give references that
        // point to different instances from the ones listed there.
        var buffs = ReadSimple<ScriptableBuff>(folder, BuffsFile);
        var buffsByName = ByName(buffs);
        var items = ReadItems(folder, buffsByName);
        var itemsByName = ByName(items);

        return new ContentSet(
            items: items,
            enemies: ReadSimple<ScriptableEnemy>(folder, EnemiesFile),
            stories: ReadSimple<ScriptableStory>(folder, StoriesFile),
            realEstates: ReadSimple<ScriptableRealEstate>(folder, RealEstatesFile),
            managements: ReadSimple<ScriptableManagement>(folder, ManagementsFile),
            buffs: buffs,
            vips: ReadVIPs(folder, itemsByName),
            shopLists: ReadShopLists(folder, itemsByName),
            smugglingItemDatas: ReadSmuggling(folder, itemsByName),
            logger: logger);
    }

    /// <summary>
    /// For kinds whose members the serializer can fill unaided. Nothing is removed from the entry,
    /// so its JSON is passed on without a copy.
    /// </summary>
    private static List<T> ReadSimple<T>(string folder, string fileName) where T : ScriptableDefinition
    {
        var file = Path.Combine(folder, fileName);
        var result = new List<T>();
        foreach (var entry in ReadNamedEntries(file))
        {
            result.Add(Deserialize<T>(file, entry, entry.Json));
        }
        return result;
    }

    /// <summary>
    /// Each entry's "kind" picks the class to create, so the one list mixes ScriptableItem with its
    /// subclasses. Code that filters by class, as the balance report does with EquipmentItem,
    /// depends on this choice.
    /// </summary>
    private static List<ScriptableItem> ReadItems(string folder, Dictionary<string, ScriptableBuff> buffs)
    {
        var file = Path.Combine(folder, ItemsFile);
        var result = new List<ScriptableItem>();
        foreach (var entry in ReadNamedEntries(file))
        {
            var kindToken = entry.Json["kind"];
            if (kindToken == null || kindToken.Type != JTokenType.String)
            {
                throw entry.Fail(file, "the member \"kind\" is missing or not a text (expected one of " + string.Join(", ", ItemKinds.Keys) + ").");
            }
            var kind = (string)kindToken!;
            if (!ItemKinds.TryGetValue(kind, out var type))
            {
                throw entry.Fail(file, "unknown kind \"" + kind + "\" (expected one of " + string.Join(", ", ItemKinds.Keys) + ").");
            }

            // The removals below work on a copy because the entry's own JSON object is shared by
            // every copy of the Entry record.
            var members = (JObject)entry.Json.DeepClone();
            members.Remove("kind");
            JToken? buffToken = null;
            // True for UsableItem and whatever derives from it. For the other kinds "cooldownBuff"
            // stays among the members, so the serializer rejects it if the class has no such
            // member.
            if (typeof(UsableItem).IsAssignableFrom(type))
            {
                buffToken = members["cooldownBuff"];
                members.Remove("cooldownBuff");
            }

            var item = (ScriptableItem)Deserialize(file, entry, members, type);
            // The buff is set after deserializing because the file holds its name, not a buff
            // object. A missing or null "cooldownBuff" leaves the field as the class initialised
            // it.
            if (item is UsableItem usable && buffToken != null && buffToken.Type != JTokenType.Null)
            {
                usable.cooldownBuff = Resolve(file, entry, buffToken, buffs, "cooldownBuff", "buff");
            }
            result.Add(item);
        }
        return result;
    }

    /// <summary>
    /// Deserializes the list without its "items" and then fills it from the item map. A missing or
    /// null "items" adds nothing and is no error, while any other value that is not an array stops
    /// loading.
    /// </summary>
    private static List<ScriptableShopList> ReadShopLists(string folder, Dictionary<string, ScriptableItem> items)
    {
        var file = Path.Combine(folder, ShopListsFile);
        var result = new List<ScriptableShopList>();
        foreach (var entry in ReadNamedEntries(file))
        {
            var members = (JObject)entry.Json.DeepClone();
            var itemsToken = members["items"];
            members.Remove("items");
            var list = Deserialize<ScriptableShopList>(file, entry, members);
            if (itemsToken != null && itemsToken.Type != JTokenType.Null)
            {
                if (itemsToken is not JArray array)
                {
                    throw entry.Fail(file, "the member \"items\" must be an array of item definition names.");
                }
                // File order and repeated names are kept. Order matters: the balance report takes
                // the item at position t of each list as part of tier t, so reordering a list in
                // the file changes the tiers.
                foreach (var reference in array)
                {
                    list.items.Add(Resolve(file, entry, reference, items, "items", "item"));
                }
            }
            result.Add(list);
        }
        return result;
    }

    /// <summary>
    /// Two members are taken out and read by hand: "bonusItems", whose entries name items, and
    /// "chatMessageColor", which needs its own defaults. If either is missing or null, the VIP
    /// keeps what its class sets.
    /// </summary>
    private static List<ScriptableVIP> ReadVIPs(string folder, Dictionary<string, ScriptableItem> items)
    {
        var file = Path.Combine(folder, VIPsFile);
        var result = new List<ScriptableVIP>();
        foreach (var entry in ReadNamedEntries(file))
        {
            var members = (JObject)entry.Json.DeepClone();
            var bonusToken = members["bonusItems"];
            members.Remove("bonusItems");
            var colorToken = members["chatMessageColor"];
            members.Remove("chatMessageColor");
            var vip = Deserialize<ScriptableVIP>(file, entry, members);
            if (colorToken != null && colorToken.Type != JTokenType.Null)
            {
                vip.chatMessageColor = ReadColor(file, entry, colorToken);
            }
            if (bonusToken != null && bonusToken.Type != JTokenType.Null)
            {
                if (bonusToken is not JArray array)
                {
                    throw entry.Fail(file, "the member \"bonusItems\" must be an array of {\"item\": name, \"amount\": number}.");
                }
                foreach (var bonus in array)
                {
                    vip.bonusItems.Add(ReadItemAndAmount(file, entry, bonus, items));
                }
            }
            result.Add(vip);
        }
        return result;
    }

    /// <summary>
    /// Both members are optional: an object without them gives a null item and an amount of 0. A
    /// null "item" is accepted too, but a name that matches no item fails in Resolve.
    /// </summary>
    private static ScriptableItemAndAmount ReadItemAndAmount(string file, Entry entry, JToken token, Dictionary<string, ScriptableItem> items)
    {
        if (token is not JObject pair)
        {
            throw entry.Fail(file, "a bonus item must be an object {\"item\": name, \"amount\": number}.");
        }
        ScriptableItem? item = null;
        int amount = 0;
        foreach (var member in pair.Properties())
        {
            switch (member.Name)
            {
                case "item":
                    item = member.Value.Type == JTokenType.Null ? null : Resolve(file, entry, member.Value, items, "bonusItems", "item");
                    break;
                case "amount":
                    // The value is compared as a long before it is narrowed to int. An amount of
                    // 3000000000 is thus reported as out of range, since int ends at 2147483647,
                    // and 2.5 fails earlier because its token is not an integer.
                    if (member.Value.Type != JTokenType.Integer || (long)member.Value < 0 || (long)member.Value > int.MaxValue)
                    {
                        throw entry.Fail(file, "a bonus item's \"amount\" must be a whole number from 0 to " + int.MaxValue + ".");
                    }
                    amount = (int)member.Value;
                    break;
                // The serializer's strictness does not reach an object read by hand, so unknown
                // members have to be refused here.
                default:
                    throw entry.Fail(file, "unknown member \"" + member.Name + "\" in a bonus item.");
            }
        }
        return new ScriptableItemAndAmount(item, amount);
    }

    private static ColorRgba ReadColor(string file, Entry entry, JToken token)
    {
        // Read by hand: a channel left out keeps the opaque-black default, which a struct reader would zero.
        if (token is not JObject channels)
        {
            throw entry.Fail(file, "\"chatMessageColor\" must be an object {\"r\", \"g\", \"b\", \"a\"} of numbers from 0 to 1.");
        }
        // The constructor call matters: it sets alpha to 1, whereas default(ColorRgba) would leave
        // it at 0. So {"r": 0.5} gives red 0.5, green 0, blue 0 and alpha 1.
        var color = new ColorRgba();
        foreach (var channel in channels.Properties())
        {
            // Checked before the cast, since Json.NET would also convert a text such as "1" to a
            // float. Both 1 and 1.0 pass.
            if (channel.Value.Type is not (JTokenType.Integer or JTokenType.Float))
            {
                throw entry.Fail(file, "\"chatMessageColor\" member \"" + channel.Name + "\" must be a number.");
            }
            float value = (float)channel.Value;
            switch (channel.Name)
            {
                case "r": color.r = value; break;
                case "g": color.g = value; break;
                case "b": color.b = value; break;
                case "a": color.a = value; break;
                default: throw entry.Fail(file, "unknown member \"" + channel.Name + "\" in \"chatMessageColor\".");
            }
        }
        return color;
    }

    /// <summary>
    /// Uses ReadEntries directly, because these entries are identified by their good and need no
    /// "name". Unlike the other references, "item" is required.
    /// </summary>
    private static List<SmugglingItemDatas> ReadSmuggling(string folder, Dictionary<string, ScriptableItem> items)
    {
        var file = Path.Combine(folder, SmugglingFile);
        var result = new List<SmugglingItemDatas>();
        foreach (var entry in ReadEntries(file))
        {
            var members = (JObject)entry.Json.DeepClone();
            var itemToken = members["item"];
            members.Remove("item");
            // The good's name serves as the entry's name in error messages, giving for example:
            // entry 3 ("Crate"). If "item" is not a text the name stays null and the message shows
            // the index alone; Resolve then rejects the wrong type.
            var named = entry with { Name = itemToken?.Type == JTokenType.String ? (string?)itemToken : null };
            if (itemToken == null || itemToken.Type == JTokenType.Null)
            {
                throw named.Fail(file, "the required member \"item\" (a smuggling good's definition name) is missing.");
            }
            var data = Deserialize<SmugglingItemDatas>(file, named, members);
            data.item = Resolve(file, named, itemToken, items, "item", "item");
            result.Add(data);
        }
        return result;
    }

    /// <summary>
    /// Turns a definition name from the file into the object from a ByName map. The match is exact,
    /// case included. The member and what arguments only shape the messages; what is also the noun
    /// that decides between "a" and "an".
    /// </summary>
    private static T Resolve<T>(string file, Entry entry, JToken reference, Dictionary<string, T> byName, string member, string what)
        where T : ScriptableDefinition
    {
        if (reference.Type != JTokenType.String)
        {
            throw entry.Fail(file, "\"" + member + "\" must name " + (what == "item" ? "an " : "a ") + what + " by its definition name, not " + reference.ToString(Formatting.None) + ".");
        }
        var name = (string)reference!;
        if (!byName.TryGetValue(name, out var target))
        {
            throw entry.Fail(file, "\"" + member + "\" names the " + what + " \"" + name + "\", which does not exist.");
        }
        return target;
    }

    private static T Deserialize<T>(string file, Entry entry, JObject members) => (T)Deserialize(file, entry, members, typeof(T));

    private static object Deserialize(string file, Entry entry, JObject members, Type type)
    {
        try
        {
            // This failure passes through the handlers below unchanged, because
            // ContentLoadException derives from Exception and is neither a JsonException nor an
            // ArgumentException.
            return members.ToObject(type, Serializer)
                ?? throw entry.Fail(file, "the entry is empty.");
        }
        catch (JsonException ex)
        {
            throw entry.Fail(file, ex.Message, ex);
        }
        catch (ArgumentException ex)
        {
            throw entry.Fail(file, ex.Message, ex);
        }
    }

    private static Dictionary<string, T> ByName<T>(IEnumerable<T> definitions) where T : ScriptableDefinition
    {
        // Duplicate names are reported by the catalogue; a reference resolves to the first of them.
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var definition in definitions)
        {
            // TryAdd keeps the earlier definition, where Add would throw and stop the load before
            // the catalogue could log the duplicates.
            map.TryAdd(definition.name, definition);
        }
        return map;
    }

    /// <summary>
    /// Runs lazily: an entry's name is checked only when the caller asks for that entry, after the
    /// earlier ones have been deserialized. The first faulty entry in file order is therefore the
    /// one reported, whichever of the two checks it fails.
    /// </summary>
    private static IEnumerable<Entry> ReadNamedEntries(string file)
    {
        foreach (var entry in ReadEntries(file))
        {
            var nameToken = entry.Json["name"];
            if (nameToken == null || nameToken.Type != JTokenType.String || string.IsNullOrEmpty((string?)nameToken))
            {
                throw entry.Fail(file, "the required member \"name\" is missing, empty or not a text.");
            }
            // The name is copied to the Entry for messages but also stays in the JSON, from which
            // the serializer fills the definition's own name.
            yield return entry with { Name = (string)nameToken! };
        }
    }

    /// <summary>
    /// Parses the whole file and checks that every element is an object before returning, so a
    /// structural fault is reported before any entry is deserialized. Indexes count from 0.
    /// </summary>
    private static List<Entry> ReadEntries(string file)
    {
        if (!File.Exists(file))
        {
            return [];
        }
        JToken root;
        try
        {
            // An empty file is not an empty kind: the parser throws on it, and the load fails as
            // malformed JSON. A kind without entries is written as [] or has no file.
            root = JToken.Parse(File.ReadAllText(file));
        }
        catch (JsonException ex)
        {
            throw new ContentLoadException(file, null, null, "malformed JSON: " + ex.Message, ex);
        }
        if (root is not JArray array)
        {
            throw new ContentLoadException(file, null, null, "the file must hold a JSON array of entries, not " + root.Type + ".");
        }
        var entries = new List<Entry>(array.Count);
        for (int i = 0; i < array.Count; i++)
        {
            if (array[i] is not JObject obj)
            {
                throw new ContentLoadException(file, i, null, "an entry must be a JSON object, not " + array[i].Type + ".");
            }
            entries.Add(new Entry(i, null, obj));
        }
        return entries;
    }

    /// <summary>
    /// One array element with its place in the file. Name is null until ReadNamedEntries or
    /// ReadSmuggling makes a copy that has it; the copy refers to the same JSON object.
    /// </summary>
    private sealed record Entry(int Index, string? Name, JObject Json)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw
        /// entry.Fail(...)" and the compiler knows the path ends there.
        /// </summary>
        public ContentLoadException Fail(string file, string problem, Exception? inner = null) =>
            new(file, Index, Name, problem, inner);
    }
}
