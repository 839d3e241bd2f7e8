using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Game.Tests.Rules;

internal sealed partial class RecordingServer
{
    /// <summary>When set, storing crime points and money fails with it after recording the call, as a lost database does.</summary>
    public Exception? StorageFault { get; set; }

    private void ThrowStorageFault()
    {
        if (StorageFault != null)
        {
            throw StorageFault;
        }
    }

    public void SwapItemSucceed(Player player, int invNo, int eqNo) => Calls.Add("SwapItemSucceed " + invNo + " " + eqNo);

    public void SwapItemFailed(Player player, string reason) => Calls.Add("SwapItemFailed " + reason);

    public void TrySwapItemFailed(Player player, string reason) => Calls.Add("TrySwapItemFailed " + reason);

    public void BuyShopItemSucceed(Player player, PlayerEquipmentTypes eqType, int index, int amount) =>
        Calls.Add("BuyShopItemSucceed " + eqType + " " + index + " " + amount);

    public void TryBuyShopItemFailed(Player player, string reason) => Calls.Add("TryBuyShopItemFailed " + reason);

    public void SellShopItemSucceed(Player player, int index, int amount) => Calls.Add("SellShopItemSucceed " + index + " " + amount);

    public void TrySellShopItemFailed(Player player, string reason) => Calls.Add("TrySellShopItemFailed " + reason);

    /// <summary>The calls that are replies to the player, without the storage and guild hooks.</summary>
    public List<string> Replies() =>
        Calls.Where(call => !call.StartsWith("SaveCrimePointMoney", StringComparison.Ordinal)
            && !call.StartsWith("SetGuildCrimePoint", StringComparison.Ordinal)).ToList();
}
