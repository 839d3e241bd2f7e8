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
    private Player _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = new ContentSet(
            items: [Bread, Satchel],
            shopLists: [new ScriptableShopList { name = "BagShopList", eqType = PlayerEquipmentTypes.Bag, items = [Bread, Satchel] }]);
        _player = new Player(new GameManager(TimeProvider.System, runsServer: false), content, null, null) { money = int.MaxValue / 2 };
        // A half-full inventory, so that a buy walks past other stacks first.
        for (int slot = 0; slot < 7; slot++)
        {
            _player.inventory[slot] = new(Satchel, 1);
        }
        _player.inventory[7] = new(Bread, 3);
        _player.inventory[14] = new(Satchel, 1);
    }

    [Benchmark]
    public int BuyAndSellBackAStack()
    {
        _player.BuyShopItem(PlayerEquipmentTypes.Bag, 0, 7);
        _player.SellShopItem(7, 7);
        return _player.money;
    }

    [Benchmark]
    public int PutABagOnAndTakeItOff()
    {
        _player.SwapInventoryEquip(14, 6);
        _player.SwapInventoryEquip(14, 6);
        return _player.inventory.Count;
    }

    [Benchmark]
    public bool RefusedBuyOfTheLargestAmount()
    {
        _player.BuyShopItem(PlayerEquipmentTypes.Bag, 0, int.MaxValue);
        return _player.InventoryCanAdd(Bread, int.MaxValue);
    }
}
