/*
 * Starts a server for each test, talks to it over TCP and checks how failed logins hold back later
 * password checks: for the account guessed at, for the address guessing, and for a connection
 * whose earlier check still waits. Each test registers its accounts first and then guesses. Two
 * tests run the server on a fake clock, so a delay ends only when the test advances it and
 * PendingAuthCount can be asserted exactly; the other two run on real time. One of those uses
 * plain sockets, bound to addresses of their own, and so needs Framed to build its messages.
 */
using System.Diagnostics;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Password guessing over real TCP: failed logins delay the next checks without holding up anyone else.</summary>
public sealed class LoginThrottleTests
{
    /// <summary>
    /// Both values go into the server's settings and into the clock steps of the first test, so
    /// changing one here keeps the two sides in agreement.
    /// </summary>
    private static readonly TimeSpan FirstDelay = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan MaxDelay = TimeSpan.FromMilliseconds(600);

    /// <summary>
    /// The numbers depend on each other: one guess is answered first and 49 follow. With five free
    /// failures, four of the 49 are checked at once and 45 wait.
    /// </summary>
    [Fact]
    public async Task Fifty_wrong_passwords_are_throttled_and_the_right_one_logs_in_after_the_delay()
    {
        var clock = TestServer.FakeClock();
        await using var server = await TestServer.StartAsync(time: clock, configure: s =>
        {
            s.LoginThrottle.FirstDelayMilliseconds = (int)FirstDelay.TotalMilliseconds;
            s.LoginThrottle.MaxDelayMilliseconds = (int)MaxDelay.TotalMilliseconds;
            // The fifty guessers and the others all come from the loopback address: above the cap per address.
            s.Transport = s.Transport with { MaxConnectionsPerAddress = 64 };
        });
        using (var owner = await server.ConnectAsync())
        {
            await owner.RegisterAsync("victim@example.com");
        }
        // Disposing the client only closes its end; the server removes the player in its own time,
        // so the count is polled before the account is used again.
        await server.WaitUntil(s => s.players.Count == 0, "the owner left");
        using var bystander = await server.ConnectAsync();
        await bystander.RegisterAsync("bystander@example.com");

        // This failure is awaited before the others are sent, so it has surely been counted when
        // they arrive.
        using (var first = await server.ConnectAsync())
        {
            first.SendLogin("victim@example.com", "wrong-guess");
            await first.ExpectAsync(NetMessageTypes.LoginFailed);
        }
        // At the busiest moment 51 connections are open from one address: 49 guessers, the
        // bystander and later owner2, which stays under the cap of 64.
        var guessers = await Task.WhenAll(Enumerable.Range(0, 49).Select(_ => server.ConnectAsync()));
        // The replies are not awaited here: with the clock standing still, most of them cannot
        // come yet.
        foreach (var guesser in guessers)
        {
            guesser.SendLogin("victim@example.com", "wrong-guess");
        }
        // Someone else's request is answered while the guesses wait.
        await bystander.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);

        // Only the five free failures were checked; every other guess waits out a delay while the clock stands still.
        await server.WaitUntil(s => s.PendingAuthCount == 45, "45 guesses wait out their delay");
        // At 299 ms, one short of the shortest delay, no guess may have been let through.
        clock.Advance(FirstDelay - TimeSpan.FromMilliseconds(1));
        Assert.Equal(45, await server.OnLoop(s => s.PendingAuthCount));
        // The clock is now 899 ms past the guesses, beyond the 600 ms limit, so each wait is over
        // whatever its length.
        clock.Advance(MaxDelay);
        foreach (var guesser in guessers)
        {
            var reply = await guesser.ExpectAsync(NetMessageTypes.LoginFailed);
            // A guess that waited gets the same reason as one that was checked at once, so the
            // reply does not tell them apart.
            Assert.Equal(ReasonKeys.LoginFailed, reply.message);
        }
        Assert.Equal(0, await server.OnLoop(s => s.PendingAuthCount));

