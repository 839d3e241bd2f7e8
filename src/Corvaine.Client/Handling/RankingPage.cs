namespace Corvaine.Client.Handling;

/// <summary>The last ranking reply: which ranking it was, and its entries in the server's order (none when the server found none).</summary>
/// <param name="rankType">0 crime points, 1 money, 2 story wins, 3 story losses.</param>
/// <param name="entries">The page's lines; empty for a refused page.</param>
/// <param name="serial">Counts the replies, so a reader sees that a new one arrived even when it equals the last.</param>
public sealed record RankingPage(int rankType, IReadOnlyList<RankingEntry> entries, int serial);
