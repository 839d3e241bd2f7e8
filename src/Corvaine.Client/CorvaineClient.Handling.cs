using System.Globalization;
using Corvaine.Client.Handling;
using Corvaine.Client.Popups;
using Corvaine.Client.Services;
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client;

public sealed partial class CorvaineClient
{
    /// <summary>Applies one received frame to the mirror and the user interface.</summary>
    /// <remarks>
    /// The server is trusted for ranges and signs, not for shape: a frame that is no envelope, a payload that does not
    /// decode, or a hash that names no definition drops the message with a log line before anything changes.
    /// Codes that are not replies of the server are ignored without a trace.
    /// </remarks>
    public void OnNetworkReceive(byte[] data)
    {
        var envelope = new NetworkMessage();
        try
        {
            envelope.ByteArrayToObject(data);
        }
        catch (EnvelopeFormatException ex)
        {
            logger.LogWarning("{Text}", "Dropped a frame that is not an envelope: " + Clip(ex.Message, ReasonLength));
            return;
        }
        try
        {
            Dispatch(envelope.netMessageType, envelope.message);
            MessageHandled?.Invoke(envelope.netMessageType);
        }
        catch (NoMirrorException ex)
        {
            logger.LogInformation("{Text}", "Dropped message " + (int)envelope.netMessageType + ": " + Clip(ex.Message, ReasonLength));
        }
        catch (PayloadFormatException ex)
        {
            logger.LogWarning("{Text}", "Dropped message " + (int)envelope.netMessageType + ": " + Clip(ex.Message, ReasonLength));
        }
        catch (Exception ex) when (ex is FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException or OverflowException)
        {
            // A rule replayed on the mirror or a lookup refused what the server sent; the message ends here, the client goes on.
            logger.LogError("{Text}", "Dropped message " + (int)envelope.netMessageType + ": " + ex.GetType().Name + ": " + Clip(ex.Message, ReasonLength));
        }
    }

    /// <summary>Raised after each received message has been applied, with its code; a dropped message raises nothing.</summary>
    public event Action<NetMessageTypes>? MessageHandled;

