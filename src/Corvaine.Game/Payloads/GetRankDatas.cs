namespace Corvaine.Game.Payloads;

/// <summary>A ranking request: which ranking, and either a page by number or the page that holds the requester.</summary>
public sealed class GetRankDatas
{
    /// <summary>True to ask for the page that holds the requester.</summary>
    public bool myRank;
    /// <summary>The ranking; a number outside the named ones is carried as read and refused by the ranking service.</summary>
    public RankDataTypes rankDataType;
    /// <summary>The page; 1 is the first.</summary>
    public int pageNo;
    public int userPerPage;
}
