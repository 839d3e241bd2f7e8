namespace Corvaine.Client.Ui.Panels;

/// <summary>One pending invitation, with the buttons that accept or decline it.</summary>
public sealed class UIInvitedGuildSlot(UiContext context)
{
    /// <summary>The inviting guild's name; the name both buttons act on.</summary>
    public string textGuildName = "";

    /// <summary>Joins the row's guild; the server then drops every other invitation.</summary>
    public void AcceptGuildRequest()
    {
        string guildName = textGuildName;
        context.Send((client, _) => client.AcceptGuildRequest(guildName));
    }

    /// <summary>Declines the row's invitation.</summary>
    public void RejectGuildRequest()
    {
        string guildName = textGuildName;
        context.Send((client, _) => client.RejectGuildRequest(guildName));
    }
}
