using Corvaine.Game.Guilds;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The guild panel: founding, searching, invitations and applications for a player without a guild; the guild itself for a member.</summary>
/// <remarks>
/// Every frame it redraws from the mirror's copy of the guild. Which controls it offers comes from the guild's permission
/// rules, the same functions the server applies to each request; the server stays the judge and answers only with the
/// new guild record, the invitation list or the search result.
/// </remarks>
public sealed class UIGuild(UiContext context) : IPanelModel
{
    private readonly HashSet<string> _appliedTo = new(StringComparer.Ordinal);
    private string? _shownGuild;
    // The last message of what was sent unanswered: its term and the name it names, put into words each frame in the
    // language of the moment.
    private (string key, string name)? _feedback;
    private Player? _shownMirror;

    /// <summary>Whether the member view is shown (the player is in a guild).</summary>
    public bool guildPanelVisible;

    /// <summary>Whether the view for a player without a guild is shown.</summary>
    public bool noGuildPanelVisible;

    /// <summary>The name typed for a new guild.</summary>
    public string CreateGuildInputField = "";

    /// <summary>The name typed to search for; empty lists every guild.</summary>
    public string SearchGuildInputField = "";

    /// <summary>The rows of the last search result.</summary>
    public readonly List<UIGuildListSlot> guildListGrid = new();

    /// <summary>The rows of the pending invitations.</summary>
    public readonly List<UIInvitedGuildSlot> invitedGuildGrid = new();

    /// <summary>The price of founding a guild, in decimal.</summary>
    public string textGuildCreationPrice = "";

    /// <summary>What founding costs and needs.</summary>
    public string textCreateCondition = "";

    /// <summary>Whether the typed name is one the server takes as a guild name; the rule under the field turns red when not.</summary>
    public bool createNameValid;

    /// <summary>The rule a guild name follows.</summary>
    public string textNameRule = "";

    /// <summary>What the search list says while it is empty: search first, or nothing found; empty while it has rows.</summary>
    public string textSearchEmpty = "";

    /// <summary>What the invitation list says while it is empty; empty while it has rows.</summary>
    public string textInvitationsEmpty = "";

    /// <summary>Whether a search was sent since the panel was built, so an empty result can say that nothing was found.</summary>
    public bool searched;

    /// <summary>The guild's name.</summary>
    public string textGuildName = "";

    /// <summary>The guild's notice.</summary>
    public string textGuildNotice = "";

    /// <summary>The guild's money in decimal.</summary>
    public string textGuildMoney = "";

    /// <summary>The guild's crime points in decimal.</summary>
    public string textGuildCrimePoints = "";

    /// <summary>The number of members and the capacity, as "members/capacity".</summary>
    public string textGuildMemberCount = "";

    /// <summary>The member rows, in the guild's order.</summary>
    public readonly List<UIGuildMember> guildMembersGrid = new();

    /// <summary>The notice being edited.</summary>
    public string inputFieldNotice = "";

    /// <summary>Whether the notice editor is shown in place of the notice.</summary>
    public bool inputFieldNoticeVisible;

    /// <summary>The notice as shown: the notice, or a line saying there is none.</summary>
    public string textGuildNoticeShown = "";

    /// <summary>Whether the notice is shown.</summary>
    public bool textGuildNoticeVisible = true;

    /// <summary>The edited notice's length and the longest the server keeps, as "length/maximum".</summary>
    public string textNoticeLength = "";

    /// <summary>Whether the edited notice is longer than the server keeps; the server would drop it, so it is not sent.</summary>
    public bool noticeTooLong;

    /// <summary>Whether the change-notice button is shown.</summary>
    public bool buttonChangeNoticeVisible;

    /// <summary>Whether the member panel (applicants and invitation) is shown.</summary>
    public bool memberPanelVisible;

    /// <summary>Whether the button that opens the member panel is shown.</summary>
    public bool buttonMemberPanelOpenVisible;

    /// <summary>The rows of the players who applied.</summary>
    public readonly List<UIAppliedGuildMember> appliedMembersGrid = new();

    /// <summary>The character name typed to invite.</summary>
    public string inputFieldInvitePlayer = "";

    /// <summary>Whether the invite button takes clicks: a name is typed and the player may invite it.</summary>
    public bool buttonInvitePlayerInteractable;

    /// <summary>The marker of pending applications.</summary>
    public bool newMemberRequestImageVisible;

    /// <summary>The number of pending applications, shown in the marker.</summary>
    public string textAppliedCount = "";

