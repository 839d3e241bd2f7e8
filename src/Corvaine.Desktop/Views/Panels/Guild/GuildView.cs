using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Guild;

/// <summary>The guild panel: founding, invitations and search without a guild; the guild's figures, members, notice and applicants within one.</summary>
/// <remarks>
/// The two halves of each view sit side by side while the main area is wide enough and one above the other when it is not
/// (a small window or a large UI scale).
/// </remarks>
public sealed class GuildView : IPanelView
{
    private readonly WidgetKit _kit;
    private readonly UiContext _context;
    private readonly UIGuild _model;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly List<(Label label, string key)> _captions = new();
    private readonly List<(Button button, string key)> _buttons = new();
    private readonly PlainText _applyFeedback;
    private readonly PlainText _inviteFeedback;
    private readonly VerticalStackPanel _body;

    // Without a guild.
    private readonly Widget _noGuild;
    private readonly TwoColumns _noGuildColumns;
    private readonly TextBox _createName;
    private readonly Label _createCondition;
    private readonly Label _nameRule;
    private readonly VerticalStackPanel _invitationList;
    private readonly Label _invitationsEmpty;
    private readonly RowList<GuildAnswerRow> _invitationRows;
    private readonly TextBox _searchName;
    private readonly VerticalStackPanel _foundList;
    private readonly Label _foundEmpty;
    private readonly RowList<FoundGuildRow> _foundRows;

    // Within a guild.
    private readonly Widget _inGuild;
    private readonly TwoColumns _guildColumns;
    private readonly Label _guildName;
    private readonly Label _guildMoney;
    private readonly Label _guildCrimePoints;
    private readonly Label _memberCount;
    private readonly VerticalStackPanel _memberList;
    private readonly RowList<GuildMemberRow> _memberRows;
    private readonly Label _notice;
    private readonly Button _changeNotice;
    private readonly Widget _noticeEditor;
    private readonly TextBox _noticeInput;
    private bool _editorOpen;
    private readonly Label _noticeLength;
    private readonly Button _saveNotice;
    private readonly Widget _manageCard;
    private readonly Button _manage;
    private readonly Label _appliedMarker;
    private readonly Label _applicationsWaiting;
    private readonly Widget _memberPanel;
    private readonly VerticalStackPanel _applicantList;
    private readonly Label _applicantsEmpty;
    private readonly RowList<GuildAnswerRow> _applicantRows;
    private readonly TextBox _inviteName;
    private readonly Button _invite;

