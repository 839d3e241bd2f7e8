using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;
using static Corvaine.Desktop.Views.GuildView;

namespace Corvaine.Desktop.Views;

/// <summary>A player who applied to the guild: the name, accept and reject.</summary>
internal sealed class GuildApplicantRow
{
    private readonly Label _name;
    private readonly Button _accept;
    private readonly Button _reject;
    private readonly Func<UIAppliedGuildMember> _slot;

    public GuildApplicantRow(WidgetKit kit, List<UIAppliedGuildMember> rows, int index)
    {
        _name = NameLabel(kit);
        _accept = kit.Button("", () => rows[index].AcceptApplyRequest(), primary: true);
        _reject = OnCard(kit.Button("", () => rows[index].RejectApplyRequest()));
        Root = Line(kit, _name, _accept, _reject);
        _slot = () => rows[index];
    }

    public Widget Root { get; }

    public void Sync(UiContext context)
    {
        SetCut(_name, _slot().memberName);
        WidgetKit.Set(WidgetKit.LabelOf(_accept), context.T("guildPanelAccept"));
        WidgetKit.Set(WidgetKit.LabelOf(_reject), context.T("guildPanelReject"));
    }
}
