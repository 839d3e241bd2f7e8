/*
 * Drives guild life from founding to dissolution: clients send requests over TCP, and the tests
 * compare the frames that come back, the state read on the server loop and the stored rows.
 * Members() renders a member as name, rank and presence, so "Ann:2:on" is an online master, while
 * rank 1 is a vice and 0 a plain member. Frames queue up in order at each client, so a test must
 * read those a step causes before it can expect silence or the next change. Tests that start
 * several servers on one database show what was really saved.
 */
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Social;

/// <summary>Guild flows over real TCP with two and three players, and what they leave in the users and guilds rows, on both providers.</summary>
public sealed class GuildFlowTests
{
    /// <summary>
    /// The conditions fail one at a time: first the full price without a VIP level, then one unit
    /// too little with it, then both in order but a bad name. Only the last request meets them all.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task Creation_needs_a_valid_free_name_the_exact_price_and_a_VIP_level(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        int price = server.GameManager.GuildCreationPrice;

        // Each refused request is followed by a probe, so that the next funding cannot overtake it.
        await server.Fund("Ann", price, vip: false);
        ann.Send(NetMessageTypes.CreateGuildRequest, "Owls");
        await ann.ExpectNothingAsync();
        await server.Fund("Ann", price - 1);
        ann.Send(NetMessageTypes.CreateGuildRequest, "Owls");
        await ann.ExpectNothingAsync();
        await server.Fund("Ann", price);
        // Money and VIP level now suffice, so the name alone can be the reason for refusal: one
        // with a space inside, an empty one and one of 21 letters.
        ann.Send(NetMessageTypes.CreateGuildRequest, "Night Owls");
        ann.Send(NetMessageTypes.CreateGuildRequest, "");
        ann.Send(NetMessageTypes.CreateGuildRequest, new string('O', 21));
        await ann.ExpectNothingAsync();
        Assert.Empty(db.StoredGuilds());

        ann.Send(NetMessageTypes.CreateGuildRequest, "Owls");
        // Ann held exactly the price, so the balance falls to 0. The money frame comes before the
        // guild record and has to be read first.
        Assert.Equal("0", (await ann.ExpectAsync(NetMessageTypes.SyncMoney)).message);
        var guild = await ann.ExpectGuildAsync();
        Assert.Equal("Owls", guild.name);
        Assert.Equal("", guild.notice);
        Assert.Equal(["Ann:2:on"], guild.Members());
        Assert.Equal("Ann", guild.master);
        Assert.Empty(guild.appliedPlayers!);
        Assert.Equal(["Owls"], db.StoredGuilds());
        Assert.Equal(("Owls", 2), db.StoredMembership("Ann"));
        // The providers may return the column as different integer types, SQLite as a 64-bit one,
        // so the value is converted before it is compared.
        Assert.Equal(0, Convert.ToInt32(db.ExecuteScalar("SELECT money FROM users WHERE charName='Ann'"), System.Globalization.CultureInfo.InvariantCulture));

