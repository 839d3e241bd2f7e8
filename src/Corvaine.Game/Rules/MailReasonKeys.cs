namespace Corvaine.Game.Rules;

/// <summary>The reason keys of the mail refusals; term keys the client translates, spelt as its table has them.</summary>
public static class MailReasonKeys
{
    /// <summary>The player has no mail of that id.</summary>
    public const string MailIsNotFound = "mailisnotfound";

    /// <summary>The inventory lacks the empty slots the attachments need.</summary>
    public const string NotEnoughSpaceBag = "notenoughtspacebag";
}
