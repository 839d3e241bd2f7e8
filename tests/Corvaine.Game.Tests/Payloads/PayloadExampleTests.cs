/*
 * Holds worked examples of payload texts, compared character by character and then read back
 * through WireJson. They cover item slots, floats, enums, times nested as text, lists of names,
 * and the guild record with its derived master. A changed expectation here means a changed wire
 * format, so both ends of the exchange are affected. Item definitions come from PayloadFixtures,
 * and the tests are otherwise independent of one another.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Payloads;

public class PayloadExampleTests
{
    [Fact]
    public void Inventory_of_three_slots_with_hash_42_in_slot_1()
    {
        var inventory = new List<ScriptableItemAndAmount> { new(), new(PayloadFixtures.Hash42, 1), new() };
        string json = WireJson.Write(inventory);
        Assert.Equal(
            "[{\"item\":null,\"amount\":0},{\"item\":{\"hash\":42,\"name\":\"ahyacmzt\",\"hideFlags\":0},\"amount\":1},{\"item\":null,\"amount\":0}]",
            json);

        var read = WireJson.Read<List<ScriptableItemAndAmount>>(json, PayloadFixtures.Content);
        Assert.Equal(3, read.Count);
        Assert.Equal((null, 0), (read[0].item, read[0].amount));
        Assert.Equal((PayloadFixtures.Hash42, 1), (read[1].item, read[1].amount));
        Assert.Equal((null, 0), (read[2].item, read[2].amount));
    }

    [Fact]
    public void Slot_of_amount_0_keeps_its_definition_in_the_text_and_reads_as_empty()
    {
        // An amount of 0 does not remove the definition in either direction, so a slot read this
        // way can have an item and still hold nothing. The quotes in the name are escaped, while Ü
        // is written as it is.
        string json = WireJson.Write(new ScriptableItemAndAmount(PayloadFixtures.Cigarettes, 0));
        Assert.Equal("{\"item\":{\"hash\":" + PayloadFixtures.Cigarettes.name.GetStableHashCode()
            + ",\"name\":\"Cigarettes \\\"Blue\\\" Ü\",\"hideFlags\":0},\"amount\":0}", json);

        var read = WireJson.Read<ScriptableItemAndAmount>(json, PayloadFixtures.Content);
        Assert.Same(PayloadFixtures.Cigarettes, read.item);
        Assert.Equal(0, read.amount);
    }

    [Fact]
    public void Strength_1_is_written_1_point_0_and_12_point_5_as_is()
    {
        // Whole floats keep a decimal part, so 1 becomes 1.0, while the integer members 80 and 5
        // have none.
        Assert.Equal("{\"health\":80,\"money\":5,\"strength\":1.0,\"intelligence\":12.5}",
            WireJson.Write(new PlayerHealthMoneyStrengthIntelligence { health = 80, money = 5, strength = 1, intelligence = 12.5f }));
    }

    [Fact]
    public void Ranking_request_text()
    {
        var request = new GetRankDatas { myRank = false, rankDataType = RankDataTypes.money, pageNo = 2, userPerPage = 10 };
        // The enum travels as its number, here 1 for money, so renumbering RankDataTypes would
        // change the meaning of texts already in use.
        const string json = "{\"myRank\":false,\"rankDataType\":1,\"pageNo\":2,\"userPerPage\":10}";
        Assert.Equal(json, WireJson.Write(request));
        var read = WireJson.Read<GetRankDatas>(json);
        Assert.Equal((false, RankDataTypes.money, 2, 10), (read.myRank, read.rankDataType, read.pageNo, read.userPerPage));
    }

    [Fact]
    public void Time_text_is_the_clock_record_escaped_inside_the_outer_record()
    {
        var time = new DateTime(2021, 3, 4, 5, 6, 7, 80, DateTimeKind.Utc);
        // TimeText.Write returns a JSON text that is stored in a string member. Writing the outer
        // record therefore escapes its quotes once more, and a reader has to parse twice: first
        // the record, then the time inside it.
        var result = new StealMoneyDatas { enemyName = "Vic", curMoney = 10, lastStealMoneyTime = TimeText.Write(time) };
        string json = WireJson.Write(result);
        Assert.Equal(
            "{\"enemyName\":\"Vic\",\"curMoney\":10,\"lastStealMoneyTime\":"
            + "\"{\\\"year\\\":2021,\\\"month\\\":3,\\\"day\\\":4,\\\"hour\\\":5,\\\"minute\\\":6,\\\"second\\\":7,\\\"milliseconds\\\":80}\"}",
            json);

        var read = WireJson.Read<StealMoneyDatas>(json);
        // DateTime equality compares ticks and ignores Kind, so this Unspecified value can stand
        // for the UTC time that was written.
        Assert.Equal(new DateTime(2021, 3, 4, 5, 6, 7, 80), TimeText.Read(read.lastStealMoneyTime));
    }

    [Fact]
    public void Lists_of_names_are_arrays_of_strings()
    {
        Assert.Equal("[\"Alpha\",\"Beta\"]", WireJson.Write(new List<string> { "Alpha", "Beta" }));
        Assert.Equal(["Alpha", "Beta"], WireJson.Read<List<string>>("[\"Alpha\",\"Beta\"]"));
        // A number among the names is an error; it is not converted to "5".
        Assert.Throws<PayloadFormatException>(() => WireJson.Read<List<string>>("[\"Alpha\",5]"));
    }

    [Fact]
    public void Guild_text_form_with_master_and_online_members_left_out()
    {
        // Bob becomes master through his rank, as the initializer sets no master. The online
        // members are given as an empty list to show that they stay out of the text.
        var guild = new Guild
        {
            name = "Night_Owls2",
            notice = "Meet at \"docks\"",
            members = [new GuildMember("Ann", 120, true, GuildRank.Vice), new GuildMember("Bob", 300, false, GuildRank.Master)],
            onlineMembers = [],
            appliedPlayers = ["Cid"],
        };
        const string json =
            "{\"name\":\"Night_Owls2\",\"notice\":\"Meet at \\\"docks\\\"\",\"crimePoints\":0,\"money\":0,"
            + "\"members\":[{\"name\":\"Ann\",\"crimePoints\":120,\"online\":true,\"rank\":1},"
            + "{\"name\":\"Bob\",\"crimePoints\":300,\"online\":false,\"rank\":2}],"
            + "\"appliedPlayers\":[\"Cid\"],\"master\":\"Bob\"}";
        Assert.Equal(json, WireJson.Write(guild));

        // master is ignored when reading: the read record derives it from its own members.
        var read = WireJson.Read<Guild>(json.Replace("\"master\":\"Bob\"", "\"master\":\"Zed\""));
        // The false master Zed is gone and Bob is derived again from the members. The online
        // members come back as null, not as the empty list the written guild had, because the text
        // does not carry them.
        Assert.Equal(("Night_Owls2", "Bob", GuildRank.Vice, null), (read.name, read.master, read.members![0].rank, read.onlineMembers));
        Assert.Equal(["Cid"], read.appliedPlayers);
    }

    [Fact]
    public void Empty_guild_and_the_two_masterless_cases()
    {
        Assert.Equal(
            "{\"name\":null,\"notice\":null,\"crimePoints\":0,\"money\":0,\"members\":null,\"appliedPlayers\":null,\"master\":\"\"}",
            WireJson.Write(Guild.Empty));
        // Two reads of Empty give two objects, so filling in one of them cannot alter what the
        // next caller receives.
        Assert.NotSame(Guild.Empty, Guild.Empty);

        // A guild that has members but nobody of rank Master gives null, whereas the empty guild
        // above gives "". Code that tests for a missing master must expect both.
        var demoted = new Guild { name = "G", members = [new GuildMember("Ann", 0, true, GuildRank.Vice)] };
        Assert.Null(demoted.master);
        Assert.Contains("\"master\":null", WireJson.Write(demoted));
    }
}
