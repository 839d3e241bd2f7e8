using System.Globalization;
using Corvaine.Client.Handling;
using Corvaine.Client.Popups;
using Corvaine.Client.Services;
using Corvaine.Client.Ui;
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
            ClientLog.DroppedFrame(_logger, Clip(ex.Message, ReasonLength));
            return;
        }
        try
        {
            Dispatch(envelope.netMessageType, envelope.message);
            MessageHandled?.Invoke(envelope.netMessageType);
        }
        catch (NoMirrorException ex)
        {
            ClientLog.DroppedMessage(_logger, (int)envelope.netMessageType, Clip(ex.Message, ReasonLength));
        }
        catch (PayloadFormatException ex)
        {
            ClientLog.DroppedMalformedMessage(_logger, (int)envelope.netMessageType, Clip(ex.Message, ReasonLength));
        }
        catch (Exception ex) when (ex is FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException or OverflowException)
        {
            // A rule replayed on the mirror or a lookup refused what the server sent; the message ends here, the client goes on.
            ClientLog.DroppedFailedMessage(_logger, (int)envelope.netMessageType, ex.GetType().Name, Clip(ex.Message, ReasonLength));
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
                ClientLog.Event(_eventLogger, "Register Failed");
                Info(Failure("RegisterFailed", text));
                break;
            case NetMessageTypes.LoginSucceed: OnLoginSucceed(text); break;
            case NetMessageTypes.LoginFailed:
                ClientLog.Event(_eventLogger, "Login Failed");
                ResumeRefused();
                Info(Failure("LoginFailed", text));
                break;
            case NetMessageTypes.SetCharnameSucceed: OnSetCharnameSucceed(text); break;
            case NetMessageTypes.SetCharnameFailed:
                ClientLog.Event(_eventLogger, "Set Charname Failed");
                _popup.ShowInfo(T("Info"), T(text), "OK", () =>
                {
                    _popup.Hide();
                    _ui.OpenSetCharacterNamePanel(true);
                });
                break;
            case NetMessageTypes.SyncHealth:
                {
                    int health = ReadInt(text);
                    if (player != null)
                    {
                        player.SetCurHealth(health);
                        player.healthRegenerationTime = _gameManager.regenerationMinute * 60;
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
                _gameManager.SetServerTime(PlausibleServerTime(TimeText.Read(text)));
                break;
            case NetMessageTypes.GetAnnouncementsSucceed:
                {
                    var list = ReadList<AnnouncementDatas>(text);
                    Mirror().announcements = list;
                    _ui.RefreshAnnouncements();
                    break;
                }
            case NetMessageTypes.GetFreeEnergySucceed:
                {
                    int health = ReadInt(text);
                    var mirror = Mirror();
                    mirror.SetCurHealth(health);
                    mirror.lastEnergyCollected = _gameManager.ServerTime;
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
                    _popup.Hide();
                    break;
                }

            // Property, business, training, prison and bank.
            case NetMessageTypes.BuyRealEstateSucceed: OnBuyRealEstateSucceed(text); break;
            case NetMessageTypes.GetIncomeRealEstateSucceed: OnGetIncomeRealEstateSucceed(text); break;
            case NetMessageTypes.BuyManagementSucceed: OnBuyManagementSucceed(text); break;
            case NetMessageTypes.GetIncomeManagementSucceed: OnGetIncomeManagementSucceed(text); break;
            // The server names a holding whose income is not due yet: the player is told when it is.
            case NetMessageTypes.GetIncomeRealEstateFailed:
                IncomeNotDue(Lookup(_content.RealEstates, ReadInt(text)).name, Mirror().realEstates);
                break;
            case NetMessageTypes.GetIncomeManagementFailed:
                IncomeNotDue(Lookup(_content.Managements, ReadInt(text)).name, Mirror().managements);
                break;
            case NetMessageTypes.BuyRealEstateFailed:
            case NetMessageTypes.BuyManagementFailed:
                {
                    // The server names the definition by its hash; the term keyed by that number is shown, as the server intends.
                    int hash = ReadInt(text);
                    _popup.Hide();
                    Info(T(Decimal(hash)));
                    break;
                }
            case NetMessageTypes.TrainSucceed: OnTrainSucceed(text); break;
            case NetMessageTypes.GiveABribeSucceed:
                {
                    int money = ReadInt(text);
                    var mirror = Mirror();
                    mirror.SetMoney(money);
                    mirror.SetJailFinishTime(_gameManager.ServerTime);
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.EscapeFromPrisonSucceed:
                Mirror().SetJailFinishTime(_gameManager.ServerTime);
                Info(T("EscapeFromPrisonSucceed"));
                break;
            case NetMessageTypes.EscapeFromPrisonFailed:
                _popup.Hide();
                Info(T("EscapeFromPrisonFailed"));
                break;
            case NetMessageTypes.MoneyBankTransferSucceed:
                {
                    var record = Read<PlayerMoneyBankMoney>(text);
                    var mirror = Mirror();
                    mirror.SetMoney(record.money);
                    mirror.moneyBank = record.bankMoney;
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.MoneyBankTransferFailed:
                _popup.Hide();
                BankQuestion(T(text));
                break;
            case NetMessageTypes.TryMoneyBankTransferFailed:
                {
                    long room = BankRoom.DepositRoom(Mirror());
                    _popup.Hide();
                    BankQuestion(T(text).Replace("{maxmoney}", FigureText.Grouped(_terms, room), StringComparison.Ordinal));
                    break;
                }

            // Items, shop and smuggling: the server echoes the arguments and the mirror runs the same rule.
            case NetMessageTypes.SwapItemSucceed:
                {
                    var record = Read<SwapItemDatas>(text);
                    var mirror = Mirror();
                    _popup.Hide();
                    mirror.SwapInventoryEquip(record.invNo, record.eqNo);
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.BuyShopItemSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().BuyShopItem(record.eqType, record.index, record.amount);
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.SellShopItemSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().SellShopItem(record.index, record.amount);
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.GetSmugglingItemsSucceed:
                {
                    var list = ReadList<ScriptableItemAndPrice>(text);
                    Mirror().smugglingItems = list;
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.SellSmugglingItemsSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Extras.Traded();
                    Mirror().SellSmugglingItem(record.index, record.amount);
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.BuySmugglingItemsSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Extras.Traded();
                    Mirror().BuySmugglingItem(record.index, record.amount);
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.SellShopItemFailed:
            case NetMessageTypes.GetSmugglingItemsFailed:
                _popup.Hide();
                Info(T(""));
                break;
            case NetMessageTypes.GetRankCrimePointsFailed:
            case NetMessageTypes.GetRankMoneyFailed:
            case NetMessageTypes.GetRankTotalPvEKillFailed:
            case NetMessageTypes.GetRankTotalPvEDeathFailed:
                OnRankingFailed(code);
                _popup.Hide();
                Info(T(""));
                break;

            // Rankings: kept for the rankings panel.
            case NetMessageTypes.GetRankCrimePointsSucceed:
            case NetMessageTypes.GetRankMoneySucceed:
            case NetMessageTypes.GetRankTotalPvEKillSucceed:
            case NetMessageTypes.GetRankTotalPvEDeathSucceed:
                OnRankingSucceed(code, text);
                _popup.Hide();
                break;

            // Refusals and failures that carry a reason key.
            case NetMessageTypes.GetAnnouncementsFailed:
            case NetMessageTypes.TryCommitCrimeFailed:
            case NetMessageTypes.TryDoStoryFailed:
            case NetMessageTypes.TryArenaAttackFailed:
            case NetMessageTypes.GetArenaListFailed:
            case NetMessageTypes.TryGetIncomeRealEstateFailed:
            case NetMessageTypes.TryGetIncomeManagementFailed:
                // The reason, or the hash in decimal of a holding the player does not own.
                _popup.Hide();
                Info(WireJson.TryReadInt(text, out _) ? T("notOwned") : T(text));
                break;
            case NetMessageTypes.TryBuyRealEstateFailed:
            case NetMessageTypes.TryBuyManagementFailed:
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
                _popup.Hide();
                Info(T(text));
                break;

            // Guild, chat, mail and stealing money.
            case NetMessageTypes.SendChatMessage:
                _services.chat.AddMessage(Read<ChatMessage>(text));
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
                    _popup.Hide();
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
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.GetItemsFromMailFailed:
                Info(T("getitemsfrommailfailed") + " - " + T(text));
                break;
            case NetMessageTypes.GetStealMoneyPlayersListSucceed:
                {
                    var names = ReadList<string>(text);
                    Mirror().stealMoneyPlayerList = names;
                    _popup.Hide();
                    break;
                }
            case NetMessageTypes.GetStealMoneyPlayersListFailed:
                Info(T("getStealMoneyPlayerListFailed") + " - " + T(text));
                break;
            case NetMessageTypes.StealMoneySucceed: OnStealMoneySucceed(text); break;
            case NetMessageTypes.StealMoneyFailed:
                {
                    var mirror = Mirror();
                    var cooldown = mirror.StealMoneyCooldown();
                    mirror.lastStealMoneyTime = _gameManager.ServerTime + cooldown;
                    // A failed theft has no reason to tell beyond itself; what the player needs is when to try again.
                    string failed = string.IsNullOrEmpty(text) ? T("stealmoneyfailed") : T("stealmoneyfailed") + " - " + T(text);
                    Info(failed + ". " + T("stealNextTry").Replace("{time}", Ui.UIUtils.Duration(cooldown.TotalSeconds), StringComparison.Ordinal));
                    ShowLosePicture(CGUIPopUpWinLose.TheftTopic);
                    break;
                }
            case NetMessageTypes.TryStealMoneyFailed:
                Info(T(text));
                break;

            // Beyond the game's first table; no dialog waits for them.
            case NetMessageTypes.ServerInfo: Extras.Received(Read<ServerInfoDatas>(text)); break;
            case NetMessageTypes.PriceHistory: Extras.Received(Read<PriceHistoryDatas>(text)); break;
            case NetMessageTypes.DailyFigures: Extras.Received(Read<DailyFiguresDatas>(text)); break;
            default:
                // Requests and codes this client does not know: nothing to do, nothing to show.
                break;
        }
    }

    private void OnRegisterSucceed(string? text)
    {
        var snapshot = Read<PlayerDatas>(text);
        var mirror = BuildMirror(snapshot);
        ClientLog.Event(_eventLogger, "Register Succeed");
        Info(T("RegisterSucceed"));
        SetMirror(mirror);
        _ui.OpenLoginRegisterPanel(false);
        if (string.IsNullOrEmpty(mirror.charName))
        {
            _ui.OpenSetCharacterNamePanel(true);
        }
    }

    private void OnLoginSucceed(string? text)
    {
        var snapshot = Read<PlayerDatas>(text);
        var mirror = BuildMirror(snapshot);
        var before = player;
        SetMirror(mirror);
        if (before != null && before.charName == mirror.charName && !string.IsNullOrEmpty(mirror.charName))
        {
            // A fresh snapshot of the character already in play (an operator's grant): the figures change, the panel stays.
            if (GrantText(before, mirror) is { } granted)
            {
                _ui.Notify(granted);
            }
            return;
        }
        if (ResumeAfterLogin(named: !string.IsNullOrEmpty(mirror.charName)))
        {
            return;
        }
        Info(T("LoginSucceed"));
        if (string.IsNullOrEmpty(mirror.charName))
        {
            _ui.OpenSetCharacterNamePanel(true);
            return;
        }
        _ui.OpenLoginRegisterPanel(false);
        _ui.OpenTopBarPanel(true);
        _ui.OpenMainMenuPanel(true);
    }

    private void OnSetCharnameSucceed(string? text)
    {
        Mirror().charName = text ?? "";
        ClientLog.Event(_eventLogger, "Set Charname Succeed");
        _popup.ShowInfo(T("Info"), T("SetCharnameSucceed"), "OK", () =>
        {
            _popup.Hide();
            _ui.OpenTopBarPanel(true);
            _ui.OpenMainMenuPanel(true);
            _popup.ShowInfo(T("Info"), T("gamefirstMessage"), "OK", () =>
            {
                _popup.Hide();
                _ui.OpenShopMenuPanel(true);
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
        FightTally.CrimeFought(mirror, won: true, jailed: false);
        mirror.lastAttackTime = lastAttackTime;
        mirror.SetJailFinishTime(jailFinishTime);

        _popup.Hide();
        _winLose.pictureTopic = CGUIPopUpWinLose.CrimeTopic;
        ShowWinWithDoubleReward(T("Commitcrimesucceed"), figures);
    }

    private void OnCommitCrimeFailed(string? text)
    {
        var record = Read<EnemyHashHealthJail>(text);
        string enemyName = Lookup(_content.Enemies, record.enemyHash).name;
        DateTime lastAttackTime = TimeText.Read(record.lastAttackTime);
        bool jailed = !string.IsNullOrEmpty(record.jailFinishTime);
        DateTime jailFinishTime = jailed ? TimeText.Read(record.jailFinishTime) : default;
        var mirror = Mirror();

        mirror.SetCurHealth(record.health);
        mirror.lastAttackTime = lastAttackTime;
        FightTally.CrimeFought(mirror, won: false, jailed);
        if (jailed)
        {
            mirror.SetJailFinishTime(jailFinishTime);
        }

        _popup.Hide();
        Info(jailed ? T("Jailed") : T(enemyName) + " " + T("Commitcrimefailed"));
        ShowLosePicture(CGUIPopUpWinLose.CrimeTopic);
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
        FightTally.StoryFought(mirror, won: true);

        _popup.Hide();
        _winLose.pictureTopic = CGUIPopUpWinLose.StoryTopic;
        ShowWinWithDoubleReward(T("Dostorysucceed"), figures);
    }

    private void OnDoStoryFailed(string? text)
    {
        var record = Read<EnemyHashHealthJail>(text);
        string storyName = Lookup(_content.Stories, record.enemyHash).name;
        var mirror = Mirror();

        mirror.SetCurHealth(record.health);
        FightTally.StoryFought(mirror, won: false);

        _popup.Hide();
        Info(T(storyName) + " " + T("Dostoryfailed"));
        ShowLosePicture(CGUIPopUpWinLose.StoryTopic);
    }

    private void OnArenaAttackSucceed(string? text)
    {
        var record = Read<ArenaAttackDatas>(text);
        // The time is checked before the record is applied, so a bad one changes nothing.
        TimeText.Read(record.lastArenaAttackTime);
        var mirror = Mirror();
        var figures = WinFigures.Between(mirror, record.curCrimePoints, record.curMoney, record.curHealth);

        record.CopyPlayer(mirror);
        FightTally.ArenaFought(mirror, null, attackerWon: true);

        _popup.Hide();
        _winLose.pictureTopic = CGUIPopUpWinLose.ArenaTopic;
        _winLose.ShowInfo(T("WIN"), record.enemyName + " - " + T("arenaAttackSucceed"), "OK", () =>
            {
                GetArenaListRequest();
                _winLose.Hide();
            },
            figures.crimePoints, figures.money, figures.health, FigureText.Separator(_terms), true, GetArenaListRequest, CGUIPopUpWinLoseTypes.Win);
        _services.analytics?.AddProgressionEvent(ProgressionStatus.Complete, "ArenaAttack", 1);
    }

    private void OnArenaAttackFailed(string? text)
    {
        var record = Read<ArenaAttackDatas>(text);
        TimeText.Read(record.lastArenaAttackTime);
        var mirror = Mirror();
        record.CopyPlayer(mirror);
        FightTally.ArenaFought(mirror, null, attackerWon: false);

        _popup.ShowInfo(T("Info"), record.enemyName + " - " + T("arenaAttackFailed"), "OK", () =>
        {
            _popup.Hide();
            GetArenaListRequest();
        });
        ShowLosePicture(CGUIPopUpWinLose.ArenaTopic);
    }

    private void OnBuyRealEstateSucceed(string? text)
    {
        var record = Read<PlayerRealEstateMoney>(text);
        var definition = Lookup(_content.RealEstates, record.realEstateHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.AddRealEstate(new RealEstate(definition, _gameManager.ServerTime, 0), 1);
        _popup.Hide();
    }

    private void OnGetIncomeRealEstateSucceed(string? text)
    {
        var record = Read<PlayerRealEstateMoney>(text);
        var definition = Lookup(_content.RealEstates, record.realEstateHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        int index = mirror.GetRealEstateIndexByName(definition.name);
        if (index != -1)
        {
            mirror.realEstates[index].lastCollectTime = _gameManager.ServerTime;
        }
        _popup.Hide();
    }

    private void OnBuyManagementSucceed(string? text)
    {
        var record = Read<PlayerManagementMoney>(text);
        var definition = Lookup(_content.Managements, record.managementHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.AddManagement(new Management(definition, _gameManager.ServerTime, 0), 1);
        _popup.Hide();
    }

    private void OnGetIncomeManagementSucceed(string? text)
    {
        var record = Read<PlayerManagementMoney>(text);
        var definition = Lookup(_content.Managements, record.managementHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        int index = mirror.GetManagementIndexByName(definition.name);
        if (index != -1)
        {
            mirror.managements[index].lastCollectTime = _gameManager.ServerTime;
        }
        _popup.Hide();
    }

    private void OnTrainSucceed(string? text)
    {
        var record = Read<PlayerHealthMoneyStrengthIntelligence>(text);
        var mirror = Mirror();
        // One indicator at most: strength wins when both rose.
        if (record.strength != mirror._strength)
        {
            _ui.AnimateSTR();
        }
        else if (record.intelligence != mirror._intelligence)
        {
            _ui.AnimateINT();
        }
        mirror.SetCurHealth(record.health);
        mirror.SetMoney(record.money);
        mirror._strength = record.strength;
        mirror._intelligence = record.intelligence;
        _popup.Hide();
    }

    private void OnStealMoneySucceed(string? text)
    {
        var record = Read<StealMoneyDatas>(text);
        TimeText.Read(record.lastStealMoneyTime);
        var mirror = Mirror();
        int gained = unchecked(record.curMoney - mirror.money);

        // A theft changes no fight counter on the server, so none changes here.
        record.CopyPlayer(mirror);

        _popup.Hide();
        // A result without a button would leave the player no way out but the background: it gets a plain close button.
        _winLose.pictureTopic = CGUIPopUpWinLose.TheftTopic;
        _winLose.ShowInfo(T("WIN"), T("StealMoneySucceed"), "OK", _winLose.Hide, 0, gained, 0, FigureText.Separator(_terms), true, null, CGUIPopUpWinLoseTypes.Win);
    }

    // The game clock adds the offset to the client's clock at every read; an offset that puts it near the ends of the
    // calendar would make a later read overflow, so a clock that far from the client's is refused as garbage.
    private DateTime PlausibleServerTime(DateTime received)
    {
        var utc = received.Kind == DateTimeKind.Local ? received.ToUniversalTime() : DateTime.SpecifyKind(received, DateTimeKind.Utc);
        var offset = utc - _gameManager.TimeProvider.GetUtcNow().UtcDateTime;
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
        var mirror = new Player(_gameManager, _content, null, _hooks);
        snapshot.CopyPlayer(mirror);
        // The owned lists arrive as texts that name their definitions by hash without looking them up; a hash this
        // client does not know would fail only later, inside a reply that has already changed the mirror.
        RequireKnown(_content.RealEstates, mirror.realEstates.Select(r => r.hash));
        RequireKnown(_content.Managements, mirror.managements.Select(m => m.hash));
        RequireKnown(_content.Buffs, mirror.buffs.Select(b => b.hash));
        return mirror;
    }

    private static void RequireKnown<T>(Catalogue<T> catalogue, IEnumerable<int> hashes) where T : ScriptableDefinition
    {
        foreach (int hash in hashes)
        {
            Lookup(catalogue, hash);
        }
    }

    private Player Mirror() => player ?? throw new NoMirrorException();

    // Without an advertising service there is no video to earn the double reward with, so it is not offered.
    private void ShowWinWithDoubleReward(string description, WinFigures figures)
    {
        if (_services.ads is not { } ads)
        {
            _winLose.ShowInfo(T("WIN"), description, "OK", _winLose.Hide,
                figures.crimePoints, figures.money, figures.health, FigureText.Separator(_terms), true, null, CGUIPopUpWinLoseTypes.Win);
            return;
        }
        // The video is an offer beside a plain close button, never the only way out.
        _winLose.ShowQuestion(T("WIN"), description, T("ShowAdsAndEarn2x"), () =>
            {
                ads.ShowRewardedAds(rewardedAdsTypes.freeMoney);
                _winLose.Hide();
            },
            "OK", _winLose.Hide,
            figures.crimePoints, figures.money, figures.health, FigureText.Separator(_terms), true, null, CGUIPopUpWinLoseTypes.Win);
    }

    private void IncomeNotDue(string definitionName, IEnumerable<Holding> held)
    {
        int hash = definitionName.GetStableHashCode();
        float seconds = held.FirstOrDefault(h => h.hash == hash)?.GetIncomeTimeRemaining(_gameManager) ?? 0;
        _popup.Hide();
        Info(T("incomeNotDue").Replace("{time}", Ui.UIUtils.Duration(seconds), StringComparison.Ordinal));
    }

    // What a fresh snapshot gave beyond the mirror it replaces: a VIP level held longer or anew, buffs held longer or anew.
    private string? GrantText(Player before, Player after)
    {
        var given = new List<string>();
        if (after.vip.hash != 0 && (after.vip.hash != before.vip.hash || after.vip.vipTimeEnd > before.vip.vipTimeEnd)
            && _content.VIPs.TryGet(after.vip.hash, out var vip))
        {
            given.Add(T(vip._name));
        }
        foreach (var buff in after.buffs)
        {
            var old = before.buffs.FirstOrDefault(b => b.hash == buff.hash);
            if ((old == null || buff.buffTimeEnd > old.buffTimeEnd) && _content.Buffs.TryGet(buff.hash, out var definition))
            {
                given.Add(T(definition._name));
            }
        }
        return given.Count == 0 ? null : T("grantReceived").Replace("{what}", string.Join(", ", given), StringComparison.Ordinal);
    }

    // A refusal says what failed and why; a reason that only repeats the heading (or none) is not said twice.
    private string Failure(string headingKey, string? reason)
    {
        string heading = T(headingKey);
        string why = T(reason);
        return string.IsNullOrEmpty(reason) || why == heading ? heading : heading + " - " + why;
    }

    private void Info(string description) => _popup.ShowInfo(T("Info"), description, "OK", _popup.Hide);

    // A lost fight keeps its information box and shows the activity's loser picture in it, as a win shows its pictures.
    private void ShowLosePicture(string topic) => _popup.picture = _winLose.LosePicture(topic);

    private void BankQuestion(string description) =>
        _popup.ShowQuestion(T("Info"), description, "OK", _popup.Hide, "VIP", () =>
        {
            _popup.Hide();
            _ui.CloseMenuPanels();
            _ui.OpenVIPMenuPanel(true);
        });

    private T Read<T>(string? text) => WireJson.Read<T>(text, _content);

    private List<T> ReadList<T>(string? text) => WireJson.Read<List<T>>(text, _content) ?? new List<T>();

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