    /// <summary>Beside the marker for a player who cannot open the applicant list: how many applications wait; empty otherwise.</summary>
    public string textApplicationsWaiting = "";

    /// <summary>What the applicant list says while it is empty; empty while it has rows.</summary>
    public string textApplicantsEmpty = "";

    /// <summary>What the panel last sent that the server does not answer (an invitation, an application), for the player to see.</summary>
    public string textFeedback = "";

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        if (!ReferenceEquals(mirror, _shownMirror))
        {
            // A new login, perhaps of another account, keeps nothing the last one typed, searched or applied for.
            _shownMirror = mirror;
            _shownGuild = null;
            CreateGuildInputField = "";
            SearchGuildInputField = "";
            inputFieldInvitePlayer = "";
            inputFieldNotice = "";
            searched = false;
            _appliedTo.Clear();
            ResetViews();
        }
        var guild = mirror.guild ?? Guild.Empty;
        string? name = string.IsNullOrEmpty(guild.name) ? null : guild.name;
        if (!string.Equals(name, _shownGuild, StringComparison.Ordinal))
        {
            // Joining, leaving or being kicked starts the other view afresh: no half-edited notice or stale message.
            _shownGuild = name;
            ResetViews();
        }
        if (name == null)
        {
            UpdateWithoutGuild(mirror);
        }
        else
        {
            UpdateGuild(mirror, guild);
        }
        textFeedback = _feedback is { } said ? context.T(said.key).Replace("{name}", said.name, StringComparison.Ordinal) : "";
    }

    private void ResetViews()
    {
        inputFieldNoticeVisible = false;
        textGuildNoticeVisible = true;
        memberPanelVisible = false;
        _feedback = null;
        textFeedback = "";
    }

    private void UpdateWithoutGuild(Player mirror)
    {
        var invited = mirror.invitedGuilds ?? new List<string>();
        UIUtils.BalancePrefabs(invitedGuildGrid, invited.Count, () => new UIInvitedGuildSlot(context));
        for (int i = 0; i < invited.Count; i++)
        {
            invitedGuildGrid[i].textGuildName = invited[i] ?? "";
        }
        var found = mirror.guildListForApply ?? new List<string>();
        UIUtils.BalancePrefabs(guildListGrid, found.Count, () => new UIGuildListSlot(context, this));
        for (int i = 0; i < found.Count; i++)
        {
            var row = guildListGrid[i];
            row.textGuildName = found[i] ?? "";
            row.applied = _appliedTo.Contains(row.textGuildName);
        }
        var tuning = context.gameManager;
        textInvitationsEmpty = invited.Count == 0 ? context.T("guildPanelNoInvitations") : "";
        textSearchEmpty = found.Count > 0 ? "" : context.T(searched ? "guildPanelSearchNone" : "guildPanelSearchFirst");
        textGuildCreationPrice = FigureText.Grouped(context, tuning.GuildCreationPrice);
        textCreateCondition = context.T("guildPanelCreatePrice").Replace("{price}", textGuildCreationPrice, StringComparison.Ordinal);
        createNameValid = Guild.IsValidGuildName(CreateGuildInputField, tuning);
        textNameRule = context.T("guildPanelNameRule").Replace("{max}", FigureText.Grouped(context, tuning.GuildNameMaxLength), StringComparison.Ordinal);
        guildPanelVisible = false;
        noGuildPanelVisible = true;
    }

    private void UpdateGuild(Player mirror, Guild guild)
    {
        var tuning = context.gameManager;
        string own = mirror.charName;
        textGuildName = guild.name ?? "";
        textGuildNotice = guild.notice ?? "";
        textGuildNoticeShown = textGuildNotice.Length > 0 ? textGuildNotice : context.T("guildPanelNoticeEmpty");
        textGuildMoney = FigureText.Grouped(context, guild.money);
        textGuildCrimePoints = FigureText.Grouped(context, guild.crimePoints);
        var members = guild.members ?? new List<GuildMember>();
        textGuildMemberCount = FigureText.Grouped(context, members.Count) + "/" + FigureText.Grouped(context, tuning.GuildCapacity);
        UIUtils.BalancePrefabs(guildMembersGrid, members.Count, () => new UIGuildMember(context));
        for (int i = 0; i < members.Count; i++)
        {
            guildMembersGrid[i].Show(members[i] ?? new GuildMember());
            guildMembersGrid[i].Update();
        }
        var applied = guild.appliedPlayers ?? new List<string>();
        UIUtils.BalancePrefabs(appliedMembersGrid, applied.Count, () => new UIAppliedGuildMember(context));
        for (int i = 0; i < applied.Count; i++)
        {
            appliedMembersGrid[i].memberName = applied[i] ?? "";
        }
        newMemberRequestImageVisible = applied.Count > 0;
        textAppliedCount = FigureText.Grouped(context, applied.Count);
        textApplicantsEmpty = applied.Count == 0 ? context.T("guildPanelNoApplicants") : "";
        bool canNotify = guild.CanNotify(own, tuning);
        buttonChangeNoticeVisible = canNotify;
        buttonMemberPanelOpenVisible = canNotify;
        textApplicationsWaiting = canNotify || applied.Count == 0 ? ""
            : context.T("guildPanelApplicationsWaiting").Replace("{count}", textAppliedCount, StringComparison.Ordinal);
        if (!canNotify)
        {
            // A demoted player loses the editor and the member panel with the buttons that open them.
            inputFieldNoticeVisible = false;
            textGuildNoticeVisible = true;
            memberPanelVisible = false;
        }
        textNoticeLength = FigureText.Grouped(context, inputFieldNotice.Length) + "/" + FigureText.Grouped(context, tuning.GuildNoticeMaxLength);
        noticeTooLong = inputFieldNotice.Length > tuning.GuildNoticeMaxLength;
        buttonInvitePlayerInteractable = inputFieldInvitePlayer.Length > 0 && guild.CanInvite(own, inputFieldInvitePlayer, tuning);
        guildPanelVisible = true;
        noGuildPanelVisible = false;
    }

    /// <summary>Founds a guild of the typed name, once the player has the money and a VIP level; else says which is missing.</summary>
    /// <remarks>The name itself is the server's to judge; a refused name changes nothing.</remarks>
    public void CreateGuild()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        var popup = context.popup;
        if (mirror.money < context.gameManager.GuildCreationPrice)
        {
            popup.ShowInfo(context.T("Info"), context.T("Notenoughtmoney"), "OK", popup.Hide);
        }
        else if (mirror.vip.hash == 0)
        {
            popup.ShowInfo(context.T("Info"), context.T("NeedtohaveVIP"), "OK", popup.Hide);
        }
        else
        {
            string guildName = CreateGuildInputField;
            context.Send((client, _) => client.CreateGuildRequest(guildName));
        }
    }

    /// <summary>Searches for the typed guild name; the empty text lists every guild.</summary>
    public void SearchGuild()
    {
        string guildName = SearchGuildInputField;
        context.Send((client, _) =>
        {
            client.GetGuildNamesForApplyRequest(guildName);
            searched = true;
        });
    }

    /// <summary>Opens the notice editor with the present notice, for a player who may change it.</summary>
    public void ChangeGuildNotice()
    {
        if (context.Mirror is not { } mirror || !(mirror.guild ?? Guild.Empty).CanNotify(mirror.charName, context.gameManager))
        {
            return;
        }
        inputFieldNotice = mirror.guild?.notice ?? "";
        textGuildNoticeVisible = false;
        inputFieldNoticeVisible = true;
    }

    /// <summary>Sends the edited notice and closes the editor; the new notice shows when the guild record comes back.</summary>
    public void SubmitGuildNotice()
    {
        if (noticeTooLong)
        {
            return;
        }
        string notice = inputFieldNotice;
        context.Send((client, _) => client.SetGuildNoticeRequest(notice));
        CloseNoticeEditor();
    }

    /// <summary>Closes the notice editor without sending.</summary>
    public void CloseNoticeEditor()
    {
        inputFieldNoticeVisible = false;
        textGuildNoticeVisible = true;
    }

    /// <summary>Shows or hides the member panel.</summary>
    public void OpenMemberPanel(bool open) => memberPanelVisible = open;

    /// <summary>Invites the typed character name, when the player may invite it.</summary>
    public void InvitePlayer()
    {
        if (!buttonInvitePlayerInteractable)
        {
            return;
        }
        string name = inputFieldInvitePlayer;
        context.Send((client, _) =>
        {
            client.InviteToGuildRequest(name);
            Say("guildPanelInviteSent", name);
        });
    }

    /// <summary>Marks a guild the player applied to, since the guild answers the applicant nothing.</summary>
    internal void NoteApplied(string guildName)
    {
        _appliedTo.Add(guildName);
        Say("guildPanelApplySent", guildName);
    }

    private void Say(string key, string name)
    {
        _feedback = (key, name);
        textFeedback = context.T(key).Replace("{name}", name, StringComparison.Ordinal);
    }
}