        using var owner2 = await server.ConnectAsync();
        // The right password may still be refused while the account's delay runs. Each reply is
        // awaited before the clock moves, so it has to come without time passing; after a refusal
        // the longest delay is skipped and the login sent again. Ten refusals are tolerated, an
        // eleventh fails the test.
        for (int attempt = 0; ; attempt++)
        {
            owner2.SendLogin("victim@example.com", "secret1");
            var reply = await owner2.NextAsync();
            if (reply.netMessageType == NetMessageTypes.LoginSucceed)
            {
                break;
            }
            Assert.Equal((NetMessageTypes.LoginFailed, ReasonKeys.LoginFailed), (reply.netMessageType, reply.message));
            Assert.True(attempt < 10, "the right password never logged in");
            clock.Advance(MaxDelay);
        }
        foreach (var guesser in guessers)
        {
            guesser.Dispose();
        }
    }

    [Fact]
    public async Task The_owner_logs_in_within_two_seconds_while_two_hundred_addresses_guess_its_password()
    {
        // Default throttle settings and real time, because the test measures how long the owner
        // really waits.
        await using var server = await TestServer.StartAsync();
        using (var owner = await server.ConnectAsync())
        {
            await owner.RegisterAsync("owner@example.com");
        }
        await server.WaitUntil(s => s.players.Count == 0, "the owner left");
        // The owner has logged in successfully once before the guessing starts, over the same kind
        // of connection as the measured login below.
        using (var owner = await server.ConnectAsync())
        {
            await owner.LoginAsync("owner@example.com");
        }
        await server.WaitUntil(s => s.players.Count == 0, "the owner left again");

        // 500 wrong guesses from 200 other loopback addresses, sent without waiting for their answers.
        var guessers = new List<System.Net.Sockets.Socket>();
        try
        {
            // The same bytes serve all guesses, so the frame is built once.
            var guess = Framed(new NetworkMessage(NetMessageTypes.LoginRequest, Corvaine.Game.Payloads.WireJson.Write(
                new Corvaine.Game.Payloads.PlayerMailPassword { version = 1, mail = "owner@example.com", password = "wrong-guess" })));
            for (int i = 0; i < 200; i++)
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream,
                    System.Net.Sockets.ProtocolType.Tcp);
                // Listed before it is bound and connected, so that the finally block disposes it
                // even if either step throws.
                guessers.Add(socket);
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse($"127.0.{1 + i / 200}.{1 + i % 200}"), 0));
                await socket.ConnectAsync(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, server.Port));
            }
            // Rounds 0 and 1 send 200 guesses each; in round 2 the sum reaches 500 at i = 100, so
            // only the first 100 sockets send a third.
            for (int round = 0; round < 3; round++)
            {
                for (int i = 0; i < guessers.Count && round * 200 + i < 500; i++)
                {
                    await guessers[i].SendAsync(guess, System.Net.Sockets.SocketFlags.None);
                }
            }
            await server.WaitUntil(_ => server.Log.Lines.Count(l => l.Text.Contains("LoginRequest", StringComparison.Ordinal)) >= 200,
                "the guesses arrived");

            using var owner = await server.ConnectAsync();
            var clock = Stopwatch.StartNew();
            // The stopwatch starts before the send, and NextAsync takes whatever comes first, so
            // an initial refusal fails the test even if a success would follow.
            owner.SendLogin("owner@example.com", "secret1");
            var reply = await owner.NextAsync();
            Assert.Equal(NetMessageTypes.LoginSucceed, reply.netMessageType);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"the owner waited {clock.Elapsed.TotalMilliseconds:0} ms");
        }
        finally
        {
            foreach (var socket in guessers)
            {
                socket.Dispose();
            }
        }
    }

    /// <summary>
    /// Puts a four-byte big-endian length before the serialized message. The length counts the body
    /// alone: a body of 10 bytes gives 14 bytes starting 00 00 00 0A.
    /// </summary>
    private static byte[] Framed(NetworkMessage message)
    {
        var body = message.ObjectToByteArray();
        var frame = new byte[body.Length + 4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame, body.Length);
        body.CopyTo(frame, 4);
        return frame;
    }

    [Fact]
    public async Task Guesses_from_one_address_against_many_accounts_delay_that_address_s_next_check()
    {
        var clock = TestServer.FakeClock();
        await using var server = await TestServer.StartAsync(time: clock, configure: s =>
        {
            // Two free failures let the two guesses below use up the address's allowance while
            // each account, with one failure, stays within its own.
            s.LoginThrottle.FreeFailures = 2;
            s.LoginThrottle.FirstDelayMilliseconds = 60_000;
        });
        foreach (string mail in new[] { "a@example.com", "b@example.com", "c@example.com" })
        {
            using var owner = await server.ConnectAsync();
            await owner.RegisterAsync(mail);
        }
        await server.WaitUntil(s => s.players.Count == 0, "the owners left");

        // One wrong guess at each of two accounts: each account failed once, the address twice.
        foreach (string mail in new[] { "a@example.com", "b@example.com" })
        {
            using var guesser = await server.ConnectAsync();
            guesser.SendLogin(mail, "wrong-guess");
            await guesser.ExpectAsync(NetMessageTypes.LoginFailed);
        }

        // A third account has never failed, yet a check from the same address now waits out the address's delay.
        using var third = await server.ConnectAsync();
        // The password is right and the account has no failures, so only the address can be the
        // cause of the wait.
        third.SendLogin("c@example.com", "secret1");
        await server.WaitUntil(s => s.PendingAuthCount == 1, "the check waits");
        // The clock has not moved since the check began to wait, so 59 seconds leave it exactly
        // one second short of its 60.
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(1, await server.OnLoop(s => s.PendingAuthCount));
        // At the end of the delay the login is refused unchecked.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ReasonKeys.LoginFailed, (await third.ExpectAsync(NetMessageTypes.LoginFailed)).message);
    }

    [Fact]
    public async Task A_second_login_while_the_first_waits_is_refused_at_once()
    {
        await using var server = await TestServer.StartAsync(configure: s =>
        {
            // A single wrong guess uses up the allowance, and a real minute's delay keeps the next
            // check waiting for the rest of the test.
            s.LoginThrottle.FreeFailures = 1;
            s.LoginThrottle.FirstDelayMilliseconds = 60_000;
        });
        using (var owner = await server.ConnectAsync())
        {
            await owner.RegisterAsync("victim@example.com");
        }
        using var client = await server.ConnectAsync();
        client.SendLogin("victim@example.com", "wrong-guess");
        await client.ExpectAsync(NetMessageTypes.LoginFailed);

        // Sent back to back on one connection: the first starts to wait, and the second arrives
        // while it does.
        client.SendLogin("victim@example.com", "secret1");
        client.SendLogin("victim@example.com", "secret1");

        var refusal = await client.ExpectAsync(NetMessageTypes.LoginFailed);
        Assert.Equal(ReasonKeys.LoginFailed, refusal.message);
        // The first of the two still waits out its minute: the refusal was the second's.
        Assert.Equal(1, await server.OnLoop(s => s.PendingAuthCount));
    }
}
