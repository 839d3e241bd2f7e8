using Corvaine.GameServer.Mails;
using Corvaine.GameServer.Rankings;

namespace Corvaine.GameServer.Operations;

/// <summary>What a running server offers the support commands beyond <see cref="AdminHooks"/>: its own mail path and its rankings.</summary>
/// <param name="Mails">The server's mail service: a support mail takes the id sequence and the online refresh of every other mail.</param>
/// <param name="Ranks">The server's ranking index, told of a change of money or name.</param>
public sealed record SupportHooks(MailService Mails, RankIndex Ranks);
