namespace Corvaine.Game.Payloads;

/// <summary>The rankings a player may ask for, each ordered by one column of the players' table.</summary>
public enum RankDataTypes
{
    crimepoints = 0,
    money = 1,
    totalPvEKill = 2,
    totalPvEDeath = 3,
}
