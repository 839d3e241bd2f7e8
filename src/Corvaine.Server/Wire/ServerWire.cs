/*
 * Builds compact JSON text from server state and parses JSON text back into records, tuples and
 * lists. The public writers hand a body to Write, which owns the JSON writer; the order of calls
 * in that body is the order of the output. The public readers go through Parse, which checks the
 * text as a whole, then pick values by name with Member and convert them with Int, Text and Time.
 * PlayerSnapshot reuses the column writers and embeds their output as strings. A change to a
 * property name or time format in a column writer therefore also reaches the snapshot, and has to
 * be matched in the Read method for that column.
 */
using System.Globalization;
using System.Text;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvaine.Server.Wire;

/// <summary>The JSON the server reads and writes: request records, the login snapshot, lists sent to clients and the list columns of <c>users</c>.</summary>
/// <remarks>
/// Reading is strict: a value of the wrong kind, a number outside 32 bits, trailing text or nesting deeper
/// than a payload ever needs is a <see cref="FormatException"/>, never another exception.
/// </remarks>
internal static class ServerWire
{
    /// <summary>
    /// Deeper nesting makes the JSON reader throw, which Parse turns into a FormatException. The
    /// deepest layout written for a column here is the inventory, with three levels: list, slot,
    /// item.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>Reads a registration or login request.</summary>
    /// <exception cref="FormatException">The text is not that record.</exception>
    public static MailPasswordRequest ReadMailPassword(string? text)
    {
        // A missing version becomes 0 and a missing text becomes null, so the caller has to check
        // for both. An explicit JSON null is accepted for the texts but refused for the version.
        var obj = ParseObject(text);
        return new MailPasswordRequest(
            Int(Member(obj, "version")) ?? 0,
            Text(Member(obj, "mail")),
            Text(Member(obj, "mail2")),
            Text(Member(obj, "password")),
            Text(Member(obj, "password2")));
    }

    /// <summary>The login snapshot of a player (code 11).</summary>
    public static string PlayerSnapshot(Player player)
    {
        return Write(w =>
        {
            w.WriteStartObject();
            Prop(w, "id", player.playerID);
            w.WritePropertyName("online"); w.WriteValue(player.online);
            w.WritePropertyName("charName"); w.WriteValue(player.charName);
            // Goes through WriteFloat so that a whole value such as 5 still reads as a
            // floating-point number.
            w.WritePropertyName("strength"); WriteFloat(w, player._strength);
            w.WritePropertyName("intelligence"); WriteFloat(w, player._intelligence);
            Prop(w, "playerGrade", (int)player.playerGrade);
            Prop(w, "crimePoints", player.crimePoints);
            Prop(w, "money", player.money);
            Prop(w, "totalPvEKill", player.totalPvEKill);
            Prop(w, "totalPvEDeath", player.totalPvEDeath);
            Prop(w, "totalArenaKill", player.totalArenaKill);
            Prop(w, "totalArenaDeath", player.totalArenaDeath);
            Prop(w, "vip", player.vip.hash);
            // Sent as the time remaining, not as a date: the end minus ServerTime in the constant
            // format, so one day and two hours gives 1.02:00:00. An end already past gives a
            // negative span.
            w.WritePropertyName("vipTimeEnd");
            w.WriteValue(player.vip.hash != 0
                ? (player.vip.vipTimeEnd - player.gameManager.ServerTime).ToString("c", CultureInfo.InvariantCulture)
                : "");
            // The column JSON goes in as a string value, so its quotes are escaped and a reader
            // must parse it a second time. An empty list skips its writer altogether. The
            // equipments, buffs, realEstates and managements below follow the same pattern.
            w.WritePropertyName("inventory"); w.WriteValue(player.inventory.Count == 0 ? "" : InventoryJson(player.inventory));
            w.WritePropertyName("equipments"); w.WriteValue(player.equipments.Count == 0 ? "" : EquipmentsJson(player.equipments));
            Prop(w, "curHealth", player.curHealth);
            // The times written directly in the snapshot use the SYSTEMTIME form, while those
            // inside the embedded columns use IsoTime.
            w.WritePropertyName("lastAttackTime"); w.WriteValue(new SYSTEMTIME(player.lastAttackTime).ToJson());
            w.WritePropertyName("lastArenaAttackTime"); w.WriteValue(new SYSTEMTIME(player.lastArenaAttackTime).ToJson());
            w.WritePropertyName("buffs"); w.WriteValue(player.buffs.Count == 0 ? "" : BuffsJson(player.buffs));
            w.WritePropertyName("jailFinishTime"); w.WriteValue(new SYSTEMTIME(player.jailFinishTime).ToJson());
            w.WritePropertyName("realEstates"); w.WriteValue(player.realEstates.Count == 0 ? "" : RealEstatesJson(player.realEstates));
            w.WritePropertyName("managements"); w.WriteValue(player.managements.Count == 0 ? "" : ManagementsJson(player.managements));
            Prop(w, "moneyBank", player.moneyBank);
            Prop(w, "lastSucceedStoryNo", player.lastSucceedStoryNo);
            // Unlike the embedded lists, this is a real JSON array, present as [] when there are
            // no invitations.
            w.WritePropertyName("invitedGuilds");
            w.WriteStartArray();
            foreach (var name in player.invitedGuilds)
            {
                w.WriteValue(name);
            }
            w.WriteEndArray();
            w.WritePropertyName("mails"); w.WriteValue("");
            w.WritePropertyName("lastStealMoneyTime"); w.WriteValue(new SYSTEMTIME(player.lastStealMoneyTime).ToJson());
            w.WritePropertyName("lastEnergyCollected"); w.WriteValue(new SYSTEMTIME(player.lastEnergyCollected).ToJson());
            w.WriteEndObject();
        });
    }

