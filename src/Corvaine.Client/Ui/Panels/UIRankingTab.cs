namespace Corvaine.Client.Ui.Panels;

/// <summary>One of the four ranking tabs: its label and whether it is the one shown.</summary>
public sealed class UIRankingTab(int rankType, string labelKey)
{
    /// <summary>The ranking: 0 crime points, 1 money, 2 story wins, 3 story losses.</summary>
    public int rankType { get; } = rankType;

    /// <summary>The term key of the label.</summary>
    public string labelKey { get; } = labelKey;

    /// <summary>The label.</summary>
    public string text = "";

    /// <summary>Whether this tab's ranking is the one shown.</summary>
    public bool selected;
}
