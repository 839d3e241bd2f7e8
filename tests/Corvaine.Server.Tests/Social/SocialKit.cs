using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Social;

/// <summary>Helpers of the social tests: named players, guild set-up, reading guild records and the users rows behind them.</summary>
internal static class SocialKit
{
    /// <summary>Registers a player with a character name; its mail address is derived from the name.</summary>
    public static async Task<TestClient> JoinAsync(this TestServer server, string name)
    {
        var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync(name.ToLowerInvariant() + "@example.com", name);
        return client;
    }

    /// <summary>Logs a registered player in again; a guild member's record (380) that comes with it is returned.</summary>
    public static async Task<(TestClient client, PlayerDatas snapshot, Guild? guild)> LoginAsync(this TestServer server, string name)
    {
        var client = await server.ConnectAsync();
        var (snapshot, guild) = await client.LoginWithGuildAsync(name.ToLowerInvariant() + "@example.com");
        return (client, snapshot, guild);
    }

    /// <summary>Gives the logged-in player money (stored) and, optionally, a VIP level for an hour.</summary>
    public static Task Fund(this TestServer server, string name, int money, bool vip = true) =>
        server.OnPlayer(name, p =>
        {
            p.SetMoney(money);
            p.vip = vip ? new VIP(TestContent.Gold, p.gameManager.ServerTime.AddHours(1)) : new VIP { hash = 0, vipTimeEnd = DateTime.MinValue };
            return 0;
        });

    /// <summary>Funds the player for exactly the price, creates the guild and returns the record it receives.</summary>
    public static async Task<Guild> CreateGuildAsync(this TestServer server, TestClient client, string name, string guildName)
    {
        await server.Fund(name, server.GameManager.GuildCreationPrice);
        client.Send(NetMessageTypes.CreateGuildRequest, guildName);
        Assert.Equal("0", (await client.ExpectAsync(NetMessageTypes.SyncMoney)).message);
        return await client.ExpectGuildAsync();
    }

    /// <summary>Invites the player and lets it accept; every client in <paramref name="members"/> (the new one included) reads the record.</summary>
    public static async Task InviteAndAcceptAsync(TestClient inviter, string inviterGuild, TestClient invitee, string inviteeName, params TestClient[] members)
    {
        inviter.Send(NetMessageTypes.InviteToGuildRequest, inviteeName);
        await invitee.ExpectAsync(NetMessageTypes.SetInvitedGuilds);
        invitee.Send(NetMessageTypes.AcceptGuildRequest, inviterGuild);
        foreach (var member in members)
        {
            var guild = await member.ExpectGuildAsync();
            Assert.NotNull(guild.Find(inviteeName));
        }
        Assert.Equal("[]", (await invitee.ExpectAsync(NetMessageTypes.SetInvitedGuilds)).message);
    }

    /// <summary>The next frame, which must be a guild record.</summary>
    public static async Task<Guild> ExpectGuildAsync(this TestClient client) =>
        WireJson.Read<Guild>((await client.ExpectAsync(NetMessageTypes.BroadcastGuildData)).message);

    /// <summary>Proves that nothing reached the client before a probe reply: the guild search is answered to anyone.</summary>
    public static async Task ExpectNothingAsync(this TestClient client)
    {
        var reply = await client.RequestAsync(NetMessageTypes.GetGuildNamesForApplyRequest, "No_such_guild_probe", NetMessageTypes.SendGuildNamesForApplyRequest);
        Assert.Equal("[]", reply.message);
    }

    /// <summary>The member entries of a record as "name:rank:online" texts.</summary>
    public static string[] Members(this Guild guild) =>
        (guild.members ?? []).Select(m => $"{m.name}:{(int)m.rank}:{(m.online ? "on" : "off")}").ToArray();

    /// <summary>The stored guild name and rank of a character.</summary>
    public static (string guild, int rank) StoredMembership(this Corvaine.GameServer.Storage.Database db, string charName)
    {
        var row = db.ExecuteReader("SELECT guild, guildRank FROM users WHERE charName=@n", ("@n", charName)).Single();
        return ((string)row[0], Convert.ToInt32(row[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The names of the stored guild rows.</summary>
    public static string[] StoredGuilds(this Corvaine.GameServer.Storage.Database db) =>
        db.ExecuteReader("SELECT name FROM guilds ORDER BY name").Select(r => (string)r[0]).ToArray();

    /// <summary>Asserts that the guild table, the guilds rows and the users rows tell the same story, and no character is in two guilds.</summary>
    public static async Task AssertConsistentAsync(this TestServer server, Corvaine.GameServer.Storage.Database db)
    {
        var table = await server.OnLoop(s => s.guilds.ToDictionary(
            g => g.Key,
            g => (g.Value.name, members: (g.Value.members ?? []).Select(m => m.name!).ToList(), online: (g.Value.onlineMembers ?? []).Select(p => p.charName).ToList())));
        Assert.Equal(table.Keys.Order(StringComparer.Ordinal), db.StoredGuilds().Order(StringComparer.Ordinal));
        var everyMember = new List<string>();
        foreach (var (name, guild) in table)
        {
            Assert.Equal(name, guild.name);
            var stored = db.ExecuteReader("SELECT charName FROM users WHERE guild=@g", ("@g", name)).Select(r => (string)r[0]);
            Assert.Equal(guild.members.Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));
            Assert.True(guild.members.Count <= server.GameManager.GuildCapacity, $"{name} holds {guild.members.Count} members");
            Assert.All(guild.online, o => Assert.Contains(o, guild.members));
            everyMember.AddRange(guild.members);
        }
        Assert.Equal(everyMember.Count, everyMember.Distinct(StringComparer.Ordinal).Count());
        var strays = db.ExecuteReader("SELECT charName, guild FROM users WHERE guild<>''")
            .Where(r => !table.ContainsKey((string)r[1])).Select(r => (string)r[0]);
        Assert.Empty(strays);
    }
}