    /// <summary>The announcement list (code 120).</summary>
    public static string Announcements(IReadOnlyList<AnnouncementEntry> entries) => Write(w =>
    {
        w.WriteStartArray();
        foreach (var a in entries)
        {
            w.WriteStartObject();
            Prop(w, "id", a.id);
            // A null text is written as JSON null; the property itself stays in the object.
            w.WritePropertyName("header"); w.WriteValue(a.header);
            w.WritePropertyName("text"); w.WriteValue(a.text);
            w.WritePropertyName("imageLink"); w.WriteValue(a.imageLink);
            w.WritePropertyName("clickLink"); w.WriteValue(a.clickLink);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>The smuggling price list (code 301).</summary>
    public static string PriceList(IReadOnlyList<ScriptableItemAndPrice> prices) => Write(w =>
    {
        w.WriteStartArray();
        foreach (var p in prices)
        {
            w.WriteStartObject();
            Prop(w, "hash", p.hash);
            Prop(w, "price", p.price);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>The inventory column: every slot in order, empty ones included.</summary>
    public static string InventoryJson(IReadOnlyList<ScriptableItemAndAmount> slots) => Write(w =>
    {
        w.WriteStartArray();
        // A slot is identified only by its position, so an empty one must be written too: leaving
        // it out would move later items down by one.
        foreach (var slot in slots)
        {
            w.WriteStartObject();
            w.WritePropertyName("item");
            if (slot.item is null)
            {
                // ReadInventory turns this null back into hash 0.
                w.WriteNull();
            }
            else
            {
                w.WriteStartObject();
                Prop(w, "hash", slot.item.hash);
                // ReadInventory takes only the hash from the item; the name and hideFlags are not
                // read back.
                w.WritePropertyName("name"); w.WriteValue(slot.item.name);
                Prop(w, "hideFlags", 0);
                w.WriteEndObject();
            }
            Prop(w, "amount", slot.amount);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>The equipment column: one item hash per slot.</summary>
    public static string EquipmentsJson(IReadOnlyList<Item> items) => Write(w =>
    {
        w.WriteStartArray();
        // Position is the slot here as well, and ReadEquipments returns the hashes in the same
        // order.
        foreach (var item in items)
        {
            w.WriteStartObject();
            Prop(w, "hash", item.hash);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>The buffs column.</summary>
    public static string BuffsJson(IReadOnlyList<Buff> buffs) => Write(w =>
    {
        w.WriteStartArray();
        foreach (var b in buffs)
        {
            w.WriteStartObject();
            Prop(w, "hash", b.hash);
            w.WritePropertyName("buffTimeEnd"); w.WriteValue(IsoTime(b.buffTimeEnd));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    /// <summary>The properties column.</summary>
    public static string RealEstatesJson(IReadOnlyList<RealEstate> list) => Write(w => Owned(w, list.Select(r => (r.hash, r.lastCollectTime, r.count))));

    /// <summary>The businesses column.</summary>
    public static string ManagementsJson(IReadOnlyList<Management> list) => Write(w => Owned(w, list.Select(r => (r.hash, r.lastCollectTime, r.count))));

    /// <summary>A list of texts as a JSON array.</summary>
    public static string TextList(IEnumerable<string?> texts) => Write(w =>
    {
        w.WriteStartArray();
        foreach (var t in texts)
        {
            // A null entry comes out as JSON null, which ReadTextList refuses, so a list meant to
            // be read back must hold none.
            w.WriteValue(t);
        }
        w.WriteEndArray();
    });

    /// <summary>Reads an inventory column: per slot the item hash (0 for none) and the amount.</summary>
    /// <exception cref="FormatException">The text is not that list.</exception>
    public static List<(int hash, int amount)> ReadInventory(string text) =>
        ParseArray(text).Select(token =>
        {
            var slot = AsObject(token);
            var item = Member(slot, "item");
            // A missing item, a null item and an item without a hash all give 0, whereas an item
            // that is not an object, or a hash that is not a whole number, fails the whole read.
            int hash = item is null || item.Type == JTokenType.Null ? 0 : Int(Member(AsObject(item), "hash")) ?? 0;
            return (hash, Int(Member(slot, "amount")) ?? 0);
        }).ToList();

    /// <summary>Reads an equipment column: one item hash per slot.</summary>
    /// <exception cref="FormatException">The text is not that list.</exception>
    public static List<int> ReadEquipments(string text) =>
        ParseArray(text).Select(token => Int(Member(AsObject(token), "hash")) ?? 0).ToList();

    /// <summary>Reads a buffs column.</summary>
    /// <exception cref="FormatException">The text is not that list.</exception>
    public static List<Buff> ReadBuffs(string text) =>
        ParseArray(text).Select(token =>
        {
            var o = AsObject(token);
            // Missing members fall back to hash 0 and the default DateTime. Whether the hash names
            // a known buff is not checked here.
            return new Buff { hash = Int(Member(o, "hash")) ?? 0, buffTimeEnd = Time(Member(o, "buffTimeEnd")) };
        }).ToList();

    /// <summary>Reads a properties column.</summary>
    /// <exception cref="FormatException">The text is not that list.</exception>
    public static List<RealEstate> ReadRealEstates(string text) =>
        ParseArray(text).Select(token =>
        {
            var o = AsObject(token);
            // Reads the layout that Owned writes; a missing count becomes 0, not 1.
            return new RealEstate { hash = Int(Member(o, "hash")) ?? 0, lastCollectTime = Time(Member(o, "lastCollectTime")), count = Int(Member(o, "count")) ?? 0 };
        }).ToList();

    /// <summary>Reads a businesses column.</summary>
    /// <exception cref="FormatException">The text is not that list.</exception>
    public static List<Management> ReadManagements(string text) =>
        ParseArray(text).Select(token =>
        {
            var o = AsObject(token);
            return new Management { hash = Int(Member(o, "hash")) ?? 0, lastCollectTime = Time(Member(o, "lastCollectTime")), count = Int(Member(o, "count")) ?? 0 };
        }).ToList();

    /// <summary>Reads a JSON array of texts.</summary>
    /// <exception cref="FormatException">The text is not that list.</exception>
    public static List<string> ReadTextList(string text) =>
        ParseArray(text).Select(token => Text(token) ?? throw new FormatException("A list of names holds a null.")).ToList();

    /// <summary>
    /// Properties and businesses share this layout. Their callers flatten both types to tuples, so
    /// a change here alters both columns and must be followed in ReadRealEstates and
    /// ReadManagements.
    /// </summary>
    private static void Owned(JsonWriter w, IEnumerable<(int hash, DateTime time, int count)> list)
    {
        w.WriteStartArray();
        foreach (var (hash, time, count) in list)
        {
            w.WriteStartObject();
            Prop(w, "hash", hash);
            w.WritePropertyName("lastCollectTime"); w.WriteValue(IsoTime(time));
            Prop(w, "count", count);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes up to seven fraction digits, enough for a full tick, and drops the trailing zeros:
    /// 12:30:00.5000000 becomes 12:30:00.5. For 12:30:00.0000000 the first trim stops at the point
    /// and the second removes it, so the zeros of the seconds survive. Only a UTC time gets a Z; a
    /// local one is written without an offset and reads back as unspecified.
    /// </summary>
    private static string IsoTime(DateTime time)
    {
        var text = time.ToString("yyyy-MM-ddTHH:mm:ss.fffffff", CultureInfo.InvariantCulture).TrimEnd('0').TrimEnd('.');
        return time.Kind == DateTimeKind.Utc ? text + "Z" : text;
    }

    private static void Prop(JsonWriter w, string name, int value)
    {
        w.WritePropertyName(name);
        w.WriteValue(value);
    }

    /// <summary>
    /// The shortest text that reads back as the same float, with .0 added when it has neither point
    /// nor exponent: 5 becomes 5.0, while 0.5 and 1E+10 stay as they are. The finite check keeps
    /// the suffix off NaN and the infinities.
    /// </summary>
    private static void WriteFloat(JsonWriter w, float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (float.IsFinite(value) && !text.Contains('.', StringComparison.Ordinal) && !text.Contains('E', StringComparison.Ordinal))
        {
            text += ".0";
        }
        // WriteRawValue adds no quotes but still counts as the property's value, so the writer
        // places the next comma correctly.
        w.WriteRawValue(text);
    }

    /// <summary>
    /// The text is taken only after the writer is disposed. Disposing also closes arrays and
    /// objects left open, so a forgotten end call at the tail of a body raises no error.
    /// </summary>
    private static string Write(Action<JsonWriter> body)
    {
        var builder = new StringBuilder();
        using (var writer = new JsonTextWriter(new StringWriter(builder, CultureInfo.InvariantCulture)) { Formatting = Formatting.None })
        {
            body(writer);
        }
        return builder.ToString();
    }

    /// <summary>
    /// Null, empty or malformed text ends as a FormatException, so a caller with an empty column
    /// must deal with it before calling a Read method.
    /// </summary>
    private static JToken Parse(string? text)
    {
        if (text is null)
        {
            throw new FormatException("The payload is absent.");
        }
        try
        {
            // With date parsing off, a text that looks like a date stays a string; otherwise Text
            // would refuse such a name or password, and Time would never see its own input.
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = MaxDepth,
            };
            var token = JToken.ReadFrom(reader);
            // ReadFrom stops after the first value, so one more read is needed to notice
            // leftovers. It either returns a token or throws a JsonException, and both end as a
            // FormatException; trailing white space passes.
            if (reader.Read())
            {
                throw new FormatException("The payload has text after its value.");
            }
            return token;
        }
        catch (JsonException error)
        {
            throw new FormatException("The payload is not valid JSON: " + error.Message, error);
        }
    }

    private static JObject ParseObject(string? text) => AsObject(Parse(text));

    /// <summary>
    /// A top-level JSON null is refused too, since it is a value token and not an array.
    /// </summary>
    private static JArray ParseArray(string text) =>
        Parse(text) as JArray ?? throw new FormatException("A list was expected.");

    private static JObject AsObject(JToken token) =>
        token as JObject ?? throw new FormatException("An object was expected, found " + token.Type + ".");

    /// <summary>
    /// The exact spelling wins over one that differs in case: with both Hash and hash present,
    /// asking for hash gives the latter. An absent member gives null, but a JSON null gives a token
    /// of type Null, which Int and Text treat differently.
    /// </summary>
    private static JToken? Member(JObject obj, string name) =>
        obj.Property(name, StringComparison.Ordinal)?.Value ?? obj.Property(name, StringComparison.OrdinalIgnoreCase)?.Value;

    /// <summary>
    /// Null means only that the member is absent; callers replace it with 0. JSON null, a quoted
    /// "5" and 3.0 are refused, the last because it parses as a float.
    /// </summary>
    private static int? Int(JToken? token)
    {
        if (token is null)
        {
            return null;
        }
        if (token.Type != JTokenType.Integer)
        {
            throw new FormatException("A whole number was expected, found " + token.Type + ".");
        }
        var value = ((JValue)token).Value;
        // The parser yields a long, or a BigInteger beyond 64 bits. So 3000000000 fails the range
        // test of the first arm, a longer number matches neither type, and both reach the
        // exception.
        return value switch
        {
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            int i => i,
            _ => throw new FormatException("A number outside 32 bits."),
        };
    }

    /// <summary>
    /// Absent and JSON null both give null. Other kinds are refused explicitly because the cast
    /// alone would turn a number into text.
    /// </summary>
    private static string? Text(JToken? token) => token switch
    {
        null => null,
        { Type: JTokenType.Null } => null,
        { Type: JTokenType.String } => (string?)token,
        _ => throw new FormatException("A text was expected, found " + token.Type + "."),
    };

    /// <summary>
    /// An absent or null time gives the default DateTime, not an error. RoundtripKind mirrors
    /// IsoTime: a trailing Z gives a UTC value and no suffix an unspecified one, with no shift of
    /// the clock time.
    /// </summary>
    private static DateTime Time(JToken? token)
    {
        var text = Text(token);
        if (text is null)
        {
            return default;
        }
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var value))
        {
            throw new FormatException("A date-time was expected, found \"" + text + "\".");
        }
        return value;
    }
}
