using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;
using static Corvaine.Desktop.Views.Panels.Guild.GuildView;

namespace Corvaine.Desktop.Views.Panels.Guild;

/// <summary>A guild found by the guild panel's search: its name and the button to apply.</summary>
internal sealed class FoundGuildRow
{
    private readonly Label _name;
    private readonly Button _apply;
    private readonly Func<UIGuildListSlot> _slot;

    public FoundGuildRow(WidgetKit kit, List<UIGuildListSlot> rows, int index)
    {
        _name = NameLabel(kit);
        _apply = kit.Button("", () => rows[index].ApplyforGuild(), primary: true);
        Root = Line(kit, _name, _apply);
        _slot = () => rows[index];
    }

    public Widget Root { get; }

    public void Sync(UiContext context)
    {
        var row = _slot();
        SetCut(_name, row.textGuildName);
        WidgetKit.Set(WidgetKit.LabelOf(_apply), context.T(row.applied ? "guildPanelApplied" : "guildPanelApply"));
        Interactable(_apply, !row.applied, primary: true);
    }
}
