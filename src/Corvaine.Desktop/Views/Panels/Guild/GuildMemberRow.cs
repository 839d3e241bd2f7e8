using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using static Corvaine.Desktop.Views.Panels.Guild.GuildView;

namespace Corvaine.Desktop.Views.Panels.Guild;

/// <summary>A member in the guild panel's list: online dot, name, rank with demote and promote, crime points and the one action the viewer may take.</summary>
internal sealed class GuildMemberRow
{
    private static readonly Color Offline = new(0x5a, 0x5f, 0x68);
    private readonly Label _online;
    private readonly Label _name;
    private readonly Button _demote;
    private readonly Label _rank;
    private readonly Button _promote;
    private readonly Label _points;
    private readonly Button _kick;
    private readonly Button _leave;
    private readonly Button _terminate;
    private readonly Func<UIGuildMember> _slot;

    public GuildMemberRow(WidgetKit kit, List<UIGuildMember> rows, int index)
    {
        _slot = () => rows[index];
        _online = kit.Text("\u25CF");
        _name = NameLabel(kit);
        _demote = OnCard(Arrow(kit, "\u25BC", () => rows[index].Demote()));
        _rank = kit.Text();
        _rank.HorizontalAlignment = HorizontalAlignment.Center;
        _promote = OnCard(Arrow(kit, "\u25B2", () => rows[index].Promote()));
        _points = kit.Figure();
        _points.HorizontalAlignment = HorizontalAlignment.Right;
        _kick = Small(kit, () => rows[index].Kick());
        _leave = Small(kit, () => rows[index].Leave());
        _terminate = Small(kit, () => rows[index].Terminate());
        var action = new Panel { Width = ActionWidth(kit) };
        action.Widgets.Add(_kick);
        action.Widgets.Add(_leave);
        action.Widgets.Add(_terminate);
        Root = Columns(kit, _online, _name, _demote, _rank, _promote, _points, action);
        ((Grid)Root).Background = Theme.Brush(new Color(0x24, 0x28, 0x31));
    }

    public Widget Root { get; }

    /// <summary>The captions over the member rows, in the rows' columns.</summary>
    public static Grid Header(WidgetKit kit, Func<string, Color?, Label> caption)
    {
        var rank = caption("guildPanelColumnRank", null);
        rank.HorizontalAlignment = HorizontalAlignment.Center;
        var points = caption("guildPanelColumnPoints", null);
        points.HorizontalAlignment = HorizontalAlignment.Right;
        var header = Columns(kit, new Label { Text = "" }, caption("guildPanelColumnName", null), new Panel(), rank, new Panel(), points, new Panel { Width = ActionWidth(kit) });
        header.Background = null;
        return header;
    }

    public void Sync(UiContext context)
    {
        var row = _slot();
        WidgetKit.Colour(_online, row.imageOnline ? Theme.Gain : Offline);
        string state = context.T(row.imageOnline ? "guildPanelOnline" : "guildPanelOffline");
        if (!string.Equals(_online.Tooltip, state, StringComparison.Ordinal))
        {
            _online.Tooltip = state;
        }
        SetCut(_name, row.textGuildMemberName);
        WidgetKit.Colour(_name, row.ownRow ? Theme.Accent : Theme.Text);
        WidgetKit.Set(_rank, row.textGuildMemberRank);
        WidgetKit.Set(_points, row.textCrimePoints);
        Interactable(_promote, row.buttonPromoteInteractable);
        Interactable(_demote, row.buttonDemoteInteractable);
        SetTip(_promote, context.T("guildPanelPromote"));
        SetTip(_demote, context.T("guildPanelDemote"));
        WidgetKit.Show(_kick, row.buttonKickVisible);
        Interactable(_kick, row.buttonKickInteractable, labelColour: Theme.Danger);
        WidgetKit.Show(_leave, row.buttonLeaveVisible);
        Interactable(_leave, row.buttonLeaveInteractable);
        WidgetKit.Show(_terminate, row.buttonTerminateVisible);
        Interactable(_terminate, row.buttonTerminateInteractable, labelColour: Theme.Danger);
        WidgetKit.Set(WidgetKit.LabelOf(_kick), context.T("guildPanelKick"));
        WidgetKit.Set(WidgetKit.LabelOf(_leave), context.T("guildPanelLeave"));
        WidgetKit.Set(WidgetKit.LabelOf(_terminate), context.T("guildPanelTerminate"));
    }

    private static int ActionWidth(WidgetKit kit) => kit.Theme.Px(124);

    private static Grid Columns(WidgetKit kit, Widget online, Widget name, Widget demote, Widget rank, Widget promote, Widget points, Widget action)
    {
        var grid = new Grid { ColumnSpacing = kit.Theme.Px(6), Padding = new Thickness(kit.Theme.Px(6), kit.Theme.Px(3)) };
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, kit.Theme.Px(16)));
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, kit.Theme.Px(30)));
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, kit.Theme.Px(66)));
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, kit.Theme.Px(30)));
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, kit.Theme.Px(72)));
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        Widget[] cells = [online, name, demote, rank, promote, points, action];
        for (int i = 0; i < cells.Length; i++)
        {
            Grid.SetColumn(cells[i], i);
            cells[i].VerticalAlignment = VerticalAlignment.Center;
            grid.Widgets.Add(cells[i]);
        }
        return grid;
    }

    private static Button Arrow(WidgetKit kit, string glyph, Action click)
    {
        var button = kit.Button(glyph, click);
        button.MinWidth = kit.Theme.Px(30);
        button.Padding = kit.ButtonPadding(4, 4);
        WidgetKit.LabelOf(button).Font = kit.Theme.Small;
        return button;
    }

    private static Button Small(WidgetKit kit, Action click)
    {
        var button = OnCard(kit.Button("", click));
        button.Padding = kit.ButtonPadding(8, 4);
        button.MinWidth = 0;
        button.HorizontalAlignment = HorizontalAlignment.Stretch;
        return button;
    }

    private static void SetTip(Widget widget, string tip)
    {
        if (!string.Equals(widget.Tooltip, tip, StringComparison.Ordinal))
        {
            widget.Tooltip = tip;
        }
    }
}
