using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Chat;
using Corvaine.GameServer.Mails;

namespace Corvaine.GameServer;

// The server's names for what its services do: the rules, the request table and the peers call these; each forwards.
public sealed partial class Server
{
    /// <summary>The sender of the mails the game writes itself.</summary>
    public const string SystemMailSender = MailService.SystemMailSender;

    /// <summary>How much JSON text a player's mail list may take, so that it fits the login snapshot and the mail sync beside everything else they carry.</summary>
    public const int MailListBudgetBytes = MailService.MailListBudgetBytes;

    /// <summary>The market configuration: goods and price ranges, in list order.</summary>
    public IReadOnlyList<SmugglingItemDatas> smugglingItemDatas => _market.ItemDatas;

    /// <summary>The live price list, one entry per configuration entry; replaced at every redraw.</summary>
    public List<ScriptableItemAndPrice> smugglingItems
    {
        get => _market.Items;
        set => _market.Items = value;
    }

    /// <summary>The live price list the players' smuggling rules trade on.</summary>
    IReadOnlyList<ScriptableItemAndPrice> ISmugglingMarket.SmugglingItems => _market.Items;

    /// <summary>Players whose save at disconnect failed and is being retried, by account id.</summary>
    public IReadOnlyDictionary<int, Player> UnsavedPlayers => _store.UnsavedPlayers;

    /// <summary>The saved column values this server computed for its frames' writes, since it started.</summary>
    internal long ColumnValuesComputed => _rows.ColumnValuesComputed;

    /// <summary>The stored form a login with an unknown mail address is checked against.</summary>
    internal string MissingAccountForm => _accounts.MissingAccountForm;

    /// <summary>Connections whose registration or login waits for its password check.</summary>
    internal int PendingAuthCount => _accounts.PendingAuthCount;

    /// <summary>The number of active announcements in the cache.</summary>
    public int AnnouncementCount => _announcements.AnnouncementCount;

    // Accounts and persistence.

    /// <summary>Fills a player from the row of that account id; false when there is not exactly one such row.</summary>
    /// <remarks>Only while the server's loop owns its connection: before the first frame starts the database worker.</remarks>
    /// <exception cref="Exception">A column holds what its reader cannot take (NULL text, bad JSON or date, unknown hash).</exception>
    public bool UserLoad(int id, Player player)
    {
        if (Persistence.PlayerRows.ReadById(_journal.Direct, id) is not { } stored)
        {
            return false;
        }
        _guildService.JoinStoredGuild(player, _store.Fill(stored, player));
        return true;
    }

    /// <summary>Fills a temporary copy from the row of that character name; false when there is not exactly one such row.</summary>
    /// <remarks>Only while the server's loop owns its connection: before the first frame starts the database worker.</remarks>
    public bool UserLoadArena(string charName, Player player)
    {
        if (Persistence.PlayerRows.ReadByName(_journal.Direct, charName) is not { } stored)
        {
            return false;
        }
        _guildService.JoinStoredGuild(player, _store.FillCopy(stored, player));
        return true;
    }

    /// <summary>Writes the player's game state to its row: a logged-in player's with the frame's commit, a copy's at once.</summary>
    public void UserSave(Player player)
    {
        // A logged-in player's row is written by the frame's commit; a copy from the row is written now, in the same transaction.
        if (IsOnline(player))
        {
            _commit.MarkPlayer(player);
            return;
        }
        _rows.UserSave(player);
    }

    /// <summary>Stores crime points and money: a logged-in player's whole row with the frame's commit, a copy's two columns at once.</summary>
    public void SaveCrimePointMoney(Player player)
    {
        if (IsOnline(player))
        {
            _commit.MarkPlayer(player);
            return;
        }
        _store.SaveCrimePointMoney(player);
    }

    /// <summary>Sends the player its current health (code 30).</summary>
    public void SyncHealth(Player player) => _sender.SyncHealth(player);

    /// <summary>Sends the player its money (code 31).</summary>
    public void SyncMoney(Player player) => _sender.SyncMoney(player);

    // Guilds.

    /// <summary>Founds a guild with the player as master, for the creation price and only with a VIP level.</summary>
    /// <returns>True when the guild was created.</returns>
    public bool CreateGuild(Player player, string? guildName) => _guildService.CreateGuild(player, guildName);

    /// <summary>A member who is not the master leaves; the leaver gets the empty record, the rest the new one.</summary>
    public void LeaveGuild(Player player) => _guildService.LeaveGuild(player);

