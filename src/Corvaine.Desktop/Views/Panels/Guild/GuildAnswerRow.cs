using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;
using static Corvaine.Desktop.Views.Panels.Guild.GuildView;

namespace Corvaine.Desktop.Views.Panels.Guild;

/// <summary>A line of the guild panel that asks for a yes or no: a name (an inviting guild's, an applying player's), accept and reject.</summary>
internal sealed class GuildAnswerRow
{
    private readonly Label _name;
    private readonly Button _accept;
    private readonly Button _reject;
    private readonly Func<string> _nameText;

    /// <summary>A line showing <paramref name="name"/>, whose buttons call <paramref name="accept"/> and <paramref name="reject"/>.</summary>
    public GuildAnswerRow(WidgetKit kit, Func<string> name, Action accept, Action reject)
    {
        _name = NameLabel(kit);
        _accept = kit.Button("", accept, primary: true);
        _reject = OnCard(kit.Button("", reject));
        Root = Line(kit, _name, _accept, _reject);
        _nameText = name;
    }

    /// <summary>The invitation of row <paramref name="index"/> of <paramref name="rows"/>: the guild's name.</summary>
    public static GuildAnswerRow Invitation(WidgetKit kit, List<UIInvitedGuildSlot> rows, int index) =>
        new(kit, () => rows[index].textGuildName, () => rows[index].AcceptGuildRequest(), () => rows[index].RejectGuildRequest());

    /// <summary>The application of row <paramref name="index"/> of <paramref name="rows"/>: the player's name.</summary>
    public static GuildAnswerRow Application(WidgetKit kit, List<UIAppliedGuildMember> rows, int index) =>
        new(kit, () => rows[index].memberName, () => rows[index].AcceptApplyRequest(), () => rows[index].RejectApplyRequest());

    public Widget Root { get; }

    public void Sync(UiContext context)
    {
        SetCut(_name, _nameText());
        WidgetKit.Set(WidgetKit.LabelOf(_accept), context.T("guildPanelAccept"));
        WidgetKit.Set(WidgetKit.LabelOf(_reject), context.T("guildPanelReject"));
    }
}
