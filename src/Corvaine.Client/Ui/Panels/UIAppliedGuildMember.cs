namespace Corvaine.Client.Ui.Panels;

/// <summary>One player who applied to join the guild, with the buttons that take or turn the player away.</summary>
public sealed class UIAppliedGuildMember(UiContext context)
{
    /// <summary>The applicant's character name; the name both buttons act on.</summary>
    public string memberName = "";

    /// <summary>Takes the applicant into the guild.</summary>
    public void AcceptApplyRequest()
    {
        string name = memberName;
        context.Send((client, _) => client.AcceptGuildApplyRequest(name));
    }

    /// <summary>Turns the applicant away.</summary>
    public void RejectApplyRequest()
    {
        string name = memberName;
        context.Send((client, _) => client.RejectGuildApplyRequest(name));
    }
}
