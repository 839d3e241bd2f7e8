/*
 * Checks when a changed guild record is sent to its members, by running changes on the server loop
 * and counting the frames that follow. Work posted in one OnLoop call shares a frame and so gives
 * one broadcast, while two awaited calls give two. ExpectGuildAsync takes a broadcast from the
 * client, and ExpectNothingAsync after it proves that no second one came.
 */
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Social;

/// <summary>A guild's record goes to its online members at most once per frame, in the state the frame left it in.</summary>
public sealed class GuildBroadcastTests
{
    /// <summary>
    /// The caller owns all three results and must dispose them. The tests declare the server first,
    /// so that on leaving the scope both clients close before it does.
    /// </summary>
    private static async Task<(TestServer server, TestClient ann, TestClient bob)> TwoMembersAsync()
    {
        var server = await TestServer.StartAsync();
        var ann = await server.JoinAsync("Ann");
        var bob = await server.JoinAsync("Bob");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        await SocialKit.InviteAndAcceptAsync(ann, "Owls", bob, "Bob", bob, ann);
        return (server, ann, bob);
    }

    [Fact]
    public async Task Many_changes_in_one_frame_reach_every_member_once_in_their_final_state()
    {
        var (server, ann, bob) = await TwoMembersAsync();
        await using var _ = server;
        using var __ = ann;
        using var ___ = bob;

        // One posted piece of work runs inside one frame.
        await server.OnLoop(s =>
        {
            var players = s.players.Values.ToDictionary(p => p.charName);
            for (int i = 0; i < 5; i++)
            {
                players["Bob"].ChangeCrimePoints(1);
            }
            players["Ann"].ChangeCrimePoints(3);
            s.SetGuildNotice(players["Ann"], "meet at the docks");
            return 0;
        });

        // Seven calls changed the record, yet one frame carries the sum of Bob's five single
        // points, Ann's three and the notice.
        foreach (var client in new[] { ann, bob })
        {
            var guild = await client.ExpectGuildAsync();
            Assert.Equal((5, 3, "meet at the docks"), (guild.Find("Bob")!.crimePoints, guild.Find("Ann")!.crimePoints, guild.notice));
            await client.ExpectNothingAsync();
        }
    }

    [Fact]
    public async Task Changes_in_two_frames_are_sent_twice()
    {
        var (server, ann, bob) = await TwoMembersAsync();
        await using var _ = server;
        using var __ = ann;
        using var ___ = bob;

        // The second piece of work is posted after the first has run, so it waits for a frame of its own.
        await server.OnPlayer("Bob", p => { p.ChangeCrimePoints(1); return 0; });
        await server.OnPlayer("Bob", p => { p.ChangeCrimePoints(1); return 0; });

        // The values 1 and then 2 show that each frame carries the state of its own moment; a late
        // snapshot would show 2 twice.
        Assert.Equal(1, (await ann.ExpectGuildAsync()).Find("Bob")!.crimePoints);
        Assert.Equal(2, (await ann.ExpectGuildAsync()).Find("Bob")!.crimePoints);
        await ann.ExpectNothingAsync();
    }

    [Fact]
    public async Task A_change_of_money_alone_leaves_the_record_unsent()
    {
        var (server, ann, bob) = await TwoMembersAsync();
        await using var _ = server;
        using var __ = ann;
        using var ___ = bob;

        // Zero crime points and 50 money: the call goes through the same player but leaves the
        // guild record as it was, so nothing may be sent.
        await server.OnPlayer("Bob", p => { p.ChangeCrimePointsMoney(0, 50); return 0; });

        await ann.ExpectNothingAsync();
        await bob.ExpectNothingAsync();
    }

    [Fact]
    public async Task A_guild_changed_and_dissolved_in_one_frame_leaves_its_master_with_the_empty_record()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = await server.JoinAsync("Ann");
        await server.CreateGuildAsync(ann, "Ann", "Owls");

        await server.OnLoop(s =>
        {
            // The change marks the guild for a broadcast that would fall due after the guild is
            // gone. Ann must get only the empty record, recognised by its null name, and no late
            // copy of Owls.
            var master = s.players.Values.Single();
            master.ChangeCrimePoints(7);
            s.TerminateGuild(master);
            return 0;
        });

        Assert.Null((await ann.ExpectGuildAsync()).name);
        await ann.ExpectNothingAsync();
    }
}
