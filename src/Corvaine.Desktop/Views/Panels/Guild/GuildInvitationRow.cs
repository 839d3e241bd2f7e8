using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;
using static Corvaine.Desktop.Views.GuildView;

namespace Corvaine.Desktop.Views;

/// <summary>An invitation to a guild in the guild panel: the guild's name, accept and reject.</summary>
internal sealed class GuildInvitationRow
{
    private readonly Label _name;
    private readonly Button _accept;
    private readonly Button _reject;
    private readonly Func<UIInvitedGuildSlot> _slot;

    public GuildInvitationRow(WidgetKit kit, List<UIInvitedGuildSlot> rows, int index)
    {
        _name = NameLabel(kit);
        _accept = kit.Button("", () => rows[index].AcceptGuildRequest(), primary: true);
        _reject = OnCard(kit.Button("", () => rows[index].RejectGuildRequest()));
        Root = Line(kit, _name, _accept, _reject);
        _slot = () => rows[index];
    }

    public Widget Root { get; }

    public void Sync(UiContext context)
    {
        SetCut(_name, _slot().textGuildName);
        WidgetKit.Set(WidgetKit.LabelOf(_accept), context.T("guildPanelAccept"));
        WidgetKit.Set(WidgetKit.LabelOf(_reject), context.T("guildPanelReject"));
    }
}
