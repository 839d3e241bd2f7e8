using Corvaine.Game.Guilds;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One member of the player's guild: name, rank, crime points, online state, and what the player may do to that member.</summary>
/// <remarks>
/// Every button's state comes from the guild's own permission rules applied to the mirror's copy of the guild, the rules
/// the server applies again to the request; the row never decides a permission itself.
/// </remarks>
public sealed class UIGuildMember(UiContext context) : IPanelModel
{
    /// <summary>The member's character name; the name the promote, demote and kick buttons act on.</summary>
    public string textGuildMemberName = "";

    /// <summary>The rank's name as the guild record spells it ("Member", "Vice" or "Master").</summary>
    public string textGuildMemberRank = "";

    /// <summary>The member's crime points in decimal.</summary>
    public string textCrimePoints = "";

    /// <summary>Whether the member is logged in (the online picture) or not (the offline picture).</summary>
    public bool imageOnline;

    /// <summary>Whether the row is the player's own.</summary>
    public bool ownRow;

    /// <summary>Whether the promote button takes clicks; the button is always shown.</summary>
    public bool buttonPromoteInteractable;

    /// <summary>Whether the demote button takes clicks; the button is always shown.</summary>
    public bool buttonDemoteInteractable;

    /// <summary>Whether the kick button is shown: on every row but the player's own.</summary>
    public bool buttonKickVisible;

    /// <summary>Whether the kick button takes clicks.</summary>
    public bool buttonKickInteractable;

    /// <summary>Whether the leave button is shown: on the player's own row, when the player may leave.</summary>
    public bool buttonLeaveVisible;

    /// <summary>Whether the leave button takes clicks.</summary>
    public bool buttonLeaveInteractable;

    /// <summary>Whether the dissolve button is shown: on the player's own row, when the player may dissolve the guild.</summary>
    public bool buttonTerminateVisible;

    /// <summary>Whether the dissolve button takes clicks.</summary>
    public bool buttonTerminateInteractable;

    /// <summary>Shows a member entry of the guild.</summary>
    public void Show(GuildMember entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        textGuildMemberName = entry.name ?? "";
        textGuildMemberRank = context.T(entry.rank.ToString());
        textCrimePoints = FigureText.Grouped(context, entry.crimePoints);
        imageOnline = entry.online;
    }

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        var guild = mirror.guild ?? Guild.Empty;
        var tuning = context.gameManager;
        string own = mirror.charName;
        string target = textGuildMemberName;
        buttonPromoteInteractable = guild.CanPromote(own, target, tuning);
        buttonDemoteInteractable = guild.CanDemote(own, target, tuning);
        buttonKickInteractable = guild.CanKick(own, target, tuning);
        buttonLeaveInteractable = guild.CanLeave(own);
        buttonTerminateInteractable = guild.CanTerminate(own);
        ownRow = string.Equals(own, target, StringComparison.Ordinal);
        buttonKickVisible = !ownRow;
        buttonLeaveVisible = ownRow && buttonLeaveInteractable;
        buttonTerminateVisible = ownRow && buttonTerminateInteractable;
    }

    /// <summary>Raises the row's member one rank.</summary>
    public void Promote()
    {
        if (!buttonPromoteInteractable)
        {
            return;
        }
        string name = textGuildMemberName;
        context.Send((client, _) => client.PromoteMemberRequest(name));
    }

    /// <summary>Lowers the row's member one rank.</summary>
    public void Demote()
    {
        if (!buttonDemoteInteractable)
        {
            return;
        }
        string name = textGuildMemberName;
        context.Send((client, _) => client.DemoteMemberRequest(name));
    }

    /// <summary>Asks whether to remove the row's member, and removes the member on yes.</summary>
    public void Kick()
    {
        if (!buttonKickVisible || !buttonKickInteractable)
        {
            return;
        }
        string name = textGuildMemberName;
        Confirm(context.T("guildPanelConfirmKick").Replace("{name}", name, StringComparison.Ordinal), client => client.KickFromGuildRequest(name));
    }

    /// <summary>Asks whether to leave the guild, and leaves on yes.</summary>
    public void Leave()
    {
        if (!buttonLeaveVisible || !buttonLeaveInteractable)
        {
            return;
        }
        Confirm(context.T("guildPanelConfirmLeave"), client => client.LeaveGuildRequest());
    }

    /// <summary>Asks whether to dissolve the guild, and dissolves it on yes.</summary>
    public void Terminate()
    {
        if (!buttonTerminateVisible || !buttonTerminateInteractable)
        {
            return;
        }
        Confirm(context.T("guildPanelConfirmTerminate"), client => client.TerminateGuildRequest());
    }

    // These three cannot be taken back, so the player says yes first; the request goes out only on yes.
    private void Confirm(string question, Action<CorvaineClient> send)
    {
        var popup = context.popup;
        popup.ShowQuestion(context.T("Info"), question, context.T("YES"), () =>
        {
            popup.Hide();
            context.Send((client, _) => send(client));
        }, context.T("NO"), popup.Hide);
    }
}
