namespace Corvaine.Client.Handling;

/// <summary>One line of a received ranking page: the position (0 for the best), the character name and the ranked figure.</summary>
/// <param name="no">Position in the whole ranking, from 0.</param>
/// <param name="charName">The character name; empty for a row without one.</param>
/// <param name="value">Crime points, money, story wins or story losses, by the ranking.</param>
public sealed record RankingEntry(int no, string charName, int value);