    private void Dispatch(NetMessageTypes code, string? text)
    {
        switch (code)
        {
            // Accounts and connection.
            case NetMessageTypes.RegisterSucceed: OnRegisterSucceed(text); break;
            case NetMessageTypes.RegisterFailed:
                eventLogger.LogError("Register Failed");
                Info(T("RegisterFailed") + " - " + T(text));
                break;
            case NetMessageTypes.LoginSucceed: OnLoginSucceed(text); break;
            case NetMessageTypes.LoginFailed:
                eventLogger.LogError("Login Failed");
                Info(T("LoginFailed") + " - " + T(text));
                break;
            case NetMessageTypes.SetCharnameSucceed: OnSetCharnameSucceed(text); break;
            case NetMessageTypes.SetCharnameFailed:
                eventLogger.LogError("Set Charname Failed");
                popup.ShowInfo(T("Info"), T(text), "OK", () =>
                {
                    popup.Hide();
                    ui.OpenSetCharacterNamePanel(true);
                });
                break;
            case NetMessageTypes.SyncHealth:
                {
                    int health = ReadInt(text);
                    if (player != null)
                    {
                        player.SetCurHealth(health);
                        player.healthRegenerationTime = gameManager.regenerationMinute * 60;
                    }
                    break;
                }
            case NetMessageTypes.SyncMoney:
                {
                    int money = ReadInt(text);
                    player?.SetMoney(money);
                    break;
                }
            case NetMessageTypes.SetServerTime:
                gameManager.SetServerTime(PlausibleServerTime(TimeText.Read(text)));
                break;
            case NetMessageTypes.GetAnnouncementsSucceed:
                {
                    var list = ReadList<AnnouncementDatas>(text);
                    Mirror().announcements = list;
                    ui.RefreshAnnouncements();
                    break;
                }
            case NetMessageTypes.GetFreeEnergySucceed:
                {
                    int health = ReadInt(text);
                    var mirror = Mirror();
                    mirror.SetCurHealth(health);
                    mirror.lastEnergyCollected = gameManager.ServerTime;
                    Info(T("GetFreeEnergySucceed"));
                    break;
                }
            case NetMessageTypes.GetFreeEnergyFailed: Info(T("GetFreeEnergyFailed")); break;
            case NetMessageTypes.GetFreeMoneySucceed:
                {
                    int amount = ReadInt(text);
                    Mirror().ChangeMoney(amount);
                    Info(T("GetFreeMoneySucceed") + " - " + Decimal(amount));
                    break;
                }
            case NetMessageTypes.GetFreeMoneyFailed: Info(T("GetFreeMoneyFailed")); break;

            // Crimes, story missions and arena.
            case NetMessageTypes.CommitCrimeSucceed: OnCommitCrimeSucceed(text); break;
            case NetMessageTypes.CommitCrimeFailed: OnCommitCrimeFailed(text); break;
            case NetMessageTypes.DoStorySucceed: OnDoStorySucceed(text); break;
            case NetMessageTypes.DoStoryFailed: OnDoStoryFailed(text); break;
            case NetMessageTypes.ArenaAttackSucceed: OnArenaAttackSucceed(text); break;
            case NetMessageTypes.ArenaAttackFailed: OnArenaAttackFailed(text); break;
            case NetMessageTypes.GetArenaListSucceed:
                {
                    var list = ReadList<ArenaListDatas>(text);
                    Mirror().arenaPlayerList = list;
                    popup.Hide();
                    break;
                }

            // Property, business, training, prison and bank.
            case NetMessageTypes.BuyRealEstateSucceed: OnBuyRealEstateSucceed(text); break;
            case NetMessageTypes.GetIncomeRealEstateSucceed: OnGetIncomeRealEstateSucceed(text); break;
            case NetMessageTypes.BuyManagementSucceed: OnBuyManagementSucceed(text); break;
            case NetMessageTypes.GetIncomeManagementSucceed: OnGetIncomeManagementSucceed(text); break;
            case NetMessageTypes.BuyRealEstateFailed:
            case NetMessageTypes.GetIncomeRealEstateFailed:
            case NetMessageTypes.BuyManagementFailed:
            case NetMessageTypes.GetIncomeManagementFailed:
                {
                    // The server names the definition by its hash; the term keyed by that number is shown, as the server intends.
                    int hash = ReadInt(text);
                    popup.Hide();
                    Info(T(Decimal(hash)));
                    break;
                }
            case NetMessageTypes.TrainSucceed: OnTrainSucceed(text); break;
            case NetMessageTypes.GiveABribeSucceed:
                {
                    int money = ReadInt(text);
                    var mirror = Mirror();
                    mirror.SetMoney(money);
                    mirror.SetJailFinishTime(gameManager.ServerTime);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.EscapeFromPrisonSucceed:
                Mirror().SetJailFinishTime(gameManager.ServerTime);
                Info(T("EscapeFromPrisonSucceed"));
                break;
            case NetMessageTypes.EscapeFromPrisonFailed:
                popup.Hide();
                Info(T("EscapeFromPrisonFailed"));
                break;
            case NetMessageTypes.MoneyBankTransferSucceed:
                {
                    var record = Read<PlayerMoneyBankMoney>(text);
                    var mirror = Mirror();
                    mirror.SetMoney(record.money);
                    mirror.moneyBank = record.bankMoney;
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.MoneyBankTransferFailed:
                popup.Hide();
                BankQuestion(T(text));
                break;
            case NetMessageTypes.TryMoneyBankTransferFailed:
                {
                    long room = BankRoom.DepositRoom(Mirror());
                    popup.Hide();
                    BankQuestion(T(text).Replace("{maxmoney}", room.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
                    break;
                }

            // Items, shop and smuggling: the server echoes the arguments and the mirror runs the same rule.
            case NetMessageTypes.SwapItemSucceed:
                {
                    var record = Read<SwapItemDatas>(text);
                    var mirror = Mirror();
                    popup.Hide();
                    mirror.SwapInventoryEquip(record.invNo, record.eqNo);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.BuyShopItemSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().BuyShopItem(record.eqType, record.index, record.amount);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.SellShopItemSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().SellShopItem(record.index, record.amount);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.GetSmugglingItemsSucceed:
                {
                    var list = ReadList<ScriptableItemAndPrice>(text);
                    Mirror().smugglingItems = list;
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.SellSmugglingItemsSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().SellSmugglingItem(record.index, record.amount);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.BuySmugglingItemsSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().BuySmugglingItem(record.index, record.amount);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.SellShopItemFailed:
            case NetMessageTypes.GetSmugglingItemsFailed:
            case NetMessageTypes.GetRankCrimePointsFailed:
            case NetMessageTypes.GetRankMoneyFailed:
            case NetMessageTypes.GetRankTotalPvEKillFailed:
            case NetMessageTypes.GetRankTotalPvEDeathFailed:
                popup.Hide();
                Info(T(""));
                break;

            // Rankings: no view shows them on this client.
            case NetMessageTypes.GetRankCrimePointsSucceed:
            case NetMessageTypes.GetRankMoneySucceed:
            case NetMessageTypes.GetRankTotalPvEKillSucceed:
            case NetMessageTypes.GetRankTotalPvEDeathSucceed:
                popup.Hide();
                break;

            // Refusals and failures that carry a reason key.
            case NetMessageTypes.GetAnnouncementsFailed:
            case NetMessageTypes.TryCommitCrimeFailed:
            case NetMessageTypes.TryDoStoryFailed:
            case NetMessageTypes.TryArenaAttackFailed:
            case NetMessageTypes.GetArenaListFailed:
            case NetMessageTypes.TryBuyRealEstateFailed:
            case NetMessageTypes.TryGetIncomeRealEstateFailed:
            case NetMessageTypes.TryBuyManagementFailed:
            case NetMessageTypes.TryGetIncomeManagementFailed:
            case NetMessageTypes.TrainFailed:
            case NetMessageTypes.TryTrainFailed:
            case NetMessageTypes.GiveABribeFailed:
            case NetMessageTypes.TryGiveABribeFailed:
            case NetMessageTypes.TryEscapeFromPrisonFailed:
            case NetMessageTypes.SwapItemFailed:
            case NetMessageTypes.TrySwapItemFailed:
            case NetMessageTypes.BuyShopItemFailed:
            case NetMessageTypes.TryBuyShopItemFailed:
            case NetMessageTypes.TrySellShopItemFailed:
            case NetMessageTypes.SellSmugglingItemsFailed:
            case NetMessageTypes.TrySellSmugglingItemsFailed:
            case NetMessageTypes.BuySmugglingItemsFailed:
            case NetMessageTypes.TryBuySmugglingItemsFailed:
                popup.Hide();
                Info(T(text));
                break;

            // Guild, chat, mail and stealing money.
            case NetMessageTypes.SendChatMessage:
                services.chat.AddMessage(Read<ChatMessage>(text));
                break;
            case NetMessageTypes.BroadcastGuildData:
                {
                    var guild = Read<Guild>(text);
                    Mirror().guild = guild;
                    break;
                }
            case NetMessageTypes.SetInvitedGuilds:
                {
                    var names = ReadList<string>(text);
                    Mirror().invitedGuilds = names;
                    break;
                }
            case NetMessageTypes.SendGuildNamesForApplyRequest:
                {
                    var names = ReadList<string>(text);
                    Mirror().guildListForApply = names;
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.SyncMails:
                {
                    // An empty or absent text means no mail: the list is emptied, never left absent.
                    var mails = string.IsNullOrEmpty(text) ? new List<Mail>() : ReadList<Mail>(text);
                    Mirror().mails = mails;
                    break;
                }
            case NetMessageTypes.GetItemsFromMailSucceed:
                {
                    var record = Read<MailInventory>(text);
                    var mirror = Mirror();
                    mirror.inventory = record.inventory ?? new List<ScriptableItemAndAmount>();
                    mirror.mails = record.mails ?? new List<Mail>();
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.GetItemsFromMailFailed:
                Info(T("getitemsfrommailfailed") + " - " + T(text));
                break;
            case NetMessageTypes.GetStealMoneyPlayersListSucceed:
                {
                    var names = ReadList<string>(text);
                    Mirror().stealMoneyPlayerList = names;
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.GetStealMoneyPlayersListFailed:
                Info(T("getStealMoneyPlayerListFailed") + " - " + T(text));
                break;
            case NetMessageTypes.StealMoneySucceed: OnStealMoneySucceed(text); break;
            case NetMessageTypes.StealMoneyFailed:
                {
                    var mirror = Mirror();
                    int seconds = StealCooldown.Seconds(mirror);
                    mirror.lastStealMoneyTime = gameManager.ServerTime.AddSeconds(seconds);
                    Info(T("stealmoneyfailed") + " - " + T(text));
                    break;
                }
            case NetMessageTypes.TryStealMoneyFailed:
                Info(T(text));
                break;

            default:
                // Requests and codes this client does not know: nothing to do, nothing to show.
                break;
        }
    }

    private void OnRegisterSucceed(string? text)
    {
        var snapshot = Read<PlayerDatas>(text);
        var mirror = BuildMirror(snapshot);
        eventLogger.LogError("Register Succeed");
        Info(T("RegisterSucceed"));
        SetMirror(mirror);
        ui.OpenLoginRegisterPanel(false);
        if (string.IsNullOrEmpty(mirror.charName))
        {
            ui.OpenSetCharacterNamePanel(true);
        }
    }

    private void OnLoginSucceed(string? text)
    {
        var snapshot = Read<PlayerDatas>(text);
        var mirror = BuildMirror(snapshot);
        SetMirror(mirror);
        Info(T("LoginSucceed"));
        if (string.IsNullOrEmpty(mirror.charName))
        {
            ui.OpenSetCharacterNamePanel(true);
            return;
        }
        ui.OpenLoginRegisterPanel(false);
        ui.OpenTopBarPanel(true);
        ui.OpenMainMenuPanel(true);
    }

    private void OnSetCharnameSucceed(string? text)
    {
        Mirror().charName = text ?? "";
        eventLogger.LogError("Set Charname Succeed");
        popup.ShowInfo(T("Info"), T("SetCharnameSucceed"), "OK", () =>
        {
            popup.Hide();
            ui.OpenTopBarPanel(true);
            ui.OpenMainMenuPanel(true);
            popup.ShowInfo(T("Info"), T("gamefirstMessage"), "OK", () =>
            {
                popup.Hide();
                ui.OpenShopMenuPanel(true);
            });
        });
    }

    private void OnCommitCrimeSucceed(string? text)
    {
        var record = Read<HealthEnemyMoneyCrimePointsAttackTimeJailTime>(text);
        DateTime lastAttackTime = TimeText.Read(record.lastAttackTime);
        DateTime jailFinishTime = TimeText.Read(record.jailFinishTime);
        var mirror = Mirror();
        var figures = WinFigures.Between(mirror, record.curCrimePoints, record.curMoney, record.curHealth);

        mirror.SetCurHealth(record.curHealth);
        mirror.SetMoney(record.curMoney);
        mirror.SetCrimePoints(record.curCrimePoints);
        mirror.CheckGrade();
        // No kill is counted: the server's crime rule counts only story wins, and the mirror keeps the server's count.
        mirror.lastAttackTime = lastAttackTime;
        mirror.SetJailFinishTime(jailFinishTime);

        popup.Hide();
        ShowWinWithDoubleReward(T("Commitcrimesucceed"), figures);
    }

    private void OnCommitCrimeFailed(string? text)
    {
        var record = Read<EnemyHashHealthJail>(text);
        string enemyName = Lookup(content.Enemies, record.enemyHash).name;
        DateTime lastAttackTime = TimeText.Read(record.lastAttackTime);
        bool jailed = !string.IsNullOrEmpty(record.jailFinishTime);
        DateTime jailFinishTime = jailed ? TimeText.Read(record.jailFinishTime) : default;
        var mirror = Mirror();

        mirror.SetCurHealth(record.health);
        mirror.lastAttackTime = lastAttackTime;
        if (jailed)
        {
            // The server counts a lost crime as a death only when it jails.
            mirror.totalPvEDeath = CountUp(mirror.totalPvEDeath);
            mirror.SetJailFinishTime(jailFinishTime);
        }

        popup.Hide();
        Info(jailed ? T("Jailed") : T(enemyName) + " " + T("Commitcrimefailed"));
    }

    private void OnDoStorySucceed(string? text)
    {
        var record = Read<HealthEnemyMoneyCrimePointsLastSucceedStoryNo>(text);
        var mirror = Mirror();
        var figures = WinFigures.Between(mirror, record.curCrimePoints, record.curMoney, record.curHealth);

        mirror.SetCurHealth(record.curHealth);
        mirror.SetMoney(record.curMoney);
        mirror.SetCrimePoints(record.curCrimePoints);
        mirror.lastSucceedStoryNo = record.lastSucceedStoryNo;
        mirror.CheckGrade();
        mirror.totalPvEKill = CountUp(mirror.totalPvEKill);

        popup.Hide();
        ShowWinWithDoubleReward(T("Dostorysucceed"), figures);
    }

    private void OnDoStoryFailed(string? text)
    {
        var record = Read<EnemyHashHealthJail>(text);
        string storyName = Lookup(content.Stories, record.enemyHash).name;
        var mirror = Mirror();

        mirror.SetCurHealth(record.health);
        mirror.totalPvEDeath = CountUp(mirror.totalPvEDeath);

        popup.Hide();
        Info(T(storyName) + " " + T("Dostoryfailed"));
    }

    private void OnArenaAttackSucceed(string? text)
    {
        var record = Read<ArenaAttackDatas>(text);
        // The time is checked before the record is applied, so a bad one changes nothing.
        TimeText.Read(record.lastArenaAttackTime);
        var mirror = Mirror();
        var figures = WinFigures.Between(mirror, record.curCrimePoints, record.curMoney, record.curHealth);

        record.CopyPlayer(mirror);
        mirror.totalArenaKill = CountUp(mirror.totalArenaKill);

        popup.Hide();
        winLose.ShowInfo(T("WIN"), record.enemyName + " - " + T("arenaAttackSucceed"), "OK", () =>
            {
                GetArenaListRequest();
                winLose.Hide();
            },
            figures.crimePoints, figures.money, figures.health, true, GetArenaListRequest, CGUIPopUpWinLoseTypes.Win);
        services.analytics?.AddProgressionEvent(ProgressionStatus.Complete, "ArenaAttack", 1);
    }

    private void OnArenaAttackFailed(string? text)
    {
        var record = Read<ArenaAttackDatas>(text);
        TimeText.Read(record.lastArenaAttackTime);
        var mirror = Mirror();
        record.CopyPlayer(mirror);
        // The server counts the lost fight against the attacker; the mirror follows.
        mirror.totalArenaDeath = CountUp(mirror.totalArenaDeath);

        popup.ShowInfo(T("Info"), record.enemyName + " - " + T("arenaAttackFailed"), "OK", () =>
        {
            popup.Hide();
            GetArenaListRequest();
        });
    }

    private void OnBuyRealEstateSucceed(string? text)
    {
        var record = Read<PlayerRealEstateMoney>(text);
        var definition = Lookup(content.RealEstates, record.realEstateHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.AddRealEstate(new RealEstate(definition, gameManager.ServerTime, 0), 1);
        popup.Hide();
    }

    private void OnGetIncomeRealEstateSucceed(string? text)
    {
        var record = Read<PlayerRealEstateMoney>(text);
        var definition = Lookup(content.RealEstates, record.realEstateHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        int index = mirror.GetRealEstateIndexByName(definition.name);
        if (index != -1)
        {
            mirror.realEstates[index].lastCollectTime = gameManager.ServerTime;
        }
        popup.Hide();
    }

    private void OnBuyManagementSucceed(string? text)
    {
        var record = Read<PlayerManagementMoney>(text);
        var definition = Lookup(content.Managements, record.managementHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.AddManagement(new Management(definition, gameManager.ServerTime, 0), 1);
        popup.Hide();
    }

    private void OnGetIncomeManagementSucceed(string? text)
    {
        var record = Read<PlayerManagementMoney>(text);
        var definition = Lookup(content.Managements, record.managementHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        int index = mirror.GetManagementIndexByName(definition.name);
        if (index != -1)
        {
            mirror.managements[index].lastCollectTime = gameManager.ServerTime;
        }
        popup.Hide();
    }

    private void OnTrainSucceed(string? text)
    {
        var record = Read<PlayerHealthMoneyStrengthIntelligence>(text);
        var mirror = Mirror();
        // One indicator at most: strength wins when both rose.
        if (record.strength != mirror._strength)
        {
            ui.AnimateSTR();
        }
        else if (record.intelligence != mirror._intelligence)
        {
            ui.AnimateINT();
        }
        mirror.SetCurHealth(record.health);
        mirror.SetMoney(record.money);
        mirror._strength = record.strength;
        mirror._intelligence = record.intelligence;
        popup.Hide();
    }

    private void OnStealMoneySucceed(string? text)
    {
        var record = Read<StealMoneyDatas>(text);
        TimeText.Read(record.lastStealMoneyTime);
        var mirror = Mirror();
        int gained = unchecked(record.curMoney - mirror.money);

        // A theft changes no fight counter on the server, so none changes here.
        record.CopyPlayer(mirror);

        popup.Hide();
        winLose.ShowStatus(T("WIN"), T("StealMoneySucceed"), 0, gained, 0, true, null, CGUIPopUpWinLoseTypes.Win);
    }

    // The game clock adds the offset to the client's clock at every read; an offset that puts it near the ends of the
    // calendar would make a later read overflow, so a clock that far from the client's is refused as garbage.
    private DateTime PlausibleServerTime(DateTime received)
    {
        var utc = received.Kind == DateTimeKind.Local ? received.ToUniversalTime() : DateTime.SpecifyKind(received, DateTimeKind.Utc);
        var offset = utc - gameManager.TimeProvider.GetUtcNow().UtcDateTime;
        if (offset.Duration() > MaxClockOffset)
        {
            throw new PayloadFormatException("a server time " + offset.TotalDays.ToString("F0", CultureInfo.InvariantCulture) + " days away from this clock");
        }
        return received;
    }

    private static readonly TimeSpan MaxClockOffset = TimeSpan.FromDays(3650);

    private Player BuildMirror(PlayerDatas snapshot)
    {
        // The snapshot fills a fresh object that becomes the mirror only once it applied in full.
        var mirror = new Player(gameManager, content, null, hooks);
        snapshot.CopyPlayer(mirror);
        // The owned lists arrive as texts that name their definitions by hash without looking them up; a hash this
        // client does not know would fail only later, inside a reply that has already changed the mirror.
        RequireKnown(content.RealEstates, mirror.realEstates.Select(r => r.hash));
        RequireKnown(content.Managements, mirror.managements.Select(m => m.hash));
        RequireKnown(content.Buffs, mirror.buffs.Select(b => b.hash));
        return mirror;
    }

    private static void RequireKnown<T>(Catalogue<T> catalogue, IEnumerable<int> hashes) where T : ScriptableDefinition
    {
        foreach (int hash in hashes)
        {
            Lookup(catalogue, hash);
        }
    }

    // The server's counters stop at the largest value instead of wrapping; the mirror's do the same so both stay equal.
    private static int CountUp(int counter) => counter == int.MaxValue ? counter : counter + 1;

    private Player Mirror() => player ?? throw new NoMirrorException();

    private void ShowWinWithDoubleReward(string description, WinFigures figures) =>
        winLose.ShowInfo(T("WIN"), description, T("ShowAdsAndEarn2x"), () =>
            {
                services.ads?.ShowRewardedAds(rewardedAdsTypes.freeMoney);
                winLose.Hide();
            },
            figures.crimePoints, figures.money, figures.health, true, null, CGUIPopUpWinLoseTypes.Win);

    private void Info(string description) => popup.ShowInfo(T("Info"), description, "OK", popup.Hide);

    private void BankQuestion(string description) =>
        popup.ShowQuestion(T("Info"), description, "OK", popup.Hide, "VIP", () =>
        {
            popup.Hide();
            ui.CloseMenuPanels();
            ui.OpenVIPMenuPanel(true);
        });

    private T Read<T>(string? text) => WireJson.Read<T>(text, content);

    private List<T> ReadList<T>(string? text) => WireJson.Read<List<T>>(text, content) ?? new List<T>();

    private static T Lookup<T>(Catalogue<T> catalogue, int hash) where T : ScriptableDefinition =>
        catalogue.TryGet(hash, out var definition) ? definition : throw new PayloadFormatException(catalogue.NotFoundMessage(hash));

    private static int ReadInt(string? text) =>
        WireJson.TryReadInt(text, out int value)
            ? value
            : throw new PayloadFormatException("expected a whole number, found '" + Clip(text) + "'");

    // The reasons of dropped messages may quote the bad text; they are clipped like any text from the network.
    private const int ReasonLength = 300;

    // Texts from the network may be huge or hold control characters: logs get a short, printable excerpt.
    private static string Clip(string? text, int length = 40)
    {
        if (text is null)
        {
            return "<absent>";
        }
        var shown = text.Length > length ? text[..length] + "…" : text;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }
}
