/*
 * Fixes the JSON dialect of WireJson by comparing written records with exact literal texts and by
 * reading texts back. The first tests cover how floats, strings, dates, enumerations and nulls are
 * written, and that the thread's culture has no influence. The later ones cover reading: lenient
 * about member case, order and unknown members, strict about value kinds, with
 * PayloadFormatException for each refusal. Records that hold item definitions are read with
 * PayloadFixtures.Content, which resolves an item's hash to its definition.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Payloads;

public class WireJsonConventionTests
{
    /// <summary>
    /// A whole number keeps a fraction digit (1 becomes 1.0) unless it is in exponent form, as
    /// 1E+20 is. The smallest normal float shortens to 1.1754944E-38, which still parses to the
    /// same bits. NaN and the infinities travel as quoted texts because JSON has no number for
    /// them.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(12.5f, "12.5")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(16777216f, "16777216.0")]
    [InlineData(1.17549435E-38f, "1.1754944E-38")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void Floats_are_written_shortest_with_a_fraction_digit_and_read_back_exactly(float value, string json)
    {
        var record = new PlayerHealthMoneyStrengthIntelligence { strength = value };
        string text = WireJson.Write(record);
        Assert.Equal("{\"health\":0,\"money\":0,\"strength\":" + json + ",\"intelligence\":0.0}", text);
        Assert.Equal(value, WireJson.Read<PlayerHealthMoneyStrengthIntelligence>(text).strength);
    }

    /// <summary>
    /// Control characters include U+007F and U+0085, written as lowercase hex escapes unless they
    /// have a short form such as \t. Accented letters, emoji, U+2028 and angle brackets pass
    /// through unescaped, so an encoder with HTML-friendly defaults would break these texts.
    /// </summary>
    [Theory]
    [InlineData("quote \" and backslash \\", "\"quote \\\" and backslash \\\\\"")]
    [InlineData("tab\tline\nreturn\r\u0001\u001f\u007f\u0085", "\"tab\\tline\\nreturn\\r\\u0001\\u001f\\u007f\\u0085\"")]
    [InlineData("Ünïcødé 🎲 \u2028 </script>", "\"Ünïcødé 🎲 \u2028 </script>\"")]
    [InlineData("", "\"\"")]
    public void Texts_escape_only_quote_backslash_and_control_characters(string value, string json)
    {
        string text = WireJson.Write(new ChatMessage { sender = value });
        Assert.Equal("{\"sender\":" + json + ",\"identifier\":null,\"message\":null,\"replyPrefix\":null,\"vipHash\":0}", text);
        Assert.Equal(value, WireJson.Read<ChatMessage>(text).sender);
    }

    /// <summary>
    /// Ticks are 100 ns: 800,000 of them are 80 ms, written .08 once trailing zeros are trimmed,
    /// while a single tick needs all seven digits. With no ticks the point is dropped too.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Utc, 0, "2021-03-04T05:06:07Z")]
    [InlineData(DateTimeKind.Utc, 800_000, "2021-03-04T05:06:07.08Z")]
    [InlineData(DateTimeKind.Unspecified, 1, "2021-03-04T05:06:07.0000001")]
    [InlineData(DateTimeKind.Unspecified, 1_234_567, "2021-03-04T05:06:07.1234567")]
    public void Dates_are_iso_with_trimmed_fraction_and_z_only_for_utc(DateTimeKind kind, int ticks, string json)
    {
        var time = new DateTime(2021, 3, 4, 5, 6, 7, kind).AddTicks(ticks);
        string text = WireJson.Write(new Buff { hash = 7, buffTimeEnd = time });
        Assert.Equal("{\"hash\":7,\"buffTimeEnd\":\"" + json + "\"}", text);
        var read = WireJson.Read<Buff>(text).buffTimeEnd;
        // Kind is compared beside the value because DateTime equality ignores it; the presence or
        // absence of Z must restore Utc or Unspecified.
        Assert.Equal((time, kind), (read, read.Kind));
    }

    [Fact]
    public void Enumerations_are_numbers_and_absent_texts_and_lists_are_null()
    {
        Assert.Equal("{\"eqType\":1,\"index\":2,\"amount\":3}",
            WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.Weapon, index = 2, amount = 3 }));
        // Lists that were not set are written as null, neither left out nor turned into empty
        // arrays.
        Assert.Equal("{\"mails\":null,\"inventory\":null}", WireJson.Write(new MailInventory()));
        Assert.Equal("[\"Alpha\",\"Beta\",null]", WireJson.Write(new List<string?> { "Alpha", "Beta", null }));
    }

    /// <summary>
    /// These cultures differ from the invariant one in ways that leak into formatting: German uses
    /// a decimal comma, Swedish may use another minus sign, and Persian has its own calendar and
    /// separators. The negative hash, the fractions and the date are there to expose each of them.
    /// </summary>
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void Texts_do_not_depend_on_the_culture_of_the_thread(string culture)
    {
        var record = new Buff { hash = -42, buffTimeEnd = new DateTime(2021, 3, 4, 5, 6, 7, 80, DateTimeKind.Utc) };
        var training = new PlayerHealthMoneyStrengthIntelligence { health = -1, strength = -12.5f, intelligence = 1e20f };
        // Both texts are taken before the culture changes, so they serve as the reference for the
        // writes and as input for the reads below.
        string invariantBuff = WireJson.Write(record);
        string invariantTraining = WireJson.Write(training);
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            Assert.Equal("{\"hash\":-42,\"buffTimeEnd\":\"2021-03-04T05:06:07.08Z\"}", WireJson.Write(record));
            Assert.Equal(invariantBuff, WireJson.Write(record));
            Assert.Equal(invariantTraining, WireJson.Write(training));
            Assert.Equal(-12.5f, WireJson.Read<PlayerHealthMoneyStrengthIntelligence>(invariantTraining).strength);
            Assert.Equal(record.buffTimeEnd, WireJson.Read<Buff>(invariantBuff).buffTimeEnd);
        }
        finally
        {
            // The culture belongs to the running thread, so it is restored even when an assertion
            // fails; otherwise later tests on that thread could inherit it.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Members_match_exactly_first_then_ignoring_case_and_unknown_or_missing_members_are_harmless()
    {
        // AMOUNT finds amount by ignoring case, Index first sets 9 and index then replaces it with
        // 4. The nested unknown value has to be skipped as a whole, the comment tolerated, and the
        // missing eqType left at its default.
        var read = WireJson.Read<ShopItemDatas>(
            "{\"AMOUNT\":5, \"unknown\":{\"deep\":[1,{\"x\":\"y\"}]}, \"Index\":9, \"index\":4 /* note */, \"other\":null}");
        Assert.Equal((PlayerEquipmentTypes.None, 4, 5), (read.eqType, read.index, read.amount));

        // A later member that differs only in case is the same member: the last value wins.
        Assert.Equal(9, WireJson.Read<ShopItemDatas>("{\"index\":4,\"INDEX\":9}").index);
        Assert.Equal(0, WireJson.Read<SwapItemDatas>("{}").invNo);
    }

    [Fact]
    public void A_text_that_looks_like_a_date_stays_the_text_it_is()
    {
        // Some JSON readers turn date-like strings into dates and reformat them on the way to a
        // string member. Here only the JSON escape \/ is resolved, to a plain slash.
        const string json = "{\"sender\":\"2021-03-04T05:06:07Z\",\"identifier\":\"\\/Date(0)\\/\"}";
        var read = WireJson.Read<ChatMessage>(json);
        Assert.Equal(("2021-03-04T05:06:07Z", "/Date(0)/"), (read.sender, read.identifier));
    }

    /// <summary>
    /// Each text is read as ShopItemDatas, whose index is an int. 2147483648 is int.MaxValue plus
    /// one, and 1.0 is refused although its value is whole. An empty text or a bare null is an
    /// error too, so a caller never gets a null record from them.
    /// </summary>
    public static TheoryData<string> WrongKinds => new()
    {
        "{\"index\":\"12\"}",          // a text where a number belongs
        "{\"index\":null}",            // null for a number
        "{\"index\":1.5}",             // a fraction for an int
        "{\"index\":1.0}",
        "{\"index\":2147483648}",      // beyond 32 bits
        "{\"index\":99999999999999999999999}",
        "{\"index\":true}",
        "{\"index\":[1]}",
        "{\"index\":{}}",
        "{\"eqType\":\"Weapon\"}",     // enumerations only as numbers
        "{\"index\":1} {}",            // content after the object
        "{\"index\":1} x",
        "{\"index\":1",
        "[]",
        "null",
        "",
        "   ",
        "{\"index\":NaN}",
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_or_a_broken_text_is_a_payload_format_error(string json)
    {
        Assert.Throws<PayloadFormatException>(() => WireJson.Read<ShopItemDatas>(json));
    }

    [Theory]
    [InlineData("{\"myRank\":1}")]
    [InlineData("{\"myRank\":\"true\"}")]
    [InlineData("{\"myRank\":null}")]
    public void Bools_accept_only_true_and_false(string json)
    {
        Assert.Throws<PayloadFormatException>(() => WireJson.Read<GetRankDatas>(json));
    }

    /// <summary>
    /// Read is generic while inline test data can hold only constants, so a name selects the typed
    /// call. The mail reader is given content so that its cases fail on the list shape and not on
    /// missing item definitions.
    /// </summary>
    private static readonly Dictionary<string, Func<string, object>> Readers = new()
    {
        ["chat"] = json => WireJson.Read<ChatMessage>(json),
        ["buff"] = json => WireJson.Read<Buff>(json),
        ["training"] = json => WireJson.Read<PlayerHealthMoneyStrengthIntelligence>(json),
        ["mailInventory"] = json => WireJson.Read<MailInventory>(json, PayloadFixtures.Content),
    };

    /// <summary>
    /// 1e39 exceeds the float range of about 3.4e38 and must fail instead of becoming infinity.
    /// Eight fraction digits are finer than a tick. Null is refused for dates and floats, and also
    /// as an element of the mail and item lists.
    /// </summary>
    [Theory]
    [InlineData("chat", "{\"sender\":5}")]
    [InlineData("chat", "{\"sender\":false}")]
    [InlineData("chat", "{\"sender\":[]}")]
    [InlineData("buff", "{\"buffTimeEnd\":\"2021-02-30T00:00:00\"}")]
    [InlineData("buff", "{\"buffTimeEnd\":\"04.03.2021 05:06:07\"}")]
    [InlineData("buff", "{\"buffTimeEnd\":\"2021-03-04T05:06:07.12345678\"}")]
    [InlineData("buff", "{\"buffTimeEnd\":null}")]
    [InlineData("training", "{\"strength\":\"1.5\"}")]
    [InlineData("training", "{\"strength\":1e39}")]
    [InlineData("training", "{\"strength\":null}")]
    [InlineData("mailInventory", "{\"mails\":[null]}")]
    [InlineData("mailInventory", "{\"mails\":{}}")]
    [InlineData("mailInventory", "{\"mails\":[{\"items\":[null]}]}")]
    public void Texts_dates_floats_and_lists_are_read_strictly(string record, string json)
    {
        Assert.Throws<PayloadFormatException>(() => Readers[record](json));
    }

    [Fact]
    public void Nesting_beyond_the_depth_cap_is_a_format_error_not_a_stack_overflow()
    {
        // The deep value sits under an unknown member, so the cap has to hold while skipping as
        // well as while binding.
        string deep = "{\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}";
        var error = Assert.Throws<PayloadFormatException>(() => WireJson.Read<SwapItemDatas>(deep));
        Assert.Contains("MaxDepth", error.Message);

        // The outer object uses one level, which leaves MaxDepth - 1 arrays to reach the cap
        // exactly. Reading eqNo afterwards shows that the skip ended at the right place.
        string atCap = "{\"x\":" + new string('[', WireJson.MaxDepth - 1) + new string(']', WireJson.MaxDepth - 1) + ",\"eqNo\":3}";
        Assert.Equal(3, WireJson.Read<SwapItemDatas>(atCap).eqNo);
    }

    [Fact]
    public void Guild_ranks_outside_the_byte_range_are_refused_and_any_ranking_number_is_carried()
    {
        // 256 is one past the largest byte, so it must fail and not wrap to rank 0. The ranking
        // type below has no such check, and 9 is carried through as a number.
        Assert.Throws<PayloadFormatException>(() => WireJson.Read<Corvaine.Game.Guilds.Guild>("{\"members\":[{\"rank\":256}]}"));
        Assert.Equal((RankDataTypes)9, WireJson.Read<GetRankDatas>("{\"rankDataType\":9}").rankDataType);
    }

    [Fact]
    public void Item_definitions_are_read_by_hash_alone_and_an_unknown_hash_is_an_error()
    {
        // The name and hideFlags values are of the wrong kind on purpose: only the hash, matched
        // ignoring case, may be looked at. The result must be the very instance held by the
        // content, not a copy.
        var slot = WireJson.Read<ScriptableItemAndAmount>(
            "{\"item\":{\"name\":[\"ignored\"],\"hideFlags\":\"x\",\"HASH\":42},\"amount\":2}", PayloadFixtures.Content);
        Assert.Same(PayloadFixtures.Hash42, slot.item);

        var error = Assert.Throws<PayloadFormatException>(() =>
            WireJson.Read<ScriptableItemAndAmount>("{\"item\":{\"hash\":43},\"amount\":1}", PayloadFixtures.Content));
        Assert.Contains("There is no ScriptableItem with hash=43", error.Message);
        // Without content even a known hash can't be resolved, which is an error and not a null
        // item.
        Assert.Throws<PayloadFormatException>(() => WireJson.Read<ScriptableItemAndAmount>("{\"item\":{\"hash\":42},\"amount\":1}"));
        Assert.Throws<PayloadFormatException>(() =>
            WireJson.Read<ScriptableItemAndAmount>("{\"item\":42,\"amount\":1}", PayloadFixtures.Content));
    }
}