        // A taken name, and a second guild for a player who already has one, change nothing.
        await server.Fund("Bob", price);
        bob.Send(NetMessageTypes.CreateGuildRequest, "Owls");
        await bob.ExpectNothingAsync();
        await server.Fund("Ann", price);
        ann.Send(NetMessageTypes.CreateGuildRequest, "Larks");
        await ann.ExpectNothingAsync();
        Assert.Equal(["Owls"], db.StoredGuilds());
        Assert.Equal(("", 0), db.StoredMembership("Bob"));
        // The refused second founding must not have charged Ann: the price she was just given is
        // still there.
        Assert.Equal(price, await server.OnPlayer("Ann", p => p.money));
        await server.AssertConsistentAsync(db);
    }

    /// <summary>
    /// CreateGuild is called directly, so its result can be checked. The name is free and the money
    /// suffices, which leaves the expired level as the only reason for the refusal, and the price
    /// must stay with the player.
    /// </summary>
    [Fact]
    public async Task A_VIP_level_that_ended_a_second_ago_founds_no_guild()
    {
        await using var server = await TestServer.StartAsync();
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");

        // Ended and request in one step on the loop, so no frame update clears the level in between.
        bool created = await server.OnLoop(s =>
        {
            var player = s.players.Values.Single();
            player.SetMoney(s.GameManager.GuildCreationPrice);
            player.vip = new VIP(TestContent.Gold, s.GameManager.ServerTime.AddSeconds(-1));
            return s.CreateGuild(player, "Owls");
        });
        Assert.False(created);
        Assert.Empty(db.StoredGuilds());
        Assert.Equal(server.GameManager.GuildCreationPrice, await server.OnPlayer("Ann", p => p.money));
    }

    /// <summary>
    /// Follows Bob's list of invitations through its whole life: it grows with each guild that
    /// invites him, is emptied by accepting one of them, and can be filled again while he is a
    /// member.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task Accepting_one_of_two_invitations_joins_that_guild_and_clears_the_rest(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        using var carl = await server.JoinAsync("Carl");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        await server.CreateGuildAsync(carl, "Carl", "Bats");

        // Dan does not exist and Ann would be inviting herself, so neither request has an effect.
        // Bob's first list therefore holds Owls alone.
        ann.Send(NetMessageTypes.InviteToGuildRequest, "Dan");
        ann.Send(NetMessageTypes.InviteToGuildRequest, "Ann");
        ann.Send(NetMessageTypes.InviteToGuildRequest, "Bob");
        Assert.Equal("""["Owls"]""", (await bob.ExpectAsync(NetMessageTypes.SetInvitedGuilds)).message);
        // A repeated invitation adds no second entry, and "bob" in the wrong case finds nobody.
        // Neither may send Bob a new list.
        ann.Send(NetMessageTypes.InviteToGuildRequest, "Bob");
        ann.Send(NetMessageTypes.InviteToGuildRequest, "bob");
        await ann.ExpectNothingAsync();
        await bob.ExpectNothingAsync();
        carl.Send(NetMessageTypes.InviteToGuildRequest, "Bob");
        Assert.Equal("""["Owls","Bats"]""", (await bob.ExpectAsync(NetMessageTypes.SetInvitedGuilds)).message);

        bob.Send(NetMessageTypes.AcceptGuildRequest, "Bats");
        // Bob gets the guild record first and the emptied list after it, so the frames are read in
        // that order. The list is "[]" although only Bats was accepted, because joining drops the
        // invitation from Owls too.
        var joined = await bob.ExpectGuildAsync();
        Assert.Equal("Bats", joined.name);
        Assert.Equal(["Carl:2:on", "Bob:0:on"], joined.Members());
        Assert.Equal(joined.Members(), (await carl.ExpectGuildAsync()).Members());
        Assert.Equal("[]", (await bob.ExpectAsync(NetMessageTypes.SetInvitedGuilds)).message);
        Assert.Equal(("Bats", 0), db.StoredMembership("Bob"));

        // A member of a guild may be invited elsewhere, but accepting cannot put it into a second guild.
        ann.Send(NetMessageTypes.InviteToGuildRequest, "Bob");
        // The list holds Owls once and no Bats, which confirms that the server's own list was
        // emptied and not just the copy sent to the client.
        Assert.Equal("""["Owls"]""", (await bob.ExpectAsync(NetMessageTypes.SetInvitedGuilds)).message);
        bob.Send(NetMessageTypes.AcceptGuildRequest, "Owls");
        await bob.ExpectNothingAsync();
        await ann.ExpectNothingAsync();
        Assert.Equal(["Ann:2:on"], (await server.OnLoop(s => s.guilds["Owls"])).Members());
        Assert.Equal(("Bats", 0), db.StoredMembership("Bob"));

        // Declining keeps the other invitations and tells the player the rest.
        bob.Send(NetMessageTypes.RejectGuildRequest, "Nope");
        // "Nope" was not among the invitations, so it sends nothing. Had it been answered, the
        // next frame would read ["Owls"] instead of "[]".
        bob.Send(NetMessageTypes.RejectGuildRequest, "Owls");
        Assert.Equal("[]", (await bob.ExpectAsync(NetMessageTypes.SetInvitedGuilds)).message);
        await server.AssertConsistentAsync(db);
    }

    [Fact]
    public async Task The_empty_name_invites_nobody_even_beside_a_player_without_a_character_name()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = await server.JoinAsync("Ann");
        // This connection is registered but has no character yet, so its player is kept with an
        // empty charName. A plain lookup of the invited name "" would match it, and the test shows
        // that it gets no invitation.
        using var unnamed = await server.ConnectAsync();
        await unnamed.RegisterAsync("unnamed@example.com");
        await server.CreateGuildAsync(ann, "Ann", "Owls");

        ann.Send(NetMessageTypes.InviteToGuildRequest, "");
        await ann.ExpectNothingAsync();
        await unnamed.ExpectNothingAsync();
        Assert.Empty(await server.OnLoop(s => s.players.Values.Single(p => p.charName.Length == 0).invitedGuilds.ToList()));
    }

    /// <summary>
    /// Takes one guild through each way of losing a member: a vice leaves of his own accord, an
    /// offline member is kicked, and the master dissolves the guild once nobody else is left.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_vice_leaves_an_offline_member_is_kicked_and_the_lone_master_dissolves(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        // Carl is held without using because his connection is closed in the middle of the test,
        // to turn him into an offline member.
        var carl = await server.JoinAsync("Carl");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        await SocialKit.InviteAndAcceptAsync(ann, "Owls", bob, "Bob", bob, ann);
        // The trailing clients are those in the guild once the newcomer is in. Bob is already a
        // member here, so he is listed beside Carl and Ann.
        await SocialKit.InviteAndAcceptAsync(ann, "Owls", carl, "Carl", carl, ann, bob);

        // The master may neither leave nor dissolve a guild with members; a member may not kick.
        ann.Send(NetMessageTypes.LeaveGuildRequest, "");
        // Ann has two members besides herself, so both of her requests must be refused, and Carl's
        // rank 0 does not allow a kick. Silence at Ann and Carl shows that no changed record went
        // out.
        ann.Send(NetMessageTypes.TerminateGuildRequest, "");
        carl.Send(NetMessageTypes.KickFromGuildRequest, "Bob");
        await ann.ExpectNothingAsync();
        await carl.ExpectNothingAsync();

        ann.Send(NetMessageTypes.PromoteMemberRequest, "Bob");
        foreach (var client in new[] { ann, bob, carl })
        {
            Assert.Equal(["Ann:2:on", "Bob:1:on", "Carl:0:on"], (await client.ExpectGuildAsync()).Members());
        }

        bob.Send(NetMessageTypes.LeaveGuildRequest, "");
        var empty = await bob.ExpectAsync(NetMessageTypes.BroadcastGuildData);
        // The exact JSON is compared because this record is how a client learns that it has no
        // guild: the fields are null or 0, and master is an empty string rather than null.
        Assert.Equal("""{"name":null,"notice":null,"crimePoints":0,"money":0,"members":null,"appliedPlayers":null,"master":""}""", empty.message);
        Assert.Equal(["Ann:2:on", "Carl:0:on"], (await ann.ExpectGuildAsync()).Members());
        Assert.Equal(["Ann:2:on", "Carl:0:on"], (await carl.ExpectGuildAsync()).Members());
        Assert.Equal(("", 0), db.StoredMembership("Bob"));

        carl.Dispose();
        // Closing the connection does not end the membership. Carl stays listed and only his
        // presence changes, which the remaining member is told with a new record.
        Assert.Equal(["Ann:2:on", "Carl:0:off"], (await ann.ExpectGuildAsync()).Members());
        ann.Send(NetMessageTypes.KickFromGuildRequest, "Carl");
        Assert.Equal(["Ann:2:on"], (await ann.ExpectGuildAsync()).Members());
        // Carl is offline, so the kick has to reach his stored row as well. Otherwise his next
        // login would bring him back as a member of Owls.
        Assert.Equal(("", 0), db.StoredMembership("Carl"));
        var (carlAgain, _, carlGuild) = await server.LoginAsync("Carl");
        using (carlAgain)
        {
            Assert.Null(carlGuild);
            await carlAgain.ExpectNothingAsync();
        }

        // The same request was refused while the guild had other members. Now Ann is alone, so it
        // succeeds and she gets the empty record.
        ann.Send(NetMessageTypes.TerminateGuildRequest, "");
        Assert.Null((await ann.ExpectGuildAsync()).name);
        Assert.Empty(db.StoredGuilds());
        Assert.Equal(("", 0), db.StoredMembership("Ann"));
        Assert.False(await server.OnLoop(s => s.guilds.ContainsKey("Owls")));
        // With the guild gone its former master is free again: no stale record keeps it out of a new one.
        await server.CreateGuildAsync(ann, "Ann", "Larks");
        await server.AssertConsistentAsync(db);
    }

    /// <summary>
    /// Follows an application from sending to acceptance. The applicant leaves in between, so the
    /// join has to be written for a player who has no connection.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task An_application_is_answered_by_the_invite_rank_and_accepted_while_the_applicant_is_offline(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using var carl = await server.JoinAsync("Carl");
        var bob = await server.JoinAsync("Bob");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        await SocialKit.InviteAndAcceptAsync(ann, "Owls", carl, "Carl", carl, ann);

        bob.Send(NetMessageTypes.ApplyToGuildRequest, "Owls");
        Assert.Equal(["Bob"], (await ann.ExpectGuildAsync()).appliedPlayers!);
        Assert.Equal(["Bob"], (await carl.ExpectGuildAsync()).appliedPlayers!);
        // None of these may change the record: a repeated application, a name in the wrong case,
        // an empty name, and an application from Carl, who is already a member.
        bob.Send(NetMessageTypes.ApplyToGuildRequest, "Owls");
        bob.Send(NetMessageTypes.ApplyToGuildRequest, "owls");
        bob.Send(NetMessageTypes.ApplyToGuildRequest, "");
        carl.Send(NetMessageTypes.ApplyToGuildRequest, "Owls");
        await bob.ExpectNothingAsync();
        await ann.ExpectNothingAsync();

        bob.Dispose();
        // The disconnect is handled by the server in its own time. Without this wait the
        // acceptance below might still find Bob online and the expected "off" would fail.
        await server.WaitUntil(s => s.players.Count == 2, "Bob is gone");
        // A plain member may not answer applications.
        carl.Send(NetMessageTypes.AcceptGuildApplyRequest, "Bob");
        carl.Send(NetMessageTypes.RejectGuildApplyRequest, "Bob");
        await carl.ExpectNothingAsync();
        await ann.ExpectNothingAsync();

        ann.Send(NetMessageTypes.AcceptGuildApplyRequest, "Bob");
        var guild = await ann.ExpectGuildAsync();
        // Acceptance moves the name from the applications to the members in one broadcast. Bob
        // joins with rank 0 and as offline, and his row already names the guild.
        Assert.Equal(["Ann:2:on", "Carl:0:on", "Bob:0:off"], guild.Members());
        Assert.Empty(guild.appliedPlayers!);
        Assert.Equal(guild.Members(), (await carl.ExpectGuildAsync()).Members());
        Assert.Equal(("Owls", 0), db.StoredMembership("Bob"));

        var (bobAgain, _, bobGuild) = await server.LoginAsync("Bob");
        using (bobAgain)
        {
            // The login itself delivers the guild record, which already shows Bob as online. Ann
            // receives the same state as a broadcast.
            Assert.Equal(["Ann:2:on", "Carl:0:on", "Bob:0:on"], bobGuild!.Members());
            Assert.Equal(bobGuild!.Members(), (await ann.ExpectGuildAsync()).Members());
        }
        await server.AssertConsistentAsync(db);
    }

    /// <summary>
    /// A join can come from an accepted invitation or from an accepted application. Both are tried
    /// against a full guild, and the second also against an applicant who has found another guild.
    /// The capacity of 2 lets one member fill Owls beside its master.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task No_join_takes_a_guild_beyond_its_capacity_or_a_member_of_another_guild(string provider)
    {
        await using var server = await TestServer.StartAsync(provider, tune: g => g.GuildCapacity = 2);
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        using var carl = await server.JoinAsync("Carl");
        using var dan = await server.JoinAsync("Dan");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        await server.CreateGuildAsync(dan, "Dan", "Bats");

        // Both invitations go out while there is room; the second acceptance finds the guild full.
        ann.Send(NetMessageTypes.InviteToGuildRequest, "Bob");
        ann.Send(NetMessageTypes.InviteToGuildRequest, "Carl");
        await bob.ExpectAsync(NetMessageTypes.SetInvitedGuilds);
        await carl.ExpectAsync(NetMessageTypes.SetInvitedGuilds);
        // Carl now has both an invitation from Owls and an open application to it, so each way in
        // can be tried once the guild is full.
        carl.Send(NetMessageTypes.ApplyToGuildRequest, "Owls");
        Assert.Equal(["Carl"], (await ann.ExpectGuildAsync()).appliedPlayers!);
        bob.Send(NetMessageTypes.AcceptGuildRequest, "Owls");
        await bob.ExpectGuildAsync();
        await ann.ExpectGuildAsync();
        await bob.ExpectAsync(NetMessageTypes.SetInvitedGuilds);

        // Owls has Ann and Bob and so has reached its capacity of 2. Neither Carl's own acceptance
        // nor Ann's may add a third member or touch his row.
        carl.Send(NetMessageTypes.AcceptGuildRequest, "Owls");
        ann.Send(NetMessageTypes.AcceptGuildApplyRequest, "Carl");
        await carl.ExpectNothingAsync();
        await ann.ExpectNothingAsync();
        Assert.Equal(["Ann:2:on", "Bob:0:on"], (await server.OnLoop(s => s.guilds["Owls"])).Members());
        Assert.Equal(("", 0), db.StoredMembership("Carl"));

        // An applicant who joined another guild meanwhile is not taken in.
        bob.Send(NetMessageTypes.ApplyToGuildRequest, "Bats");
        await bob.ExpectNothingAsync();
        carl.Send(NetMessageTypes.ApplyToGuildRequest, "Bats");
        Assert.Equal(["Carl"], (await dan.ExpectGuildAsync()).appliedPlayers!);
        // The kick frees a place in Owls. Carl's invitation outlived his failed attempt, so
        // accepting it again now succeeds.
        ann.Send(NetMessageTypes.KickFromGuildRequest, "Bob");
        await bob.ExpectGuildAsync();
        await ann.ExpectGuildAsync();
        carl.Send(NetMessageTypes.AcceptGuildRequest, "Owls");
        await carl.ExpectGuildAsync();
        await ann.ExpectGuildAsync();
        await carl.ExpectAsync(NetMessageTypes.SetInvitedGuilds);
        // Bats has only Dan and therefore room for one more. The refusal comes from Carl's
        // membership in Owls, not from the capacity.
        dan.Send(NetMessageTypes.AcceptGuildApplyRequest, "Carl");
        await dan.ExpectNothingAsync();
        Assert.Equal(["Dan:2:on"], (await server.OnLoop(s => s.guilds["Bats"])).Members());
        Assert.Equal(("Owls", 0), db.StoredMembership("Carl"));
        await server.AssertConsistentAsync(db);
    }

    /// <summary>
    /// Three servers run one after the other on the same database, which ownsDatabase: false keeps
    /// alive between them. The first promotes Bob without a notice change, the second promotes him
    /// again and changes the notice, and the third shows that only then the rank was stored.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_promotion_is_stored_only_with_the_next_notice_change(string provider)
    {
        using var database = TestDatabase.Create(provider);
        await using (var server = await TestServer.StartAsync(database, ownsDatabase: false))
        {
            using var ann = await server.JoinAsync("Ann");
            using var bob = await server.JoinAsync("Bob");
            using var carl = await server.JoinAsync("Carl");
            await server.CreateGuildAsync(ann, "Ann", "Owls");
            await SocialKit.InviteAndAcceptAsync(ann, "Owls", bob, "Bob", bob, ann);
            carl.Send(NetMessageTypes.ApplyToGuildRequest, "Owls");
            await ann.ExpectGuildAsync();
            await bob.ExpectGuildAsync();
            ann.Send(NetMessageTypes.PromoteMemberRequest, "Bob");
            Assert.Equal(["Ann:2:on", "Bob:1:on"], (await ann.ExpectGuildAsync()).Members());
        }

        await using (var server = await TestServer.StartAsync(database, ownsDatabase: false))
        {
            var owls = await server.OnLoop(s => s.guilds["Owls"]);
            // Bob's membership was stored when he joined, so he is still listed, but with rank 0
            // instead of the 1 that the first server had announced.
            Assert.Equal(["Ann:2:off", "Bob:0:off"], owls.Members());
            // The application, too, waited for a save that never came.
            Assert.Empty(owls.appliedPlayers!);

            var (ann, _, guild) = await server.LoginAsync("Ann");
            // Variables from a deconstruction cannot be declared with using, so a second variable
            // takes over closing the connection.
            using var annClient = ann;
            Assert.Equal(["Ann:2:on", "Bob:0:off"], guild!.Members());
            ann.Send(NetMessageTypes.PromoteMemberRequest, "Bob");
            await ann.ExpectGuildAsync();
            string notice = new('n', server.GameManager.GuildNoticeMaxLength);
            // One character too many is refused without an answer. Were it accepted, the next
            // record would carry the extra "x" and the comparison below would fail.
            ann.Send(NetMessageTypes.SetGuildNoticeRequest, notice + "x");
            ann.Send(NetMessageTypes.SetGuildNoticeRequest, notice);
            Assert.Equal(notice, (await ann.ExpectGuildAsync()).notice);
            // The space after the notice belongs to the expected text, so a logged notice with the
            // extra "x" would not match.
            Assert.Contains(server.Log.Lines, l => l.Rendered.StartsWith("Ann changed guild notice to: " + notice + " ", StringComparison.Ordinal));
            Assert.Contains(server.Log.Lines, l => l.Rendered.StartsWith("Ann promoted Bob in guild: Owls ", StringComparison.Ordinal));
        }

        await using (var server = await TestServer.StartAsync(database, ownsDatabase: false))
        {
            var owls = await server.OnLoop(s => s.guilds["Owls"]);
            // The rank changed before the notice was stored along with it, although the notice
            // request itself said nothing about Bob.
            Assert.Equal(["Ann:2:off", "Bob:1:off"], owls.Members());
            Assert.Equal(new string('n', server.GameManager.GuildNoticeMaxLength), owls.notice);
        }
    }

    [Theory, SqliteData, MySqlData]
    public async Task The_search_returns_every_name_or_the_one_asked_for(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        await server.CreateGuildAsync(bob, "Bob", "Bats");

        var all = await ann.RequestAsync(NetMessageTypes.GetGuildNamesForApplyRequest, "", NetMessageTypes.SendGuildNamesForApplyRequest);
        // The names are sorted before the comparison, so the test does not depend on the order in
        // which a provider returns its rows.
        Assert.Equal(["Bats", "Owls"], WireJson.Read<List<string>>(all.message).Order());
        var one = await ann.RequestAsync(NetMessageTypes.GetGuildNamesForApplyRequest, "Bats", NetMessageTypes.SendGuildNamesForApplyRequest);
        Assert.Equal("""["Bats"]""", one.message);
        // The quotes must be taken as part of a name. Read as SQL, the condition would hold for
        // every row and the reply would list both guilds.
        var quoted = await ann.RequestAsync(NetMessageTypes.GetGuildNamesForApplyRequest, "' OR '1'='1", NetMessageTypes.SendGuildNamesForApplyRequest);
        Assert.Equal("[]", quoted.message);
    }

    [Fact]
    public async Task Crime_points_reach_the_guild_record_of_every_online_member()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        await SocialKit.InviteAndAcceptAsync(ann, "Owls", bob, "Bob", bob, ann);

        // Bob's points are changed on the server, not by a request. Ann's copy must show the new
        // value just as Bob's own does.
        await server.OnPlayer("Bob", p => { p.ChangeCrimePoints(42); return 0; });
        Assert.Equal(42, (await ann.ExpectGuildAsync()).Find("Bob")!.crimePoints);
        Assert.Equal(42, (await bob.ExpectGuildAsync()).Find("Bob")!.crimePoints);
    }

    /// <summary>
    /// Sends guild requests from two senders with no right to them: Bob, who only has an open
    /// application, and a connection that has not logged in. Afterwards the guild must look as it
    /// did before.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task Requests_of_a_player_without_a_guild_and_of_a_connection_without_a_player_change_nothing(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        // With Bob's application on the list, accepting or rejecting "Bob" would have a real
        // target. Ann's frame is read here so that her later silence means something.
        bob.Send(NetMessageTypes.ApplyToGuildRequest, "Owls");
        await ann.ExpectGuildAsync();

        // Founding a guild and applying to one are left out, because a player without a guild may
        // do both.
        var codes = new[]
        {
            NetMessageTypes.LeaveGuildRequest, NetMessageTypes.TerminateGuildRequest, NetMessageTypes.SetGuildNoticeRequest,
            NetMessageTypes.KickFromGuildRequest, NetMessageTypes.InviteToGuildRequest, NetMessageTypes.PromoteMemberRequest,
            NetMessageTypes.DemoteMemberRequest, NetMessageTypes.AcceptGuildRequest, NetMessageTypes.RejectGuildRequest,
            NetMessageTypes.AcceptGuildApplyRequest, NetMessageTypes.RejectGuildApplyRequest,
        };
        foreach (var code in codes)
        {
            // Eleven codes with eight texts make 88 requests. The texts mix existing names with
            // empty, null and very long ones, one ending in a null character and one with SQL
            // quotes.
            foreach (var text in new[] { "Ann", "Bob", "Owls", "", null, new string('x', 5000), "Ann\u0000", "' OR ''='" })
            {
                bob.Send(code, text);
            }
        }
        await bob.ExpectNothingAsync();
        await ann.ExpectNothingAsync();

        using (var anonymous = await server.ConnectAsync())
        {
            foreach (var code in codes.Append(NetMessageTypes.CreateGuildRequest).Append(NetMessageTypes.SendChatMessage).Append(NetMessageTypes.StealMoneyRequest).Append(NetMessageTypes.GetItemsFromMailRequest))
            {
                anonymous.Send(code, "Owls");
            }
            // The login comes after fifteen requests that no player stands behind. An ordinary
            // LoginFailed shows that the connection survived them and is still answered.
            anonymous.SendLogin("nobody@example.com", "secret1");
            await anonymous.ExpectAsync(NetMessageTypes.LoginFailed);
        }

        var owls = await server.OnLoop(s => s.guilds["Owls"]);
        Assert.Equal(["Ann:2:on"], owls.Members());
        Assert.Equal(["Bob"], owls.appliedPlayers!);
        Assert.Equal("", owls.notice);
        await server.AssertConsistentAsync(db);
    }

    /// <summary>
    /// The notice mixes quotes, a semicolon, SQL comment dashes, non-ASCII letters, an emoji and a
    /// closing backslash. It must come back the same from the broadcast and, after a restart, from
    /// the table.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_notice_of_any_characters_up_to_the_maximum_is_stored_verbatim(string provider)
    {
        using var database = TestDatabase.Create(provider);
        string notice = "\"'; DROP TABLE guilds; -- \u00e9\u4e2d\U0001F600\\";
        await using (var server = await TestServer.StartAsync(database, ownsDatabase: false))
        {
            using var ann = await server.JoinAsync("Ann");
            using var bob = await server.JoinAsync("Bob");
            await server.CreateGuildAsync(ann, "Ann", "Owls");
            await SocialKit.InviteAndAcceptAsync(ann, "Owls", bob, "Bob", bob, ann);
            // Bob has rank 0, so his notice is refused. Ann's next frame must therefore carry her
            // own text and not his.
            bob.Send(NetMessageTypes.SetGuildNoticeRequest, "members may not");
            await bob.ExpectNothingAsync();
            ann.Send(NetMessageTypes.SetGuildNoticeRequest, notice);
            Assert.Equal(notice, (await ann.ExpectGuildAsync()).notice);
            Assert.Equal(notice, (await bob.ExpectGuildAsync()).notice);
            // An empty notice is valid and clears the old one. Setting the text again afterwards
            // makes it the last value written, which the second server must then load.
            ann.Send(NetMessageTypes.SetGuildNoticeRequest, "");
            Assert.Equal("", (await ann.ExpectGuildAsync()).notice);
            ann.Send(NetMessageTypes.SetGuildNoticeRequest, notice);
            await ann.ExpectGuildAsync();
        }
        await using (var server = await TestServer.StartAsync(database, ownsDatabase: false))
        {
            Assert.Equal(notice, await server.OnLoop(s => s.guilds["Owls"].notice));
        }
    }

    [Fact]
    public async Task A_guild_row_that_cannot_be_read_ends_start_up_with_the_connect_warning()
    {
        using var database = TestDatabase.Create(Corvaine.GameServer.Storage.DatabaseSettings.SqliteProvider);
        // The database is opened once before the raw insert, which needs the guilds table to be
        // there.
        database.Open().Dispose();
        // The applications column is expected to hold a list, and this text cannot be read as one,
        // so loading the guilds must fail.
        database.ExecuteRaw("INSERT INTO guilds (name, notice, crimePoints, money, appliedPlayers) VALUES ('Owls', '', 0, 0, 'not a list')");

        await using var server = await TestServer.StartAsync(database, ownsDatabase: false);

        // The failure shows up as a logged warning and not as an exception from StartAsync. The
        // loop still answers, and it holds no half-loaded guild.
        Assert.Contains(server.Log.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning && l.Rendered.StartsWith("Can't Connect", StringComparison.Ordinal));
        Assert.Empty(await server.OnLoop(s => s.guilds));
    }
}
