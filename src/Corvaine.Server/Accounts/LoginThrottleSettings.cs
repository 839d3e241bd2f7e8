namespace Corvaine.GameServer.Accounts;

/// <summary>How failed logins slow the next ones down: free failures, then a delay that doubles with each failure up to a ceiling.</summary>
public sealed class LoginThrottleSettings
{
    /// <summary>The configuration section below "Server".</summary>
    public const string SectionName = "LoginThrottle";

    /// <summary>Failed logins in a row an account or address may have before the delay starts.</summary>
    public int FreeFailures { get; set; } = 5;

    /// <summary>The delay after the first failure beyond the free ones, in milliseconds; each further failure doubles it.</summary>
    public int FirstDelayMilliseconds { get; set; } = 1000;

    /// <summary>The longest delay, in milliseconds.</summary>
    public int MaxDelayMilliseconds { get; set; } = 300_000;

    /// <summary>Minutes without a failure after which an account's or address's failures are forgotten.</summary>
    public int ForgetAfterMinutes { get; set; } = 60;
}
