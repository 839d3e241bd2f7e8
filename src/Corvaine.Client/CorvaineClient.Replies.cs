using System.Globalization;
using Corvaine.Client.Handling;
using Corvaine.Client.Popups;
using Corvaine.Client.Services;
using Corvaine.Client.Ui;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;

namespace Corvaine.Client;

// The handlers of the reply table's rows and what they share.
public sealed partial class CorvaineClient
{
    private void OnRegisterSucceed(PlayerDatas snapshot)
    {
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

    private void OnRegisterFailed(string? reason)
    {
        ClientLog.Event(_eventLogger, "Register Failed");
        Info(Failure("RegisterFailed", reason));
    }

    private void OnLoginSucceed(PlayerDatas snapshot)
    {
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

    private void OnLoginFailed(string? reason)
    {
        ClientLog.Event(_eventLogger, "Login Failed");
        ResumeRefused();
        Info(Failure("LoginFailed", reason));
    }

    private void OnSetCharnameSucceed(string name)
    {
        Mirror().charName = name;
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

    private void OnSetCharnameFailed(string? reason)
    {
        ClientLog.Event(_eventLogger, "Set Charname Failed");
        _popup.ShowInfo(T("Info"), T(reason), "OK", () =>
        {
            _popup.Hide();
            _ui.OpenSetCharacterNamePanel(true);
        });
    }

    private void SyncHealth(int health)
    {
        if (player != null)
        {
            player.SetCurHealth(health);
            player.healthRegenerationTime = _gameManager.regenerationMinute * 60;
        }
    }

    private void OnAnnouncements(List<AnnouncementDatas> list)
    {
        Mirror().announcements = list;
        _ui.RefreshAnnouncements();
    }

    private void FreeEnergyCollected(int health)
    {
        var mirror = Mirror();
        mirror.SetCurHealth(health);
        mirror.lastEnergyCollected = _gameManager.ServerTime;
    }

    private void OnFreeMoney(int amount)
    {
        Mirror().ChangeMoney(amount);
        Info(T("GetFreeMoneySucceed") + " - " + Decimal(amount));
    }

    private void OnCommitCrimeSucceed(HealthEnemyMoneyCrimePointsAttackTimeJailTime record)
    {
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

    private void OnCommitCrimeFailed(EnemyHashHealthJail record)
    {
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

    private void OnDoStorySucceed(HealthEnemyMoneyCrimePointsLastSucceedStoryNo record)
    {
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

    private void OnDoStoryFailed(EnemyHashHealthJail record)
    {
        string storyName = Lookup(_content.Stories, record.enemyHash).name;
        var mirror = Mirror();

        mirror.SetCurHealth(record.health);
        FightTally.StoryFought(mirror, won: false);

        _popup.Hide();
        Info(T(storyName) + " " + T("Dostoryfailed"));
        ShowLosePicture(CGUIPopUpWinLose.StoryTopic);
    }

    private void OnArenaAttackSucceed(ArenaAttackDatas record)
    {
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

    private void OnArenaAttackFailed(ArenaAttackDatas record)
    {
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

    private void RealEstateBought(PlayerRealEstateMoney record)
    {
        var definition = Lookup(_content.RealEstates, record.realEstateHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.AddRealEstate(new RealEstate(definition, _gameManager.ServerTime, 0), 1);
    }

    private void RealEstateIncomeCollected(PlayerRealEstateMoney record)
    {
        var definition = Lookup(_content.RealEstates, record.realEstateHash);
        var mirror = Mirror();
        IncomeCollected(mirror, record.money, mirror.realEstates, mirror.GetRealEstateIndexByName(definition.name));
    }

    private void ManagementBought(PlayerManagementMoney record)
    {
        var definition = Lookup(_content.Managements, record.managementHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.AddManagement(new Management(definition, _gameManager.ServerTime, 0), 1);
    }

    private void ManagementIncomeCollected(PlayerManagementMoney record)
    {
        var definition = Lookup(_content.Managements, record.managementHash);
        var mirror = Mirror();
        IncomeCollected(mirror, record.money, mirror.managements, mirror.GetManagementIndexByName(definition.name));
    }

    // The money the server counted, and the holding's collection time now; a holding not owned (index -1) keeps none.
    private void IncomeCollected(Player mirror, int money, IReadOnlyList<Holding> held, int index)
    {
        mirror.SetMoney(money);
        if (index != -1)
        {
            held[index].lastCollectTime = _gameManager.ServerTime;
        }
    }

    // The server names the definition by its hash; the term keyed by that number is shown, as the server intends.
    private void OnHoldingRefused(int hash)
    {
        _popup.Hide();
        Info(T(Decimal(hash)));
    }

    // The server names a holding whose income is not due yet: the player is told when it is.
    private void OnRealEstateIncomeNotDue(int hash) => IncomeNotDue(Lookup(_content.RealEstates, hash).name, Mirror().realEstates);

    private void OnManagementIncomeNotDue(int hash) => IncomeNotDue(Lookup(_content.Managements, hash).name, Mirror().managements);

    private void OnTrainSucceed(PlayerHealthMoneyStrengthIntelligence record)
    {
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

    private void BribeGiven(int money)
    {
        var mirror = Mirror();
        mirror.SetMoney(money);
        mirror.SetJailFinishTime(_gameManager.ServerTime);
    }

    private void BankTransferred(PlayerMoneyBankMoney record)
    {
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.moneyBank = record.bankMoney;
    }

    private void OnBankTransferFailed(string? reason)
    {
        _popup.Hide();
        BankQuestion(T(reason));
    }

    private void OnBankTransferRefused(string? reason)
    {
        long room = BankRoom.DepositRoom(Mirror());
        _popup.Hide();
        BankQuestion(T(reason).Replace("{maxmoney}", FigureText.Grouped(_terms, room), StringComparison.Ordinal));
    }

    private void OnSwapItemSucceed(SwapItemDatas record)
    {
        var mirror = Mirror();
        _popup.Hide();
        mirror.SwapInventoryEquip(record.invNo, record.eqNo);
        _popup.Hide();
    }

    private void SmuggledGoodsSold(ShopItemDatas record)
    {
        Extras.Traded();
        Mirror().SellSmugglingItem(record.index, record.amount);
    }

    private void SmuggledGoodsBought(ShopItemDatas record)
    {
        Extras.Traded();
        Mirror().BuySmugglingItem(record.index, record.amount);
    }

    private void OnChatMessage(ChatMessage line) => _services.chat.AddMessage(line);

    private void MailItemsCollected(MailInventory record)
    {
        var mirror = Mirror();
        mirror.inventory = record.inventory ?? new List<ScriptableItemAndAmount>();
        mirror.mails = record.mails ?? new List<Mail>();
    }

    private void OnMailItemsFailed(string? reason) => Info(T("getitemsfrommailfailed") + " - " + T(reason));

    private void OnStealListFailed(string? reason) => Info(T("getStealMoneyPlayerListFailed") + " - " + T(reason));

    private void OnStealMoneySucceed(StealMoneyDatas record)
    {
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

    private void OnStealMoneyFailed(string? reason)
    {
        var mirror = Mirror();
        var cooldown = mirror.StealMoneyCooldown();
        mirror.lastStealMoneyTime = _gameManager.ServerTime + cooldown;
        // A failed theft has no reason to tell beyond itself; what the player needs is when to try again.
        string failed = string.IsNullOrEmpty(reason) ? T("stealmoneyfailed") : T("stealmoneyfailed") + " - " + T(reason);
        Info(failed + ". " + T("stealNextTry").Replace("{time}", Ui.UIUtils.Duration(cooldown.TotalSeconds), StringComparison.Ordinal));
        ShowLosePicture(CGUIPopUpWinLose.TheftTopic);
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
