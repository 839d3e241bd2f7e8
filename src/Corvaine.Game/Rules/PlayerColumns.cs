namespace Corvaine.Game.Rules;

/// <summary>The saved columns of a player's row, one bit each, in the order the server's row save writes them.</summary>
[Flags]
public enum PlayerColumns
{
    None = 0,
    Strength = 1 << 0,
    Intelligence = 1 << 1,
    PlayerGrade = 1 << 2,
    CrimePoints = 1 << 3,
    Money = 1 << 4,
    TotalPvEKill = 1 << 5,
    TotalPvEDeath = 1 << 6,
    TotalArenaKill = 1 << 7,
    TotalArenaDeath = 1 << 8,
    Vip = 1 << 9,
    Inventory = 1 << 10,
    Equipments = 1 << 11,
    CurHealth = 1 << 12,
    LastAttackTime = 1 << 13,
    Buffs = 1 << 14,
    JailFinishTime = 1 << 15,
    RealEstates = 1 << 16,
    Managements = 1 << 17,
    MoneyBank = 1 << 18,
    LastSucceedStoryNo = 1 << 19,
    LastArenaAttackTime = 1 << 20,
    VipTimeEnd = 1 << 21,
    InvitedGuilds = 1 << 22,
    LastStealMoneyTime = 1 << 23,
    LastEnergyCollected = 1 << 24,
    /// <summary>Every saved column.</summary>
    All = (1 << 25) - 1,
}