    /// <summary>Takes another member out of the guild, as a kick does; a logged-in one gets the empty record.</summary>
    public void LeaveGuild(string guildName, string member) => _guildService.LeaveGuild(guildName, member);

    /// <summary>The master dissolves a guild it is the only member of.</summary>
    public void TerminateGuild(Player player) => _guildService.TerminateGuild(player);

    /// <summary>Changes the notice, up to the maximum length; stores the guild with every member's present rank.</summary>
    /// <returns>True when the notice was changed.</returns>
    public bool SetGuildNotice(Player player, string? notice) => _guildService.SetGuildNotice(player, notice);

    /// <summary>Removes a lower-ranked member who is not the master.</summary>
    public void KickFromGuild(Player player, string? member) => _guildService.KickFromGuild(player, member);

    /// <summary>Invites a logged-in player; the invitation lives in the invited player's list only.</summary>
    /// <returns>True when the invitation was added.</returns>
    public bool InviteToGuild(Player player, string? member) => _guildService.InviteToGuild(player, member);

    /// <summary>Joins the guild of an invitation the player holds; every invitation is cleared.</summary>
    public void AcceptGuildRequest(Player player, string? guildName) => _guildService.AcceptGuildRequest(player, guildName);

    /// <summary>Declines one invitation the player holds.</summary>
    public void RejectGuildRequest(Player player, string? guildName) => _guildService.RejectGuildRequest(player, guildName);

    /// <summary>A player without a guild applies to join one; the application waits in the guild's list.</summary>
    /// <returns>True when the application was added.</returns>
    public bool ApplyToGuild(Player player, string? guildName) => _guildService.ApplyToGuild(player, guildName);

    /// <summary>Accepts an application: the applicant, online or not, becomes a plain member.</summary>
    public void AcceptGuildApply(Player player, string? appliedName) => _guildService.AcceptGuildApply(player, appliedName);

    /// <summary>Rejects an application; needs the invite rank.</summary>
    public void RejectGuildApply(Player player, string? appliedName) => _guildService.RejectGuildApply(player, appliedName);

    /// <summary>Raises a member one rank; stored at the guild's next save.</summary>
    public void PromoteMember(Player player, string? member) => _guildService.PromoteMember(player, member);

    /// <summary>Lowers a member one rank; stored at the guild's next save.</summary>
    public void DemoteMember(Player player, string? member) => _guildService.DemoteMember(player, member);

    /// <summary>Sends the names of every stored guild, or of the one named, for applying.</summary>
    public void GetGuildNamesForApply(Player player, string? guildName) => _guildService.GetGuildNamesForApply(player, guildName);

    /// <summary>Marks a member online (at login) or offline (at disconnect) in its guild and tells the online members.</summary>
    public void SetGuildOnline(Player player, bool online) => _guildService.SetGuildOnline(player, online);

    /// <summary>Brings the player's crime points into its guild's record and tells the online members at the frame's end; nothing is stored.</summary>
    public void SetGuildCrimePoint(Player player) => _guildService.SetGuildCrimePoint(player);

    // Chat.

    /// <summary>Relays one chat text of the player to its channel: whisper, local or guild, chosen by the leading command.</summary>
    public void ProcessChatMessage(Player player, ChatMessage cm) => _chat.ProcessChatMessage(player, cm);

    /// <summary>The text after the command and one space; the empty text when the text does not begin so.</summary>
    public static string ParseGeneral(string command, string? msg) => ChatService.ParseGeneral(command, msg);

    /// <summary>A whisper's receiver (up to the first space after the command) and body (the rest); both empty without a space.</summary>
    public static (string to, string body) ParsePM(string command, string? pm) => ChatService.ParsePM(command, pm);

    // Mail.

    /// <summary>Stores one mail; the database assigns its id and the record's own id is left as it was.</summary>
    public void SaveMail(Mail mail) => _mails.SaveMail(mail);

    /// <summary>Reads the player's newest mails once the changes made so far are stored, and continues with them on the loop, oldest first: as many as fit <see cref="MailListBudgetBytes"/> of text.</summary>
    public void ReadPlayerMails(Player player, Action<List<Mail>> then, Action<Exception> failed) => _mails.ReadPlayerMails(player, then, failed);

    /// <summary>Sends the player its mails (code 400): the empty text for none.</summary>
    public void SyncMail(Player player) => _mails.SyncMail(player);

