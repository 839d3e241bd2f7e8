namespace Corvaine.Server.Accounts;

/// <summary>The reason keys that registration, login and the character name choice send with a refusal.</summary>
public static class AccountReasons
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
}
