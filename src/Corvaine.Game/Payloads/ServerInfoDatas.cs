namespace Corvaine.Game.Payloads;

/// <summary>The server's own texts for its players: how a VIP level is offered on this server.</summary>
public sealed class ServerInfoDatas
{
    /// <summary>The operator's text on VIP levels (what they cost, whom to ask); empty for none.</summary>
    public string vipOffer = "";
    /// <summary>An http or https address with the server's own VIP offer; empty for none.</summary>
    public string vipOfferLink = "";
}
