namespace Corvaine.GameServer.Persistence;

/// <summary>An account's row as the database worker read it, with the rows of its mail list and its logout time, for the loop to fill a player from.</summary>
/// <param name="Id">The account id.</param>
/// <param name="Row">The <c>users</c> row, read by column name.</param>
/// <param name="MailRows">The newest rows of the character's mail list, newest first; empty for an unnamed character.</param>
/// <param name="LastLogout">The stored logout time text; null or empty for none.</param>
public sealed record StoredAccount(int Id, UserRow Row, List<object[]> MailRows, string? LastLogout);
