namespace Corvaine.Server.Wire;

/// <summary>The registration and login request as the server reads it: client version, mail and password, each typed twice for a registration.</summary>
internal sealed record MailPasswordRequest(int version, string? mail, string? mail2, string? password, string? password2);
