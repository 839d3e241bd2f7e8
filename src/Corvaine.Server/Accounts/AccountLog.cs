using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Accounts;

/// <summary>The log lines of registration, login and the character name.</summary>
public static partial class AccountLog
{
    /// <summary>A registration's insert did not make exactly one active row.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: the new account is not exactly one active row; no reply")]
    public static partial void NewAccountNotSingle(ILogger logger, int id);

    /// <summary>A new account's row could not be loaded.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: the new account {PlayerId} could not be loaded; no reply")]
    public static partial void NewAccountNotLoaded(ILogger logger, int id, int playerId);

    /// <summary>A login is refused while the account's unsaved player is not stored yet.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: account {PlayerId} still has unsaved changes from its last session; login refused")]
    public static partial void StillUnsaved(ILogger logger, int id, int playerId);

    /// <summary>A logged-in account's row could not be loaded.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: account {PlayerId} could not be loaded; no reply")]
    public static partial void AccountNotLoaded(ILogger logger, int id, int playerId);

    /// <summary>Storing a character name failed (another account holds it).</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Setting a character name failed: {Error}")]
    public static partial void CharnameFailed(ILogger logger, string error);

    /// <summary>A second registration or login of a connection while the first is checked.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Id}: a registration or login is already being checked; refused")]
    public static partial void AlreadyChecking(ILogger logger, int id);

    /// <summary>A password check ended after its connection closed or got a player.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Id}: the connection closed before its password check ended")]
    public static partial void ClosedBeforeCheck(ILogger logger, int id);

    /// <summary>The hashing of a password check threw.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: the password check failed: {Error}")]
    public static partial void CheckFailed(ILogger logger, Exception exception, int id, string error);

    /// <summary>Work of the password checks' threads threw past its own handling.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "A password check's thread caught a failure: {Error}")]
    public static partial void HashingWorkFailed(ILogger logger, Exception exception, string error);

    /// <summary>A password check thread could not lower its own priority; it runs at the normal one.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "A password check thread could not lower its priority (error {Error}); it runs at the normal one")]
    public static partial void PriorityNotLowered(ILogger logger, int error);

    /// <summary>Finishing a registration or login on the loop threw.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: finishing a registration or login failed: {Error}")]
    public static partial void FinishFailed(ILogger logger, Exception exception, int id, string error);

    /// <summary>A failed login started a delay of the account's or address's next logins.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{Id}: failed logins; the account's or address's next login waits {DelayMs} ms")]
    public static partial void LoginsDelayed(ILogger logger, int id, long delayMs);

    /// <summary>A login could not read its accounts; it is refused.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "{Id}: the login could not read the accounts and is refused: {Error}")]
    public static partial void LoginStorageFailed(ILogger logger, Exception exception, int id, string error);

    /// <summary>A registration could not be stored.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Connection {ConnectionId}: the registration could not be stored: {Error}")]
    public static partial void RegistrationStorageFailed(ILogger logger, Exception exception, int connectionId, string error);
}
