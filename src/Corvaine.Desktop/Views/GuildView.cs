/*
 * Builds both faces of the guild panel once, then fills the one that applies from a UIGuild model
 * on each Sync. Typed text and clicks go straight to the model, and their results come back with
 * the next Sync. Sync first translates the registered captions and buttons, then fits the columns
 * to the panel's width, and last updates the visible half. Lists are evened out by Balance before
 * their rows are synced, because a row view finds its data by index. The nested row classes supply
 * the list lines, and TwoColumns does the side-by-side or stacked layout.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The guild panel: founding, invitations and search without a guild; the guild's figures, members, notice and applicants within one.</summary>
/// <remarks>
/// The two halves of each view sit side by side while the main area is wide enough and one above the other when it is not
/// (a small window or a large UI scale).
/// </remarks>
public sealed class GuildView : IPanelView
{
    private readonly WidgetKit kit;
    private readonly UiContext context;
    private readonly UIGuild model;
    private readonly Label title;
    private readonly Label hint;
    /// <summary>
    /// Filled by Caption, also when it is called through Section, FigureWithCaption or
    /// MemberRow.Header. Sync walks the list, so a change of language reaches the labels without
    /// further code.
    /// </summary>
    private readonly List<(Label label, string key)> captions = new();
    /// <summary>
    /// Filled by Labelled with buttons whose text depends on the language alone. The manage button
    /// and the buttons in rows depend on more, or come and go, and get their texts elsewhere.
    /// </summary>
    private readonly List<(Button button, string key)> buttons = new();
    private readonly Label applyFeedback;
    private readonly Label inviteFeedback;
    private readonly VerticalStackPanel body;

    // Without a guild.
    private readonly Widget noGuild;
    private readonly TwoColumns noGuildColumns;
    private readonly TextBox createName;
    private readonly Label createCondition;
    private readonly Label nameRule;
    private readonly VerticalStackPanel invitationList;
    private readonly Label invitationsEmpty;
    /// <summary>
    /// View i reads model.invitedGuildGrid[i]; the other row lists are tied to their model lists in
    /// the same way.
    /// </summary>
    private readonly List<InvitationRow> invitationRows = new();
    private readonly TextBox searchName;
    private readonly VerticalStackPanel foundList;
    private readonly Label foundEmpty;
    private readonly List<FoundGuildRow> foundRows = new();

    // Within a guild.
    private readonly Widget inGuild;
    private readonly TwoColumns guildColumns;
    private readonly Label guildName;
    private readonly Label guildMoney;
    private readonly Label guildCrimePoints;
    private readonly Label memberCount;
    private readonly VerticalStackPanel memberList;
    private readonly List<MemberRow> memberRows = new();
    private readonly Label notice;
    private readonly Button changeNotice;
    private readonly Widget noticeEditor;
    private readonly TextBox noticeInput;
    /// <summary>
    /// Whether the notice editor was visible at the last Sync, kept so that the moment of opening
    /// can be told from the time it stays open.
    /// </summary>
    private bool editorOpen;
    private readonly Label noticeLength;
    private readonly Button saveNotice;
    private readonly Widget manageCard;
    private readonly Button manage;
    private readonly Label appliedMarker;
    private readonly Label applicationsWaiting;
    private readonly Widget memberPanel;
    private readonly VerticalStackPanel applicantList;
    private readonly Label applicantsEmpty;
    private readonly List<ApplicantRow> applicantRows = new();
    private readonly TextBox inviteName;
    private readonly Button invite;

    /// <summary>A view of the guild panel's model.</summary>
    public GuildView(WidgetKit kit, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        // Has to be set before the first Section, Caption or InputLine call below, since those
        // helpers build their widgets from this field.
        this.kit = kit;
        this.context = context;
        model = new UIGuild(context);
        title = kit.Heading();
        hint = kit.Hint();
        // What was sent without an answer shows beside the control that sent it.
        applyFeedback = kit.Text(color: Theme.Gain);
        applyFeedback.Wrap = true;
        inviteFeedback = kit.Text(color: Theme.Gain);
        inviteFeedback.Wrap = true;

        // Without a guild: found one and answer invitations on the left, search and apply on the right.
        createName = kit.Input();
        createName.TextChangedByUser += (_, _) => model.CreateGuildInputField = createName.Text ?? "";
        createCondition = kit.Hint();
        nameRule = kit.Hint();
        var createCard = Section("guildPanelCreateHeading");
        // Labelled hands back the button it was given, so a button can be registered for
        // translation in the middle of the layout code.
        createCard.Widgets.Add(InputLine(createName, Labelled(kit.Button("", model.CreateGuild, primary: true), "guildPanelCreateButton")));
        createCard.Widgets.Add(createCondition);
        createCard.Widgets.Add(nameRule);
        invitationsEmpty = kit.Hint();
        invitationList = kit.Column(4);
        var invitationCard = Section("guildPanelInvitationsHeading");
        invitationCard.Widgets.Add(invitationsEmpty);
        invitationCard.Widgets.Add(invitationList);
        var left = kit.Column(12);
        left.Widgets.Add(createCard);
        left.Widgets.Add(invitationCard);

        searchName = kit.Input();
        searchName.TextChangedByUser += (_, _) => model.SearchGuildInputField = searchName.Text ?? "";
        foundEmpty = kit.Hint();
        foundList = kit.Column(4);
        var searchCard = Section("guildPanelSearchHeading");
        searchCard.Widgets.Add(InputLine(searchName, Labelled(OnCard(kit.Button("", model.SearchGuild)), "guildPanelSearchButton")));
        searchCard.Widgets.Add(foundEmpty);
        searchCard.Widgets.Add(foundList);
        searchCard.Widgets.Add(applyFeedback);
        noGuildColumns = new TwoColumns(kit, left, searchCard, wideFrom: 700, leftShare: 1);
        noGuild = noGuildColumns.Root;

        // Within a guild: the figures on top, the members on the left, the notice board and the applicants on the right.
        guildName = kit.Heading();
        guildName.TextColor = Theme.Accent;
        guildMoney = kit.Figure(color: Theme.Gain);
        guildCrimePoints = kit.Figure();
        memberCount = kit.Figure();
        var figures = kit.Row(24);
        figures.Widgets.Add(guildName);
        figures.Widgets.Add(FigureWithCaption("guildPanelMoney", guildMoney));
        figures.Widgets.Add(FigureWithCaption("guildPanelCrimePoints", guildCrimePoints));
        figures.Widgets.Add(FigureWithCaption("guildPanelMembers", memberCount));

        memberList = kit.Column(2);
        var membersCard = Section("guildPanelMembers");
        // Header receives Caption as a delegate, so the column captions land in the captions list
        // and are translated with the rest.
        membersCard.Widgets.Add(MemberRow.Header(kit, Caption));
        membersCard.Widgets.Add(memberList);

        notice = kit.Text();
        notice.Wrap = true;
        changeNotice = Labelled(OnCard(kit.Button("", model.ChangeGuildNotice)), "guildPanelChangeNotice");
        changeNotice.HorizontalAlignment = HorizontalAlignment.Left;
        noticeInput = kit.Input();
        noticeInput.TextChangedByUser += (_, _) => model.inputFieldNotice = noticeInput.Text ?? "";
        noticeLength = kit.Hint();
        saveNotice = Labelled(kit.Button("", model.SubmitGuildNotice, primary: true), "guildPanelSaveNotice");
        var noticeButtons = kit.Row(8);
        noticeButtons.Widgets.Add(saveNotice);
        noticeButtons.Widgets.Add(Labelled(OnCard(kit.Button("", model.CloseNoticeEditor)), "guildPanelCancel"));
        noticeButtons.Widgets.Add(noticeLength);
        var editor = kit.Column(6);
        editor.Widgets.Add(noticeInput);
        editor.Widgets.Add(noticeButtons);
        noticeEditor = editor;
        var noticeCard = Section("guildPanelNoticeHeading");
        noticeCard.Widgets.Add(notice);
        noticeCard.Widgets.Add(noticeEditor);
        noticeCard.Widgets.Add(changeNotice);

        // The visibility is read at the moment of the click, so the same button opens and closes
        // the member panel.
        manage = OnCard(kit.Button("", () => model.OpenMemberPanel(!model.memberPanelVisible)));
        appliedMarker = kit.Figure(color: Theme.Background);
        appliedMarker.Background = Theme.Brush(Theme.Accent);
        appliedMarker.Padding = new Thickness(kit.Theme.Px(8), kit.Theme.Px(2));
        var manageRow = kit.Row(8);
        manageRow.Widgets.Add(manage);
        manageRow.Widgets.Add(appliedMarker);
        applicationsWaiting = kit.Hint();
        applicationsWaiting.VerticalAlignment = VerticalAlignment.Center;
        manageRow.Widgets.Add(applicationsWaiting);
        applicantsEmpty = kit.Hint();
        applicantList = kit.Column(4);
        inviteName = kit.Input();
        inviteName.TextChangedByUser += (_, _) => model.inputFieldInvitePlayer = inviteName.Text ?? "";
        invite = Labelled(kit.Button("", model.InvitePlayer, primary: true), "guildPanelInviteButton");
        var managePanel = kit.Column(6);
        managePanel.Widgets.Add(Caption("guildPanelApplicantsHeading", Theme.Accent));
        managePanel.Widgets.Add(applicantsEmpty);
        managePanel.Widgets.Add(applicantList);
        managePanel.Widgets.Add(Caption("guildPanelInviteHeading", Theme.Accent));
        managePanel.Widgets.Add(InputLine(inviteName, invite));
        managePanel.Widgets.Add(inviteFeedback);
        memberPanel = managePanel;
        var right = kit.Column(12);
        right.Widgets.Add(noticeCard);
        var manageBox = kit.Card(0);
        // Clearing the width lets the surrounding column decide it instead of the card; Section
        // does the same.
        manageBox.Width = null;
        manageBox.Spacing = kit.Theme.Px(8);
        manageBox.Padding = new Thickness(kit.Theme.Px(14));
        manageBox.Widgets.Add(manageRow);
        manageBox.Widgets.Add(memberPanel);
        manageCard = manageBox;
        right.Widgets.Add(manageCard);
        // The member rows need room for a name beside their controls, so they stand alone on narrower panels.
        guildColumns = new TwoColumns(kit, membersCard, right, wideFrom: 960, leftShare: 3, rightShare: 2);
        var guildBody = kit.Column(12);
        guildBody.Widgets.Add(figures);
        guildBody.Widgets.Add(guildColumns.Root);
        inGuild = guildBody;

        body = kit.Column(12);
        body.Widgets.Add(noGuild);
        body.Widgets.Add(inGuild);
        // Both halves start hidden, so nothing half-filled shows before the first Sync has asked
        // the model which one applies.
        noGuild.Visible = false;
        inGuild.Visible = false;
        Root = kit.Frame(title, hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public IPanelModel Model => model;

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, context.T("menuGuild"));
        WidgetKit.Set(hint, context.T("hintGuild"));
        // The keys are looked up anew on each pass; nothing here remembers the language in use.
        foreach (var (label, key) in captions)
        {
            WidgetKit.Set(label, context.T(key));
        }
        foreach (var (button, key) in buttons)
        {
            WidgetKit.Set(WidgetKit.LabelOf(button), context.T(key));
        }
        FitBody();
        // Both labels carry the same feedback text. One sits in the search card and the other in
        // the member panel, so the player sees it in the half that is open.
        foreach (var feedback in new[] { applyFeedback, inviteFeedback })
        {
            WidgetKit.Set(feedback, model.textFeedback);
            WidgetKit.Show(feedback, model.textFeedback.Length > 0);
        }
        WidgetKit.Show(noGuild, model.noGuildPanelVisible);
        WidgetKit.Show(inGuild, model.guildPanelVisible);
        // A hidden half is skipped and keeps its old contents; it is brought up to date in the
        // same pass that shows it.
        if (model.noGuildPanelVisible)
        {
            SyncWithoutGuild();
        }
        if (model.guildPanelVisible)
        {
            SyncGuild();
        }
    }

    // The frame scrolls, so its body would take the width of its longest line; it is held to the panel's width instead,
    // less the frame's padding and the scroll bar.
    private void FitBody()
    {
        // The width is 0 until the panel has been laid out. The method then leaves things as they
        // are, and a later Sync does the fitting.
        int width = Root.ActualBounds.Width;
        if (width <= 0)
        {
            return;
        }
        // With Px leaving numbers unchanged, a panel 700 wide gives 700 - 36 - 16 = 648. One 220
        // wide would give 168 and is raised to the floor of 200.
        int fitted = Math.Max(kit.Theme.Px(200), width - kit.Theme.Px(36) - kit.Theme.Px(16));
        if (body.Width != fitted)
        {
            body.Width = fitted;
        }
        // Both column pairs are fitted, the hidden one too, so a half that becomes visible already
        // has its widths. Fit returns at once when the width is the one it had last time.
        noGuildColumns.Fit(fitted);
        guildColumns.Fit(fitted);
    }

    private void SyncWithoutGuild()
    {
        // The field is written from the model, so a value the model clears, for instance after a
        // request, also disappears from the screen.
        WidgetKit.Set(createName, model.CreateGuildInputField);
        createName.HintText = context.T("guildPanelCreateName");
        WidgetKit.Set(createCondition, model.textCreateCondition);
        WidgetKit.Set(nameRule, model.textNameRule);
        // The rule turns red only once something is typed that the server would refuse.
        WidgetKit.Colour(nameRule, model.CreateGuildInputField.Length > 0 && !model.createNameValid ? Theme.Danger : Theme.Secondary);
        WidgetKit.Set(invitationsEmpty, model.textInvitationsEmpty);
        // An empty text doubles as the signal to hide the label, so the model needs no separate
        // flag for it.
        WidgetKit.Show(invitationsEmpty, model.textInvitationsEmpty.Length > 0);
        // Balance has to come before the loop. A row view left over from a longer list would ask
        // for an index that is gone and throw.
        Balance(invitationRows, invitationList, model.invitedGuildGrid.Count, i => new InvitationRow(kit, model.invitedGuildGrid, i));
        foreach (var row in invitationRows)
        {
            row.Sync(context);
        }
        WidgetKit.Set(searchName, model.SearchGuildInputField);
        searchName.HintText = context.T("guildPanelSearchName");
        WidgetKit.Set(foundEmpty, model.textSearchEmpty);
        WidgetKit.Show(foundEmpty, model.textSearchEmpty.Length > 0);
        Balance(foundRows, foundList, model.guildListGrid.Count, i => new FoundGuildRow(kit, model.guildListGrid, i));
        foreach (var row in foundRows)
        {
            row.Sync(context);
        }
    }

    private void SyncGuild()
    {
        // The guild's name goes through SetCut so that its full text is also in the tooltip.
        SetCut(guildName, model.textGuildName);
        WidgetKit.Set(guildMoney, model.textGuildMoney);
        WidgetKit.Set(guildCrimePoints, model.textGuildCrimePoints);
        WidgetKit.Set(memberCount, model.textGuildMemberCount);
        Balance(memberRows, memberList, model.guildMembersGrid.Count, i => new MemberRow(kit, model.guildMembersGrid, i));
        foreach (var row in memberRows)
        {
            row.Sync(context);
        }

        WidgetKit.Set(notice, model.textGuildNoticeShown);
        // The colour follows the stored notice while the label shows textGuildNoticeShown, so
        // whatever is displayed when there is no notice appears in the quieter colour.
        WidgetKit.Colour(notice, model.textGuildNotice.Length > 0 ? Theme.Text : Theme.Secondary);
        WidgetKit.Show(notice, model.textGuildNoticeVisible);
        WidgetKit.Show(noticeEditor, model.inputFieldNoticeVisible);
        WidgetKit.Set(noticeInput, model.inputFieldNotice);
        // Holds for the pass in which the editor opens. Without the editorOpen check each Sync
        // would pull the focus back and send the cursor to the end while the player types.
        if (model.inputFieldNoticeVisible && !editorOpen && noticeInput.Desktop != null)
        {
            // The editor opens with the present notice; the typing goes straight into it.
            noticeInput.SetKeyboardFocus();
            noticeInput.CursorPosition = noticeInput.Text?.Length ?? 0;
        }
        // Recorded after the check above; recorded before it, the check could not succeed.
        editorOpen = model.inputFieldNoticeVisible;
        // The change button needs both the permission flag and the visible notice, so it goes away
        // whenever the notice text does.
        WidgetKit.Show(changeNotice, model.buttonChangeNoticeVisible && model.textGuildNoticeVisible);
        WidgetKit.Set(noticeLength, model.textNoticeLength);
        WidgetKit.Colour(noticeLength, model.noticeTooLong ? Theme.Danger : Theme.Secondary);
        // The save button is disabled by the same flag that turns the length text red.
        Interactable(saveNotice, !model.noticeTooLong, primary: true);

        // The card stays while either of its parts has something to show: the applications marker
        // can appear even when the manage button is hidden.
        WidgetKit.Show(manageCard, model.buttonMemberPanelOpenVisible || model.newMemberRequestImageVisible);
        WidgetKit.Show(manage, model.buttonMemberPanelOpenVisible);
        // The arrow points down while the member panel is open and to the right while it is
        // closed. The text depends on that state, so it is put together here and not through the
        // buttons list.
        WidgetKit.Set(WidgetKit.LabelOf(manage), (model.memberPanelVisible ? "\u25BE " : "\u25B8 ") + context.T("guildPanelManage"));
        WidgetKit.Show(appliedMarker, model.newMemberRequestImageVisible);
        WidgetKit.Set(appliedMarker, model.textAppliedCount);
        WidgetKit.Set(applicationsWaiting, model.textApplicationsWaiting);
        WidgetKit.Show(applicationsWaiting, model.textApplicationsWaiting.Length > 0);
        WidgetKit.Show(memberPanel, model.memberPanelVisible);
        WidgetKit.Set(applicantsEmpty, model.textApplicantsEmpty);
        WidgetKit.Show(applicantsEmpty, model.textApplicantsEmpty.Length > 0);
        Balance(applicantRows, applicantList, model.appliedMembersGrid.Count, i => new ApplicantRow(kit, model.appliedMembersGrid, i));
        foreach (var row in applicantRows)
        {
            row.Sync(context);
        }
        WidgetKit.Set(inviteName, model.inputFieldInvitePlayer);
        inviteName.HintText = context.T("guildPanelInviteName");
        // Passing primary again keeps the dark label on the accent button; without it the label
        // would turn to the normal text colour when enabled.
        Interactable(invite, model.buttonInvitePlayerInteractable, primary: true);
    }

    // Keeps one row view per model row: new rows go to the end, surplus rows leave from the end.
    private static void Balance<T>(List<T> rows, VerticalStackPanel parent, int count, Func<int, T> create) where T : IRowView
    {
        while (rows.Count < count)
        {
            // The count before adding is the index of the new row: growing from 2 to 4 creates the
            // views for 2 and 3.
            var row = create(rows.Count);
            rows.Add(row);
            parent.Widgets.Add(row.Root);
        }
        // Taking from the end leaves the views 0 to count - 1, whose indexes are still right.
        // Removing from the middle would leave later views pointing one entry too far.
        while (rows.Count > count)
        {
            parent.Widgets.Remove(rows[^1].Root);
            rows.RemoveAt(rows.Count - 1);
        }
    }

    /// <summary>Sets whether a button takes clicks and greys its label when it does not.</summary>
    internal static void Interactable(Button button, bool enabled, bool primary = false, Color? labelColour = null)
    {
        WidgetKit.Enable(button, enabled);
        // Disabled comes first, then an explicit colour, then the default for the kind of button.
        // The kick button is therefore red while it can be used and grey while it cannot, despite
        // its labelColour.
        WidgetKit.Colour(WidgetKit.LabelOf(button), !enabled ? Theme.Secondary : labelColour ?? (primary ? Theme.Background : Theme.Text));
    }

    /// <summary>A secondary button drawn darker than the card it sits on, so that it reads as a button.</summary>
    internal static Button OnCard(Button button)
    {
        // Hovering moves the colour 12 percent towards white and pressing moves it 30 percent
        // towards black, both starting from the resting colour, so the three states stay related
        // if the theme changes.
        button.Background = Theme.Brush(Theme.Panel);
        button.OverBackground = Theme.Brush(Color.Lerp(Theme.Panel, Color.White, 0.12f));
        button.PressedBackground = Theme.Brush(Color.Lerp(Theme.Panel, Color.Black, 0.3f));
        return button;
    }

    /// <summary>Shows a text from another player as plain text, cut to its place with an ellipsis and whole in the tooltip.</summary>
    internal static void SetCut(Label label, string text)
    {
        // Writes the two texts and nothing else. The ellipsis comes from how the label itself was
        // set up, as in NameLabel.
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

    /// <summary>
    /// Starts a card with its translated heading on top; the caller adds the contents below it. The
    /// heading is registered through Caption, so no reference to it has to be kept.
    /// </summary>
    private VerticalStackPanel Section(string headingKey)
    {
        var card = kit.Card(0);
        card.Width = null;
        card.Spacing = kit.Theme.Px(8);
        card.Padding = new Thickness(kit.Theme.Px(14));
        card.Widgets.Add(Caption(headingKey, Theme.Accent));
        return card;
    }

    /// <summary>
    /// Without a colour the label is a hint, with one it is a figure in that colour. It stays in
    /// the list for the life of the view, so this is meant for widgets built once; calling it for
    /// list rows would make the list grow with them.
    /// </summary>
    private Label Caption(string key, Color? color = null)
    {
        var label = color is null ? kit.Hint() : kit.Figure(color: color);
        captions.Add((label, key));
        return label;
    }

    /// <summary>
    /// Registers the button and returns the same instance. Like Caption it has no way to
    /// unregister, which is why the row classes set their button texts themselves.
    /// </summary>
    private Button Labelled(Button button, string key)
    {
        buttons.Add((button, key));
        return button;
    }

    /// <summary>
    /// Puts the caption above the figure without a gap. The caller keeps the figure label and
    /// updates it in SyncGuild.
    /// </summary>
    private VerticalStackPanel FigureWithCaption(string key, Label figure)
    {
        var column = kit.Column(0);
        column.VerticalAlignment = VerticalAlignment.Center;
        column.Widgets.Add(Caption(key));
        column.Widgets.Add(figure);
        return column;
    }

    // An input that takes the room left beside its button.
    private Grid InputLine(TextBox input, Button button)
    {
        var line = new Grid { ColumnSpacing = kit.Theme.Px(8) };
        line.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        line.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        // The minimum keeps the field usable when a long translation widens the button beside it.
        input.MinWidth = kit.Theme.Px(120);
        input.HorizontalAlignment = HorizontalAlignment.Stretch;
        line.Widgets.Add(input);
        Grid.SetColumn(button, 1);
        line.Widgets.Add(button);
        return line;
    }

    /// <summary>A row view of a list.</summary>
    internal interface IRowView
    {
        Widget Root { get; }
    }

    // Two columns side by side, or one above the other when the panel is narrower than both need. The columns get their
    // widths in pixels: a wrapped text would otherwise claim its whole length and starve the other column.
    private sealed class TwoColumns
    {
        private readonly Widget left;
        private readonly Widget right;
        private readonly Grid grid;
        private readonly int wideFrom;
        private readonly int spacing;
        private readonly int leftShare;
        private readonly int rightShare;
        /// <summary>
        /// No real width is negative, so the first Fit gets past the comparison and builds the
        /// grid.
        /// </summary>
        private int fittedTo = -1;

        public TwoColumns(WidgetKit kit, Widget left, Widget right, int wideFrom, int leftShare, int rightShare = 1)
        {
            this.left = left;
            this.right = right;
            this.leftShare = leftShare;
            this.rightShare = rightShare;
            // The threshold is scaled like the rest of the layout, so a larger UI scale switches
            // to the stacked form at a greater pixel width.
            this.wideFrom = kit.Theme.Px(wideFrom);
            spacing = kit.Theme.Px(12);
            grid = new Grid { ColumnSpacing = spacing, RowSpacing = spacing };
            left.VerticalAlignment = VerticalAlignment.Top;
            right.VerticalAlignment = VerticalAlignment.Top;
            grid.Widgets.Add(left);
            grid.Widgets.Add(right);
        }

        public Grid Root => grid;

        public void Fit(int width)
        {
            // The layout depends on nothing but the width once the object is built, so an equal
            // width means there is nothing to redo.
            if (width == fittedTo)
            {
                return;
            }
            fittedTo = width;
            // Both lists are rebuilt from scratch, because the number of columns and rows differs
            // between the two forms. Of the two widgets only the right one moves; the left one
            // stays in the first cell.
            grid.ColumnsProportions.Clear();
            grid.RowsProportions.Clear();
            grid.RowsProportions.Add(new Proportion(ProportionType.Auto));
            if (width >= wideFrom)
            {
                // Multiplied before dividing, since the integer quotient of the shares alone would
                // be 0. Width 960 with a gap of 12 and shares 3 to 2 gives 948 * 3 / 5 = 568.
                int leftWidth = (width - spacing) * leftShare / (leftShare + rightShare);
                grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, leftWidth));
                // The right column gets the remainder and not its own quotient, so rounding loses
                // no pixel: 960 - 12 - 568 = 380, and the parts add up to 960 again.
                grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, width - spacing - leftWidth));
                Grid.SetColumn(right, 1);
                Grid.SetRow(right, 0);
            }
            else
            {
                // Stacked, each widget gets the full width, and the right one drops to a second
                // row that is as high as its contents.
                grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, width));
                grid.RowsProportions.Add(new Proportion(ProportionType.Auto));
                Grid.SetColumn(right, 0);
                Grid.SetRow(right, 1);
            }
        }
    }

    /// <summary>
    /// One invitation with its two answers. The row holds the list and an index, not the entry
    /// itself, so entries may be replaced or moved between two Syncs and the row shows and acts on
    /// whatever then stands at its place.
    /// </summary>
    private sealed class InvitationRow : IRowView
    {
        private readonly Label name;
        private readonly Button accept;
        private readonly Button reject;
        private readonly Func<UIInvitedGuildSlot> slot;

        public InvitationRow(WidgetKit kit, List<UIInvitedGuildSlot> rows, int index)
        {
            name = NameLabel(kit);
            // The entry is looked up when the button is clicked, not when the row is built. The
            // row follows the list object it was given; a new list put in the model's place would
            // not reach it.
            accept = kit.Button("", () => rows[index].AcceptGuildRequest(), primary: true);
            reject = OnCard(kit.Button("", () => rows[index].RejectGuildRequest()));
            Root = Line(kit, name, accept, reject);
            slot = () => rows[index];
        }

        public Widget Root { get; }

        public void Sync(UiContext context)
        {
            SetCut(name, slot().textGuildName);
            WidgetKit.Set(WidgetKit.LabelOf(accept), context.T("guildPanelAccept"));
            WidgetKit.Set(WidgetKit.LabelOf(reject), context.T("guildPanelReject"));
        }
    }

    /// <summary>
    /// One search result with its apply button. It is tied to its entry by index like
    /// InvitationRow, but the button also reflects whether an application has been made.
    /// </summary>
    private sealed class FoundGuildRow : IRowView
    {
        private readonly Label name;
        private readonly Button apply;
        private readonly Func<UIGuildListSlot> slot;

        public FoundGuildRow(WidgetKit kit, List<UIGuildListSlot> rows, int index)
        {
            name = NameLabel(kit);
            apply = kit.Button("", () => rows[index].ApplyforGuild(), primary: true);
            Root = Line(kit, name, apply);
            slot = () => rows[index];
        }

        public Widget Root { get; }

        public void Sync(UiContext context)
        {
            // Read once, so the name, the caption and the state of the button come from the same
            // entry.
            var row = slot();
            SetCut(name, row.textGuildName);
            // After applying, the caption changes and the button is disabled together, both from
            // the applied flag, so the row itself tells the player that the request was made.
            WidgetKit.Set(WidgetKit.LabelOf(apply), context.T(row.applied ? "guildPanelApplied" : "guildPanelApply"));
            Interactable(apply, !row.applied, primary: true);
        }
    }

    /// <summary>
    /// One applicant with accept and reject, bound by index in the same way. SyncGuild creates and
    /// updates these rows even while the member panel is closed, so it opens with current entries.
    /// </summary>
    private sealed class ApplicantRow : IRowView
    {
        private readonly Label name;
        private readonly Button accept;
        private readonly Button reject;
        private readonly Func<UIAppliedGuildMember> slot;

        public ApplicantRow(WidgetKit kit, List<UIAppliedGuildMember> rows, int index)
        {
            name = NameLabel(kit);
            accept = kit.Button("", () => rows[index].AcceptApplyRequest(), primary: true);
            reject = OnCard(kit.Button("", () => rows[index].RejectApplyRequest()));
            Root = Line(kit, name, accept, reject);
            slot = () => rows[index];
        }

        public Widget Root { get; }

        public void Sync(UiContext context)
        {
            SetCut(name, slot().memberName);
            WidgetKit.Set(WidgetKit.LabelOf(accept), context.T("guildPanelAccept"));
            WidgetKit.Set(WidgetKit.LabelOf(reject), context.T("guildPanelReject"));
        }
    }

    /// <summary>A list line: the name takes the room left beside the buttons.</summary>
    internal static Grid Line(WidgetKit kit, Label name, params Button[] actions)
    {
        var line = new Grid { ColumnSpacing = kit.Theme.Px(6), Padding = new Thickness(0, kit.Theme.Px(2)) };
        line.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        line.Widgets.Add(name);
        // Column 0 belongs to the name, so action i goes to column i + 1. Two buttons give the
        // columns Fill, Auto, Auto, with accept in 1 and reject in 2.
        for (int i = 0; i < actions.Length; i++)
        {
            line.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
            Grid.SetColumn(actions[i], i + 1);
            line.Widgets.Add(actions[i]);
        }
        return line;
    }

    /// <summary>
    /// One guild member: online dot, name, rank between its two arrows, points and an action. The
    /// model decides which controls show and which can be used; the row just carries its flags
    /// over. Header and rows are laid out by the same Columns method, which keeps the captions
    /// above their values.
    /// </summary>
    private sealed class MemberRow : IRowView
    {
        private static readonly Color Offline = new(0x5a, 0x5f, 0x68);
        private readonly Label online;
        private readonly Label name;
        private readonly Button demote;
        private readonly Label rank;
        private readonly Button promote;
        private readonly Label points;
        private readonly Button kick;
        private readonly Button leave;
        private readonly Button terminate;
        private readonly Func<UIGuildMember> slot;

        public MemberRow(WidgetKit kit, List<UIGuildMember> rows, int index)
        {
            slot = () => rows[index];
            // The dot keeps its glyph; Sync tells online from offline by its colour and tooltip.
            online = kit.Text("\u25CF");
            name = NameLabel(kit);
            demote = OnCard(Arrow(kit, "\u25BC", () => rows[index].Demote()));
            rank = kit.Text();
            rank.HorizontalAlignment = HorizontalAlignment.Center;
            promote = OnCard(Arrow(kit, "\u25B2", () => rows[index].Promote()));
            points = kit.Figure();
            points.HorizontalAlignment = HorizontalAlignment.Right;
            kick = Small(kit, () => rows[index].Kick());
            leave = Small(kit, () => rows[index].Leave());
            terminate = Small(kit, () => rows[index].Terminate());
            // The three buttons lie on top of one another in a single cell, and the visibility
            // flags pick the one to see. The fixed width keeps the columns to the left in line
            // from row to row, whichever button shows and even when none does.
            var action = new Panel { Width = ActionWidth(kit) };
            action.Widgets.Add(kick);
            action.Widgets.Add(leave);
            action.Widgets.Add(terminate);
            Root = Columns(kit, online, name, demote, rank, promote, points, action);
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
            // The captions need the same seven cells as a row, so empty widgets stand in for the
            // dot, the arrows and the action. The last panel carries the action width, because its
            // column is Auto and would otherwise shrink and let the captions slide to the right of
            // their values.
            var header = Columns(kit, new Label { Text = "" }, caption("guildPanelColumnName", null), new Panel(), rank, new Panel(), points, new Panel { Width = ActionWidth(kit) });
            header.Background = null;
            return header;
        }

        public void Sync(UiContext context)
        {
            var row = slot();
            WidgetKit.Colour(online, row.imageOnline ? Theme.Gain : Offline);
            string state = context.T(row.imageOnline ? "guildPanelOnline" : "guildPanelOffline");
            // The tooltip is assigned only when the text differs, as SetTip does for the arrows.
            if (!string.Equals(online.Tooltip, state, StringComparison.Ordinal))
            {
                online.Tooltip = state;
            }
            SetCut(name, row.textGuildMemberName);
            // The player's own row stands out by the accent colour of its name.
            WidgetKit.Colour(name, row.ownRow ? Theme.Accent : Theme.Text);
            WidgetKit.Set(rank, row.textGuildMemberRank);
            WidgetKit.Set(points, row.textCrimePoints);
            // The arrows are disabled but stay in place when they do not apply, so the rank keeps
            // its position between them.
            Interactable(promote, row.buttonPromoteInteractable);
            Interactable(demote, row.buttonDemoteInteractable);
            SetTip(promote, context.T("guildPanelPromote"));
            SetTip(demote, context.T("guildPanelDemote"));
            WidgetKit.Show(kick, row.buttonKickVisible);
            // Kick and terminate are marked with the danger colour, which Interactable uses only
            // while the button is enabled; leave keeps the normal text colour.
            Interactable(kick, row.buttonKickInteractable, labelColour: Theme.Danger);
            WidgetKit.Show(leave, row.buttonLeaveVisible);
            Interactable(leave, row.buttonLeaveInteractable);
            WidgetKit.Show(terminate, row.buttonTerminateVisible);
            Interactable(terminate, row.buttonTerminateInteractable, labelColour: Theme.Danger);
            WidgetKit.Set(WidgetKit.LabelOf(kick), context.T("guildPanelKick"));
            WidgetKit.Set(WidgetKit.LabelOf(leave), context.T("guildPanelLeave"));
            WidgetKit.Set(WidgetKit.LabelOf(terminate), context.T("guildPanelTerminate"));
        }

        /// <summary>
        /// Shared by Header and the rows; two different values would put the captions out of line.
        /// </summary>
        private static int ActionWidth(WidgetKit kit) => kit.Theme.Px(124);

        /// <summary>
        /// With Px leaving numbers unchanged, the fixed parts take 16 + 30 + 66 + 30 + 72 + 124 =
        /// 338, the six gaps 36 and the side padding 12. The name gets what is left beyond those
        /// 386 pixels, which is why this list needs a wide column.
        /// </summary>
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
            // The order has to match the proportions added above, since a cell's index becomes its
            // column. A new column therefore needs an entry in both places, and one more cell in
            // Header and in the row.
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
            // Equal to the width of the arrow columns in Columns; a larger minimum would not fit
            // its column.
            button.MinWidth = kit.Theme.Px(30);
            button.Padding = new Thickness(kit.Theme.Px(4));
            WidgetKit.LabelOf(button).Font = kit.Theme.Small;
            return button;
        }

        private static Button Small(WidgetKit kit, Action click)
        {
            var button = OnCard(kit.Button("", click));
            button.Padding = new Thickness(kit.Theme.Px(8), kit.Theme.Px(4));
            // With no minimum width and stretched, the button takes the width of the action cell,
            // so kick, leave and terminate come out equally wide whatever their translated texts.
            button.MinWidth = 0;
            button.HorizontalAlignment = HorizontalAlignment.Stretch;
            return button;
        }

        /// <summary>
        /// Sync runs over each row again and again, so an unchanged tip is left alone.
        /// </summary>
        private static void SetTip(Widget widget, string tip)
        {
            if (!string.Equals(widget.Tooltip, tip, StringComparison.Ordinal))
            {
                widget.Tooltip = tip;
            }
        }
    }
}
