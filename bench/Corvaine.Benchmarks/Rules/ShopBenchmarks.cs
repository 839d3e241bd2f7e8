using BenchmarkDotNet.Attributes;
using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Benchmarks.Rules;

/// <summary>Cost of the shop and equipment rules on a player without server: a buy and its sale, a bag put on and off, a refused huge buy.</summary>
[MemoryDiagnoser]
public class ShopBenchmarks
{
    private static readonly ScriptableItem Bread = new() { name = "Bread", maxStack = 10, buyPrice = 5, sellPrice = 2, sellable = true };
    private static readonly EquipmentItem Satchel = new() { name = "Satchel", category = PlayerEquipmentTypes.Bag, inventorySizeBonus = 5 };
    private Player player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = new ContentSet(
            items: [Bread, Satchel],
            shopLists: [new ScriptableShopList { name = "BagShopList", eqType = PlayerEquipmentTypes.Bag, items = [Bread, Satchel] }]);
        player = new Player(new GameManager(TimeProvider.System, runsServer: false), content, null, null) { money = int.MaxValue / 2 };
        // A half-full inventory, so that a buy walks past other stacks first.
        for (int slot = 0; slot < 7; slot++)
        {
            player.inventory[slot] = new(Satchel, 1);
        }
        player.inventory[7] = new(Bread, 3);
        player.inventory[14] = new(Satchel, 1);
    }

    [Benchmark]
    public int BuyAndSellBackAStack()
    {
        player.BuyShopItem(PlayerEquipmentTypes.Bag, 0, 7);
        player.SellShopItem(7, 7);
        return player.money;
    }

    [Benchmark]
    public int PutABagOnAndTakeItOff()
    {
        player.SwapInventoryEquip(14, 6);
        player.SwapInventoryEquip(14, 6);
        return player.inventory.Count;
    }

    [Benchmark]
    public bool RefusedBuyOfTheLargestAmount()
    {
        player.BuyShopItem(PlayerEquipmentTypes.Bag, 0, int.MaxValue);
        return player.InventoryCanAdd(Bread, int.MaxValue);
    }
}
