namespace Corvaine.Client.Ui.Panels;

/// <summary>One line of the rankings panel: position, character name and the ranked figure.</summary>
public sealed class UIRankingRow
{
    /// <summary>Position, counted from 1.</summary>
    public string noText = "";

    /// <summary>The character's name.</summary>
    public string nameText = "";

    /// <summary>The ranked figure.</summary>
    public string valueText = "";

    /// <summary>Whether the line is the player's own.</summary>
    public bool own;
}
