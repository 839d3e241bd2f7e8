namespace Corvaine.Game.Rules;

/// <summary>The reason keys every refusal sends; term keys the client translates, spelt as its table has them.</summary>
public static class ReasonKeys
{
    /// <summary>Registration or login carries a client version below the server's (sent with code 12).</summary>
    public const string VersionsAreNotSame = "Versionsarenotsame";

    /// <summary>Registration names a mail address that an account already uses (code 2).</summary>
    public const string ThisMailAlreadyUsed = "Thismailalreadyused";

    /// <summary>Registration's two mail addresses differ, or the first is empty (code 2).</summary>
    public const string MailsAreNotSame = "Mailsarenotsame";

    /// <summary>Registration's two passwords differ, or the first is empty (code 2).</summary>
    public const string PasswordsAreNotSame = "Passwordsarenotsame";

    /// <summary>Registration's password is shorter than the tuning's minimum length (code 2).</summary>
    public const string PasswordIsTooShort = "Passwordistooshort";

    /// <summary>Registration's mail address fails the mail address test (code 2).</summary>
    public const string MailAddressIsNotValid = "Mailaddressisnotvalid";

    /// <summary>Login names an account whose player is already logged in on some connection (code 12).</summary>
    public const string AccountCurrentlyOnline = "AccountCurrentlyOnline";

    /// <summary>Login's mail and password match a banned account (code 12).</summary>
    public const string YouAreBanned = "Youarebanned";

    /// <summary>Login's mail and password match no account (code 12).</summary>
    public const string LoginFailed = "LoginFailed";

    /// <summary>The character name cannot be set: already set, empty, or held by another account (code 22).</summary>
    public const string SetCharnameFailed = "SetCharnameFailed";

    /// <summary>A slot index the player does not have; a theft or arena target list that could not be made.</summary>
    public const string Error = "error";

    /// <summary>The item cannot go into that equipment slot.</summary>
    public const string CantEquip = "cantequip";

    /// <summary>The swap would remove inventory slots that still hold items.</summary>
    public const string BagIsUsing = "bagisusing";

    /// <summary>The player is in jail.</summary>
    public const string Jailed = "Jailed";

    /// <summary>The bribe or escape of a player who is not in jail.</summary>
    public const string NotJailed = "notJailed";

    /// <summary>Not enough money, or not enough room, for the purchase.</summary>
    public const string NotEnoughMoney = "Notenoughtmoney";

    /// <summary>An empty slot, or an item the shop does not buy back.</summary>
    public const string NotSellable = "notSellable";

    /// <summary>A smuggling sale of no units, or of more units than the player holds.</summary>
    public const string NotEnoughCount = "notenoughtcount";

    /// <summary>The player has no mail of that id.</summary>
    public const string MailIsNotFound = "mailisnotfound";

    /// <summary>The inventory lacks the empty slots the attachments need.</summary>
    public const string NotEnoughSpaceBag = "notenoughtspacebag";

    /// <summary>A crime or story mission needs more health than the player has.</summary>
    public const string HealthIsNotEnough = "Healthisnotenought";

    /// <summary>The crime cooldown still runs.</summary>
    public const string NeedToWaitForCrime = "Needtowaitforcrime";

    /// <summary>The arena cooldown still runs.</summary>
    public const string NeedToWaitForArena = "Needtowaitforarena";

    /// <summary>The theft cooldown still runs.</summary>
    public const string NeedToWaitForStealMoney = "Needtowaitforstealmoney";

    /// <summary>A story mission whose predecessor has not been won.</summary>
    public const string NeedToDoStoryFirst = "Needtodostoryfirst";

    /// <summary>A story mission already won; the player goes on with the next one.</summary>
    public const string ContinueWhereYouLeft = "Continuewhereyouleft";

    /// <summary>A deposit beyond the bank's cap.</summary>
    public const string BankMoneyMax = "bankMoneyMax";

    /// <summary>No character has the named target's name.</summary>
    public const string PlayerNotFound = "PlayerNotFound";
}