    /// <summary>A view of the guild panel's <paramref name="model"/>.</summary>
    public GuildView(WidgetKit kit, UiContext context, UIGuild model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _context = context;
        _model = model;
        _title = kit.Heading();
        _hint = kit.Hint();
        // What was sent without an answer shows beside the control that sent it.
        // They hold a name a player typed: plain text, broken inside a long name rather than cut after "sent to".
        _applyFeedback = new PlainText(kit.Theme.Body, Theme.Gain) { Wrap = true };
        _inviteFeedback = new PlainText(kit.Theme.Body, Theme.Gain) { Wrap = true };

        // Without a guild: found one and answer invitations on the left, search and apply on the right.
        _createName = kit.Input();
        _createName.TextChangedByUser += (_, _) => _model.CreateGuildInputField = _createName.Text ?? "";
        _createCondition = kit.Hint();
        _nameRule = kit.Hint();
        var createCard = Section("guildPanelCreateHeading");
        createCard.Widgets.Add(InputLine(_createName, Labelled(kit.Button("", _model.CreateGuild, primary: true), "guildPanelCreateButton")));
        createCard.Widgets.Add(_createCondition);
        createCard.Widgets.Add(_nameRule);
        _invitationsEmpty = kit.Hint();
        _invitationList = kit.Column(4);
        _invitationRows = new(_invitationList, i => GuildAnswerRow.Invitation(kit, _model.invitedGuildGrid, i), row => row.Root);
        var invitationCard = Section("guildPanelInvitationsHeading");
        invitationCard.Widgets.Add(_invitationsEmpty);
        invitationCard.Widgets.Add(_invitationList);
        var left = kit.Column(12);
        left.Widgets.Add(createCard);
        left.Widgets.Add(invitationCard);

        _searchName = kit.Input();
        _searchName.TextChangedByUser += (_, _) => _model.SearchGuildInputField = _searchName.Text ?? "";
        _foundEmpty = kit.Hint();
        _foundList = kit.Column(4);
        _foundRows = new(_foundList, i => new FoundGuildRow(kit, _model.guildListGrid, i), row => row.Root);
        var searchCard = Section("guildPanelSearchHeading");
        searchCard.Widgets.Add(InputLine(_searchName, Labelled(OnCard(kit.Button("", _model.SearchGuild)), "guildPanelSearchButton")));
        searchCard.Widgets.Add(_foundEmpty);
        searchCard.Widgets.Add(_foundList);
        searchCard.Widgets.Add(_applyFeedback);
        _noGuildColumns = new TwoColumns(kit, left, searchCard, wideFrom: 700, leftShare: 1);
        _noGuild = _noGuildColumns.Root;

        // Within a guild: the figures on top, the members on the left, the notice board and the applicants on the right.
        _guildName = kit.Heading();
        _guildName.TextColor = Theme.Accent;
        _guildMoney = kit.Figure(color: Theme.Gain);
        _guildCrimePoints = kit.Figure();
        _memberCount = kit.Figure();
        var figures = kit.Row(24);
        figures.Widgets.Add(_guildName);
        figures.Widgets.Add(FigureWithCaption("guildPanelMoney", _guildMoney));
        figures.Widgets.Add(FigureWithCaption("guildPanelCrimePoints", _guildCrimePoints));
        figures.Widgets.Add(FigureWithCaption("guildPanelMembers", _memberCount));

        _memberList = kit.Column(2);

        _memberRows = new(_memberList, i => new GuildMemberRow(kit, _model.guildMembersGrid, i), row => row.Root);
        var membersCard = Section("guildPanelMembers");
        membersCard.Widgets.Add(GuildMemberRow.Header(kit, Caption));
        membersCard.Widgets.Add(_memberList);

        _notice = kit.Text();
        _notice.Wrap = true;
        _changeNotice = Labelled(OnCard(kit.Button("", _model.ChangeGuildNotice)), "guildPanelChangeNotice");
        _changeNotice.HorizontalAlignment = HorizontalAlignment.Left;
        _noticeInput = kit.Input();
        _noticeInput.TextChangedByUser += (_, _) => _model.inputFieldNotice = _noticeInput.Text ?? "";
        _noticeLength = kit.Hint();
        _saveNotice = Labelled(kit.Button("", _model.SubmitGuildNotice, primary: true), "guildPanelSaveNotice");
        var noticeButtons = kit.Row(8);
        noticeButtons.Widgets.Add(_saveNotice);
        noticeButtons.Widgets.Add(Labelled(OnCard(kit.Button("", _model.CloseNoticeEditor)), "guildPanelCancel"));
        noticeButtons.Widgets.Add(_noticeLength);
        var editor = kit.Column(6);
        editor.Widgets.Add(_noticeInput);
        editor.Widgets.Add(noticeButtons);
        _noticeEditor = editor;
        var noticeCard = Section("guildPanelNoticeHeading");
        noticeCard.Widgets.Add(_notice);
        noticeCard.Widgets.Add(_noticeEditor);
        noticeCard.Widgets.Add(_changeNotice);

        _manage = OnCard(kit.Button("", () => _model.OpenMemberPanel(!_model.memberPanelVisible)));
        _appliedMarker = kit.Figure(color: Theme.Background);
        _appliedMarker.Background = Theme.Brush(Theme.Accent);
        _appliedMarker.Padding = new Thickness(kit.Theme.Px(8), kit.Theme.Px(2));
        var manageRow = kit.Row(8);
        manageRow.Widgets.Add(_manage);
        manageRow.Widgets.Add(_appliedMarker);
        _applicationsWaiting = kit.Hint();
        _applicationsWaiting.VerticalAlignment = VerticalAlignment.Center;
        manageRow.Widgets.Add(_applicationsWaiting);
        _applicantsEmpty = kit.Hint();
        _applicantList = kit.Column(4);
        _applicantRows = new(_applicantList, i => GuildAnswerRow.Application(kit, _model.appliedMembersGrid, i), row => row.Root);
        _inviteName = kit.Input();
        _inviteName.TextChangedByUser += (_, _) => _model.inputFieldInvitePlayer = _inviteName.Text ?? "";
        _invite = Labelled(kit.Button("", _model.InvitePlayer, primary: true), "guildPanelInviteButton");
        var managePanel = kit.Column(6);
        managePanel.Widgets.Add(Caption("guildPanelApplicantsHeading", Theme.Accent));
        managePanel.Widgets.Add(_applicantsEmpty);
        managePanel.Widgets.Add(_applicantList);
        managePanel.Widgets.Add(Caption("guildPanelInviteHeading", Theme.Accent));
        managePanel.Widgets.Add(InputLine(_inviteName, _invite));
        managePanel.Widgets.Add(_inviteFeedback);
        _memberPanel = managePanel;
        var right = kit.Column(12);
        right.Widgets.Add(noticeCard);
        var manageBox = kit.Card(0);
        manageBox.Width = null;
        manageBox.Spacing = kit.Theme.Px(8);
        manageBox.Padding = new Thickness(kit.Theme.Px(14));
        manageBox.Widgets.Add(manageRow);
        manageBox.Widgets.Add(_memberPanel);
        _manageCard = manageBox;
        right.Widgets.Add(_manageCard);
        // The member rows need room for a name beside their controls, so they stand alone on narrower panels.
        _guildColumns = new TwoColumns(kit, membersCard, right, wideFrom: 960, leftShare: 3, rightShare: 2);
        var guildBody = kit.Column(12);
        guildBody.Widgets.Add(figures);
        guildBody.Widgets.Add(_guildColumns.Root);
        _inGuild = guildBody;

        _body = kit.Column(12);
        _body.Widgets.Add(_noGuild);
        _body.Widgets.Add(_inGuild);
        _noGuild.Visible = false;
        _inGuild.Visible = false;
        Root = kit.Frame(_title, _hint, _body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(_title, _context.T("menuGuild"));
        WidgetKit.Set(_hint, _context.T("hintGuild"));
        foreach (var (label, key) in _captions)
        {
            WidgetKit.Set(label, _context.T(key));
        }
        foreach (var (button, key) in _buttons)
        {
            WidgetKit.Set(WidgetKit.LabelOf(button), _context.T(key));
        }
        FitBody();
        foreach (var feedback in new[] { _applyFeedback, _inviteFeedback })
        {
            feedback.Text = _model.textFeedback;
            WidgetKit.Show(feedback, _model.textFeedback.Length > 0);
        }
        WidgetKit.Show(_noGuild, _model.noGuildPanelVisible);
        WidgetKit.Show(_inGuild, _model.guildPanelVisible);
        if (_model.noGuildPanelVisible)
        {
            SyncWithoutGuild();
        }
        if (_model.guildPanelVisible)
        {
            SyncGuild();
        }
    }

    // The frame scrolls, so its body would take the width of its longest line; it is held to the panel's width instead,
    // less the frame's padding and the scroll bar.
    private void FitBody()
    {
        int width = Root.ActualBounds.Width;
        if (width <= 0)
        {
            return;
        }
        int fitted = Math.Max(_kit.Theme.Px(200), width - _kit.Theme.Px(36) - _kit.Theme.Px(16));
        if (_body.Width != fitted)
        {
            _body.Width = fitted;
        }
        _noGuildColumns.Fit(fitted);
        _guildColumns.Fit(fitted);
    }

    private void SyncWithoutGuild()
    {
        WidgetKit.Set(_createName, _model.CreateGuildInputField);
        WidgetKit.SetHint(_createName, _context.T("guildPanelCreateName"));
        WidgetKit.Set(_createCondition, _model.textCreateCondition);
        WidgetKit.Set(_nameRule, _model.textNameRule);
        // The rule turns red only once something is typed that the server would refuse.
        WidgetKit.Colour(_nameRule, _model.CreateGuildInputField.Length > 0 && !_model.createNameValid ? Theme.Danger : Theme.Secondary);
        WidgetKit.Set(_invitationsEmpty, _model.textInvitationsEmpty);
        WidgetKit.Show(_invitationsEmpty, _model.textInvitationsEmpty.Length > 0);
        _invitationRows.Fit(_model.invitedGuildGrid.Count);
        foreach (var row in _invitationRows)
        {
            row.Sync(_context);
        }
        WidgetKit.Set(_searchName, _model.SearchGuildInputField);
        WidgetKit.SetHint(_searchName, _context.T("guildPanelSearchName"));
        WidgetKit.Set(_foundEmpty, _model.textSearchEmpty);
        WidgetKit.Show(_foundEmpty, _model.textSearchEmpty.Length > 0);
        _foundRows.Fit(_model.guildListGrid.Count);
        foreach (var row in _foundRows)
        {
            row.Sync(_context);
        }
    }

    private void SyncGuild()
    {
        SetCut(_guildName, _model.textGuildName);
        WidgetKit.Set(_guildMoney, _model.textGuildMoney);
        WidgetKit.Set(_guildCrimePoints, _model.textGuildCrimePoints);
        WidgetKit.Set(_memberCount, _model.textGuildMemberCount);
        _memberRows.Fit(_model.guildMembersGrid.Count);
        foreach (var row in _memberRows)
        {
            row.Sync(_context);
        }

        WidgetKit.Set(_notice, _model.textGuildNoticeShown);
        WidgetKit.Colour(_notice, _model.textGuildNotice.Length > 0 ? Theme.Text : Theme.Secondary);
        WidgetKit.Show(_notice, _model.textGuildNoticeVisible);
        WidgetKit.Show(_noticeEditor, _model.inputFieldNoticeVisible);
        WidgetKit.Set(_noticeInput, _model.inputFieldNotice);
        if (_model.inputFieldNoticeVisible && !_editorOpen && _noticeInput.Desktop != null)
        {
            // The editor opens with the present notice; the typing goes straight into it.
            _noticeInput.SetKeyboardFocus();
            _noticeInput.CursorPosition = _noticeInput.Text?.Length ?? 0;
        }
        _editorOpen = _model.inputFieldNoticeVisible;
        WidgetKit.Show(_changeNotice, _model.buttonChangeNoticeVisible && _model.textGuildNoticeVisible);
        WidgetKit.Set(_noticeLength, _model.textNoticeLength);
        WidgetKit.Colour(_noticeLength, _model.noticeTooLong ? Theme.Danger : Theme.Secondary);
        Interactable(_saveNotice, !_model.noticeTooLong, primary: true);

        WidgetKit.Show(_manageCard, _model.buttonMemberPanelOpenVisible || _model.newMemberRequestImageVisible);
        WidgetKit.Show(_manage, _model.buttonMemberPanelOpenVisible);
        WidgetKit.Set(WidgetKit.LabelOf(_manage), (_model.memberPanelVisible ? "\u25BE " : "\u25B8 ") + _context.T("guildPanelManage"));
        WidgetKit.Show(_appliedMarker, _model.newMemberRequestImageVisible);
        WidgetKit.Set(_appliedMarker, _model.textAppliedCount);
        WidgetKit.Set(_applicationsWaiting, _model.textApplicationsWaiting);
        WidgetKit.Show(_applicationsWaiting, _model.textApplicationsWaiting.Length > 0);
        WidgetKit.Show(_memberPanel, _model.memberPanelVisible);
        WidgetKit.Set(_applicantsEmpty, _model.textApplicantsEmpty);
        WidgetKit.Show(_applicantsEmpty, _model.textApplicantsEmpty.Length > 0);
        _applicantRows.Fit(_model.appliedMembersGrid.Count);
        foreach (var row in _applicantRows)
        {
            row.Sync(_context);
        }
        WidgetKit.Set(_inviteName, _model.inputFieldInvitePlayer);
        WidgetKit.SetHint(_inviteName, _context.T("guildPanelInviteName"));
        Interactable(_invite, _model.buttonInvitePlayerInteractable, primary: true);
    }

    /// <summary>Sets whether a button takes clicks and greys its label when it does not.</summary>
    internal static void Interactable(Button button, bool enabled, bool primary = false, Color? labelColour = null)
    {
        WidgetKit.Enable(button, enabled);
        WidgetKit.Colour(WidgetKit.LabelOf(button), !enabled ? Theme.Secondary : labelColour ?? (primary ? Theme.Background : Theme.Text));
    }

    /// <summary>A secondary button drawn darker than the card it sits on, so that it reads as a button.</summary>
    internal static Button OnCard(Button button)
    {
        button.Background = Theme.Brush(Theme.Panel);
        button.OverBackground = Theme.Brush(Color.Lerp(Theme.Panel, Color.White, 0.12f));
        button.PressedBackground = Theme.Brush(Color.Lerp(Theme.Panel, Color.Black, 0.3f));
        return button;
    }

    /// <summary>Shows a text from another player as plain text, cut to its place with an ellipsis and whole in the tooltip.</summary>
    internal static void SetCut(Label label, string text)
    {
        WidgetKit.Set(label, text);
        WidgetKit.SetTooltip(label, text);
    }

    /// <summary>A label for a player-given name, cut with an ellipsis.</summary>
    internal static Label NameLabel(WidgetKit kit)
    {
        var label = kit.Text();
        // A label cuts with an ellipsis only when it wraps into a box one line high.
        label.AutoEllipsisMethod = AutoEllipsisMethod.Character;
        label.Wrap = true;
        label.Height = kit.Theme.Body.LineHeight;
        label.HorizontalAlignment = HorizontalAlignment.Stretch;
        return label;
    }

    private VerticalStackPanel Section(string headingKey)
    {
        var card = _kit.Card(0);
        card.Width = null;
        card.Spacing = _kit.Theme.Px(8);
        card.Padding = new Thickness(_kit.Theme.Px(14));
        card.Widgets.Add(Caption(headingKey, Theme.Accent));
        return card;
    }

    private Label Caption(string key, Color? color = null)
    {
        var label = color is null ? _kit.Hint() : _kit.Figure(color: color);
        _captions.Add((label, key));
        return label;
    }

    private Button Labelled(Button button, string key)
    {
        _buttons.Add((button, key));
        return button;
    }

    private VerticalStackPanel FigureWithCaption(string key, Label figure)
    {
        var column = _kit.Column(0);
        column.VerticalAlignment = VerticalAlignment.Center;
        column.Widgets.Add(Caption(key));
        column.Widgets.Add(figure);
        return column;
    }

    // An input that takes the room left beside its button.
    private Grid InputLine(TextBox input, Button button)
    {
        var line = new Grid { ColumnSpacing = _kit.Theme.Px(8) };
        line.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        line.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        input.MinWidth = _kit.Theme.Px(120);
        input.HorizontalAlignment = HorizontalAlignment.Stretch;
        line.Widgets.Add(input);
        Grid.SetColumn(button, 1);
        line.Widgets.Add(button);
        return line;
    }

    /// <summary>A list line: the name takes the room left beside the buttons.</summary>
    internal static Grid Line(WidgetKit kit, Label name, params Button[] actions)
    {
        var line = new Grid { ColumnSpacing = kit.Theme.Px(6), Padding = new Thickness(0, kit.Theme.Px(2)) };
        line.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        line.Widgets.Add(name);
        for (int i = 0; i < actions.Length; i++)
        {
            line.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
            Grid.SetColumn(actions[i], i + 1);
            line.Widgets.Add(actions[i]);
        }
        return line;
    }

}