    /// <summary>Reloads the player's mails from the store and sends them (code 400).</summary>
    public void SyncMails(Player player) => _mails.RefreshMails(player);

    /// <summary>Sends the player its mails and inventory after a transfer (code 402).</summary>
    public void GetItemsFromMailSucceed(Player player) => _mails.GetItemsFromMailSucceed(player);

    /// <summary>Refuses a transfer with its reason key (code 403).</summary>
    public void GetItemsFromMailFailed(Player player, string reason) => _mails.GetItemsFromMailFailed(player, reason);

    /// <summary>Writes the mail's present attachments into its row; only a mail of the player's own can be touched.</summary>
    public void StoreMailItems(Player player, Mail mail) => _mails.StoreMailItems(player, mail);

    // Theft and arena.

    /// <summary>The thief tries to take half the victim's money; one roll weighted by both players' intelligence, strength and crime points decides.</summary>
    public void StealMoney(Player player, string? enemyName) => _fights.StealMoney(player, enemyName);

    /// <summary>The arena request (code 330): finds the target by exact name, else loads a copy of it, and runs the arena rule.</summary>
    public void ArenaAttackRequest(Player player, string? enemyName) => _fights.ArenaAttackRequest(player, enemyName);

    /// <summary>Code 331: the attacker's values after a won fight.</summary>
    public void ArenaAttackSucceed(Player player, Player enemy) => _fights.ArenaAttackSucceed(player, enemy);

    /// <summary>Code 332: the attacker's values after a lost fight.</summary>
    public void ArenaAttackFailed(Player player, Player enemy) => _fights.ArenaAttackFailed(player, enemy);

    /// <summary>Code 333: the attack was refused with a reason key.</summary>
    public void TryArenaAttackFailed(Player player, string reason) => _fights.TryArenaAttackFailed(player, reason);

    // The smuggling market.

    /// <summary>Draws new prices for every good; after the first draw, every logged-in player is sent the new list.</summary>
    public void RefreshSmugglingItemsPrices(bool firstInitialize) => _market.RefreshSmugglingItemsPrices(firstInitialize);

    /// <summary>The price timer's entry: a redraw that tells every logged-in player.</summary>
    public void RefreshSmugglingItemsPricesInvoke() => _market.RefreshSmugglingItemsPrices(false);

    /// <summary>Sends the price list to a player (code 301).</summary>
    public void GetSmugglingItemsSucceed(Player player) => _market.GetSmugglingItemsSucceed(player);

    /// <summary>Code 321: echoes the purchase so that the client replays it on its copy of the list.</summary>
    public void BuySmugglingItemsSucceed(Player player, int index, int amount) => _market.BuySmugglingItemsSucceed(player, index, amount);

    /// <summary>Code 322: the purchase was refused for money or room.</summary>
    public void BuySmugglingItemsFailed(Player player, string reason) => _market.BuySmugglingItemsFailed(player, reason);

    /// <summary>Code 323: the purchase was refused before it was looked at.</summary>
    public void TryBuySmugglingItemsFailed(Player player, string reason) => _market.TryBuySmugglingItemsFailed(player, reason);

    /// <summary>Code 311: echoes the sale so that the client replays it on its copy of the list.</summary>
    public void SellSmugglingItemsSucceed(Player player, int index, int amount) => _market.SellSmugglingItemsSucceed(player, index, amount);

    /// <summary>Code 312: the sale was refused for its count or its good.</summary>
    public void SellSmugglingItemsFailed(Player player, string reason) => _market.SellSmugglingItemsFailed(player, reason);

    /// <summary>Code 313: the sale was refused before it was looked at.</summary>
    public void TrySellSmugglingItemsFailed(Player player, string reason) => _market.TrySellSmugglingItemsFailed(player, reason);

    // Announcements and free rewards.

    /// <summary>Sends the cached announcements to a player (code 120); done after every login and registration.</summary>
    public void SendAnnouncements(Player player) => _announcements.SendAnnouncements(player);

    /// <summary>Free energy (code 440): once per block of the energy schedule, health rises by the tuned amount up to the maximum.</summary>
    public void ProcessFreeEnergyRequest(Player player) => _rewards.ProcessFreeEnergyRequest(player);

    /// <summary>Free money (code 450): doubles the last crime or story win once, by the tuned ratio; a claim with nothing left to double pays 0.</summary>
    public void ProcessFreeMoneyRequest(Player player) => _rewards.ProcessFreeMoneyRequest(player);
}
