using Corvaine.Game.Content;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The test content with two VIP levels and a buff for the operator commands.</summary>
public static class OperationsContent
{
    /// <summary>A second VIP level, one day long, that lets the bank take all the money in hand.</summary>
    public static readonly ScriptableVIP Silver = new() { name = "SilverVIP", vipDay = 1, vipLvl = 1, maxMoneyBankIncreaser = 50 };

    /// <summary>A buff of two hours.</summary>
    public static readonly ScriptableBuff Shield = new() { name = "Shield", buffHour = 2 };

    /// <summary>The content set.</summary>
    public static ContentSet Create() => new(
        items: [TestContent.Bread, TestContent.Knife, TestContent.Satchel, TestContent.Cigars, TestContent.Watches],
        vips: [TestContent.Gold, Silver],
        buffs: [Shield],
        shopLists: [TestContent.WeaponShop()],
        enemies: [TestContent.Mugging, TestContent.BankHeist],
        stories: [TestContent.Prologue],
        realEstates: [TestContent.Apartment],
        managements: [TestContent.Casino],
        smugglingItemDatas: [new SmugglingItemDatas(TestContent.Cigars, 100, 101), new SmugglingItemDatas(TestContent.Watches, 100, 200)]);
}
