namespace Corvaine.Client.Ui.Panels;

/// <summary>One guild found by a search, with the button that applies to join it.</summary>
public sealed class UIGuildListSlot(UiContext context, UIGuild panel)
{
    /// <summary>The guild's name; the name the apply button acts on.</summary>
    public string textGuildName = "";

    /// <summary>Whether the player applied to this guild since the panel opened; the guild tells nobody outside it.</summary>
    public bool applied;

    /// <summary>Applies to join the row's guild.</summary>
    public void ApplyforGuild()
    {
        string guildName = textGuildName;
        context.Send((client, _) =>
        {
            client.ApplyToGuildRequest(guildName);
            panel.NoteApplied(guildName);
        });
    }
}
