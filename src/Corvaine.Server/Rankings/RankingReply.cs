using Corvaine.Game.Protocol;

namespace Corvaine.GameServer.Rankings;

/// <summary>What a ranking or opponent-list request answers: the message code and its text.</summary>
public readonly record struct RankingReply(NetMessageTypes Code, string Text);
