namespace Corvaine.Client.Ui.Panels;

/// <summary>The VIP panel's note on how a level is obtained on this server: granted by the operator, with the server's own offer when it sends one.</summary>
/// <remarks>Asks the server for its texts when the panel opens; a server that does not send them leaves the operator line alone.</remarks>
public sealed class UIVipOffer(UiContext context) : IPanelModel
{
    private readonly RequestOnOpen _open = new(context.appTime);

    /// <summary>The note's heading.</summary>
    public string title = "";

    /// <summary>How a level is obtained here.</summary>
    public string howText = "";

    /// <summary>The server's own offer text; empty when it sent none.</summary>
    public string offerText = "";

    /// <summary>The caption of the offer's link button.</summary>
    public string linkText = "";

    /// <summary>Whether the server named an address for its offer.</summary>
    public bool linkVisible;

    private string _link = "";

    /// <inheritdoc />
    public void Update()
    {
        title = context.T("vipHowTitle");
        howText = context.T("vipHowOperator");
        linkText = context.T("vipOfferLink");
        if (context.Client is not { player: not null } client)
        {
            return;
        }
        if (_open.Opened())
        {
            client.GetServerInfoRequest();
        }
        var info = client.Extras.ServerInfo;
        offerText = info?.vipOffer ?? "";
        _link = info?.vipOfferLink ?? "";
        linkVisible = UIUtils.TryWebAddress(_link, out _);
    }

    /// <summary>Opens the server's offer in the browser, when it named an http or https address.</summary>
    public void OpenOffer() => context.OpenLink(_link);
}
