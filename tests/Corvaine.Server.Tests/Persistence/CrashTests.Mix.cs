using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Tests.Persistence;

public sealed partial class CrashTests
{
    // What a player may send, each equally likely; a kind that does not apply to the player's state yields null.
    private static readonly Func<Turn, Step?>[] Kinds =
    [
        t => Bank(t, toBank: true),
        t => Bank(t, toBank: false),
        _ => Replayed(NetMessageTypes.BuyShopItemRequest, WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.Weapon, index = 0, amount = 1 }),
            p => p.BuyShopItem(PlayerEquipmentTypes.Weapon, 0, 1)),
        _ => Replayed(NetMessageTypes.SellShopItemRequest, WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.None, index = 0, amount = 1 }),
            p => p.SellShopItem(0, 1)),
        _ => Replayed(NetMessageTypes.SwapItemRequest, WireJson.Write(new SwapItemDatas { invNo = 0, eqNo = 0 }), p => p.SwapInventoryEquip(0, 0)),
        _ => Train(),
        t => Income(t, NetMessageTypes.GetIncomeRealEstateRequest, t.World.Property, t.World.Property.income, p => p.realEstates,
            text => WireJson.Read<PlayerRealEstateMoney>(text).money),
        t => Income(t, NetMessageTypes.GetIncomeManagementRequest, t.World.Business, t.World.Business.income, p => p.managements,
            text => WireJson.Read<PlayerManagementMoney>(text).money),
        Steal,
        Fight,
        CollectMail,
        ChangeGuild,
    ];

    private static Step Bank(Turn t, bool toBank)
    {
        int amount = t.Random.Next(1, 200);
        return new Step(NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { fromBankToInventory = !toBank, money = amount }),
            (p, reply) =>
            {
                if (reply.netMessageType == NetMessageTypes.MoneyBankTransferSucceed)
                {
                    var bank = WireJson.Read<PlayerMoneyBankMoney>(reply.message);
                    p.SetMoney(bank.money);
                    p.moneyBank = bank.bankMoney;
                }
            },
            (a, _) => [a.With(money: a.Datas.money + (toBank ? -amount : amount), bank: a.Datas.moneyBank + (toBank ? amount : -amount))]);
    }

    // A request whose success reply echoes it: the mirror runs the same rule.
    private static Step Replayed(NetMessageTypes code, string text, Action<Player> rule) =>
        new(code, text, (p, reply) =>
        {
            if (reply.netMessageType == code + 1)
            {
                rule(p);
            }
        }, (a, _) => [a.Replay(rule)]);

    // Its price and gain come from tables: in flight, only money and strength may have moved, the right way.
    private static Step Train() =>
        new(NetMessageTypes.TrainRequest, Player.TrainStrength, (p, reply) =>
        {
            if (reply.netMessageType == NetMessageTypes.TrainSucceed)
            {
                var trained = WireJson.Read<PlayerHealthMoneyStrengthIntelligence>(reply.message);
                p.SetMoney(trained.money);
                p._strength = trained.strength;
                p._intelligence = trained.intelligence;
            }
        }, (a, stored) => stored.money < a.Datas.money && stored.strength > a.Datas.strength ? [a.With(money: stored.money, strength: stored.strength)] : []);

    // Collects a holding's income; the reply tells the money after it, and the holding is not due again this block.
    private static Step? Income<T>(Turn t, NetMessageTypes code, ScriptableDefinition definition, int income, Func<Player, List<T>> holdings,
        Func<string?, int> paidMoney) where T : Holding
    {
        int hash = definition.name.GetStableHashCode();
        if (!holdings(t.Mirror).Exists(h => h.hash == hash))
        {
            return null;
        }
        return new Step(code, Hash(definition), (p, reply) =>
        {
            if (reply.netMessageType == code + 1)
            {
                p.SetMoney(paidMoney(reply.message));
                holdings(p).Find(h => h.hash == hash)!.lastCollectTime = p.gameManager.ServerTime;
            }
        }, (a, _) => [a.Replay(p =>
        {
            var holding = holdings(p).Find(h => h.hash == hash)!;
            if (holding.GetIncomeTimeRemaining(p.gameManager) <= 0)
            {
                holding.lastCollectTime = p.gameManager.ServerTime;
                p.ChangeMoney(p.GetIncomeAmount(holding.count, income));
            }
        })]);
    }

    // The thief's reply tells its money after the theft; in flight, the thief can only have gained.
    private static Step Steal(Turn t)
    {
        int mark = t.Marks[t.Random.Next(t.Marks.Length)];
        return new Step(NetMessageTypes.StealMoneyRequest, Name(mark), (p, reply) =>
        {
            if (reply.netMessageType == NetMessageTypes.StealMoneySucceed)
            {
                WireJson.Read<StealMoneyDatas>(reply.message).CopyPlayer(p);
            }
        }, (a, stored) => stored.money >= a.Datas.money ? [a.With(money: stored.money)] : []) { Target = mark };
    }

    // The reply tells the attacker's money and crime points after the fight; in flight, it was won or lost.
    private static Step Fight(Turn t)
    {
        int mark = t.Marks[t.Random.Next(t.Marks.Length)];
        int points = t.World.GameManager.arenaWinCrimePoints;
        return new Step(NetMessageTypes.ArenaAttackRequest, Name(mark), (p, reply) =>
        {
            if (reply.netMessageType is NetMessageTypes.ArenaAttackSucceed or NetMessageTypes.ArenaAttackFailed)
            {
                WireJson.Read<ArenaAttackDatas>(reply.message).CopyPlayer(p);
                bool won = reply.netMessageType == NetMessageTypes.ArenaAttackSucceed;
                p.totalArenaKill += won ? 1 : 0;
                p.totalArenaDeath += won ? 0 : 1;
            }
        }, (a, stored) =>
        [
            a.With(money: Math.Max(stored.money, a.Datas.money), crimePoints: a.Datas.crimePoints + points, kills: 1),
            a.With(crimePoints: a.Datas.crimePoints - points, deaths: 1),
        ]) { Target = mark };
    }

    // The newest mail that still carries attachments, else the newest mail (whose collection must add nothing).
    private static Step? CollectMail(Turn t)
    {
        if ((t.Mirror.mails.LastOrDefault(m => m.items is { Count: > 0 }) ?? t.Mirror.mails.LastOrDefault()) is not { } mail)
        {
            return null;
        }
        return Replayed(NetMessageTypes.GetItemsFromMailRequest, mail.id.ToString(CultureInfo.InvariantCulture), p => p.GetItemsFromMail(mail.id));
    }

    // The master's guild requests: accept an applicant, promote a member, demote a vice, now and then kick one. Each
    // is sent only when it must succeed, and is acknowledged by the guild record that shows it.
    private static Step? ChangeGuild(Turn t)
    {
        if (t.Guild is null)
        {
            return null;
        }
        var now = t.Guild.Acknowledged;
        var choices = new List<(NetMessageTypes code, string name, GuildState after)>();
        choices.AddRange(now.Applied.Select(a => (NetMessageTypes.AcceptGuildApplyRequest, a, now.Accepted(a))));
        foreach (var (name, rank) in now.Ranks.Where(r => r.Value != GuildRank.Master))
        {
            choices.Add(rank == GuildRank.Member
                ? (NetMessageTypes.PromoteMemberRequest, name, now.Ranked(name, GuildRank.Vice))
                : (NetMessageTypes.DemoteMemberRequest, name, now.Ranked(name, GuildRank.Member)));
            if (t.Random.Next(3) == 0)
            {
                choices.Add((NetMessageTypes.KickFromGuildRequest, name, now.Without(name)));
            }
        }
        if (choices.Count == 0)
        {
            return null;
        }
        var (code, target, after) = choices[t.Random.Next(choices.Count)];
        return new Step(code, target, (_, _) => { }, (_, _) => [])
        {
            IsFinal = reply => GuildExpectation.Shows(reply, after),
            GuildAfter = after,
        };
    }

    /// <summary>One player's view while it picks its next request.</summary>
    private sealed record Turn(Player Mirror, World World, int[] Marks, GuildExpectation? Guild, Random Random);

    /// <summary>One request: what to send, which reply ends it, how it moves the mirror, and what it may have stored while in flight.</summary>
    /// <param name="Acknowledge">Moves the mirror on by the final reply.</param>
    /// <param name="Outcomes">Given the acknowledged state and the stored one, the states the request may have stored besides leaving it unchanged.</param>
    private sealed record Step(NetMessageTypes Code, string? Text, Action<Player, NetworkMessage> Acknowledge, Func<Acked, PlayerDatas, IEnumerable<PlayerDatas>> Outcomes)
    {
        /// <summary>The reply that ends the request: by default one of its family's three replies.</summary>
        public Func<NetworkMessage, bool> IsFinal { get; init; } = reply => reply.netMessageType > Code && reply.netMessageType <= Code + 3;

        /// <summary>The mark a theft or fight aims at; -1 for none.</summary>
        public int Target { get; init; } = -1;

        /// <summary>The guild the request makes; null for a request that does not change the guild.</summary>
        public GuildState? GuildAfter { get; init; }
    }

    /// <summary>The acknowledged state of a character, and the states a request run on it leads to.</summary>
    private sealed class Acked(PlayerDatas datas, World world)
    {
        public PlayerDatas Datas => datas;

        public PlayerDatas Replay(Action<Player> rule)
        {
            var mirror = world.Mirror(datas);
            rule(mirror);
            return World.Datas(mirror);
        }

        public PlayerDatas With(int? money = null, int? bank = null, float? strength = null, int? crimePoints = null, int kills = 0, int deaths = 0) =>
            Replay(p =>
            {
                p.SetCrimePointsMoney(crimePoints ?? p.crimePoints, money ?? p.money);
                p.moneyBank = bank ?? p.moneyBank;
                p._strength = strength ?? p._strength;
                p.totalArenaKill += kills;
                p.totalArenaDeath += deaths;
            });
    }
}
