using System.Diagnostics;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;

namespace Corvaine.GameServer.Tests.Persistence;

public sealed partial class CrashTests
{
    /// <summary>One round between two kills: who plays and who is the mark, and what each character and the guild may be stored as.</summary>
    private sealed class Round
    {
        private readonly World _world;
        private readonly Expectation[] _expectations;
        private GuildExpectation? _guild;

        /// <param name="number">The round's number, which picks its marks.</param>
        /// <param name="world">Content and tuning.</param>
        /// <param name="stored">Every character as stored before the round; the offline mark stays so unless attacked.</param>
        public Round(int number, World world, PlayerDatas[] stored)
        {
            _world = world;
            OnlineMark = 1 + (2 * number % (Characters - 1));
            OfflineMark = 1 + ((2 * number + 1) % (Characters - 1));
            _expectations = stored.Select(s => new Expectation(s)).ToArray();
        }

        public int OnlineMark { get; }

        public int OfflineMark { get; }

        public bool Plays(int c) => c != OnlineMark && c != OfflineMark;

        /// <summary>Logs the players and the online mark in, lets those outside the guild apply, runs the mix and kills the program after <paramref name="killAfterMs"/>.</summary>
        public async Task<bool> Play(int port, Process program, Random random, int killAfterMs)
        {
            var clients = new Dictionary<int, TestClient>();
            try
            {
                foreach (int c in Enumerable.Range(0, Characters).Where(c => c != OfflineMark))
                {
                    clients[c] = await TestClient.ConnectAsync(port);
                    var (snapshot, guild) = await clients[c].LoginWithGuildAsync(Mail(c));
                    _expectations[c] = new Expectation(snapshot);
                    if (c == 0)
                    {
                        Assert.NotNull(guild);
                        _guild = new GuildExpectation(guild);
                    }
                }
                var guildNow = _guild!.Acknowledged;
                foreach (var (c, client) in clients.Where(p => p.Key != 0 && !guildNow.Ranks.ContainsKey(Name(p.Key)) && !guildNow.Applied.Contains(Name(p.Key))))
                {
                    await _guild.ApplyAsync(clients[0], client, Name(c));
                }
                using var stop = new CancellationTokenSource();
                var runs = clients.Select(p => Plays(p.Key) ? RunMix(p.Value, p.Key, new Random(random.Next()), stop.Token) : Listen(p.Value)).ToArray();
                await Task.Delay(killAfterMs);
                program.Kill();
                await program.WaitForExitAsync();
                stop.Cancel();
                await Task.WhenAll(runs);
                return true;
            }
            finally
            {
                foreach (var client in clients.Values)
                {
                    client.Dispose();
                }
            }
        }

        /// <summary>Checks the stored characters and guild after the round's kill.</summary>
        public void Check(int round, PlayerDatas[] stored, Guild guild)
        {
            var marks = new Dictionary<int, PlayerDatas> { [OnlineMark] = _expectations[OnlineMark].Acknowledged, [OfflineMark] = _expectations[OfflineMark].Acknowledged };
            foreach (int c in Enumerable.Range(0, Characters).Where(Plays))
            {
                var expectation = _expectations[c];
                var match = expectation.Match(stored[c], _world);
                Assert.True(match is not null,
                    $"round {round}, {Name(c)}: stored {_world.Describe(stored[c])}, acknowledged {_world.Describe(expectation.Acknowledged)}, in flight {expectation.InFlight?.Code}");
                if (expectation.InFlight is { Target: >= 0 } attack)
                {
                    marks[attack.Target] = Effect.Between(expectation.Acknowledged, match).On(marks[attack.Target]);
                }
            }
            foreach (var (c, expected) in marks)
            {
                Assert.True(_world.Same(stored[c], expected), $"round {round}, mark {Name(c)}: stored {_world.Describe(stored[c])}, expected {_world.Describe(expected)}");
            }
            Assert.True(_guild!.Admits(guild), $"round {round}: stored guild {GuildState.Of(guild)}, acknowledged {_guild.Acknowledged}, in flight {_guild.InFlight}");
        }

        // Requests one at a time until the connection dies; each acknowledged one moves the mirror on.
        private async Task RunMix(TestClient client, int c, Random random, CancellationToken stop)
        {
            var expectation = _expectations[c];
            var mirror = _world.Mirror(expectation.Acknowledged);
            var turn = new Turn(mirror, _world, [OnlineMark, OfflineMark], c == 0 ? _guild : null, random);
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    if (Kinds[random.Next(Kinds.Length)](turn) is not { } step)
                    {
                        continue;
                    }
                    expectation.Send(step);
                    if (step.GuildAfter is { } after)
                    {
                        _guild!.Send(after);
                    }
                    client.Send(step.Code, step.Text);
                    var reply = await client.NextWhereAsync(step.IsFinal);
                    var before = expectation.Acknowledged;
                    step.Acknowledge(mirror, reply);
                    var now = World.Datas(mirror);
                    if (step.Target >= 0)
                    {
                        _expectations[step.Target].Suffer(Effect.Between(before, now));
                    }
                    if (step.GuildAfter is { } done)
                    {
                        _guild!.Acknowledge(done);
                    }
                    expectation.Acknowledge(now);
                }
            }
            catch (Exception error) when (error is InvalidOperationException or TimeoutException or IOException)
            {
                // The kill closed the connection: the request in flight, if any, stays unacknowledged.
            }
        }

        // The online mark only reads what it is told, so that the server never waits on its connection.
        private static async Task Listen(TestClient client)
        {
            try
            {
                while (true)
                {
                    await client.NextAsync();
                }
            }
            catch (Exception error) when (error is InvalidOperationException or TimeoutException or IOException)
            {
                // The kill closed the connection.
            }
        }
    }
}
