using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

/// <summary>The smuggling market of the server: its live price list and the replies of its trades.</summary>
public interface ISmugglingMarket
{
    /// <summary>The live smuggling price list; requests name a good by its position here.</summary>
    IReadOnlyList<ScriptableItemAndPrice> SmugglingItems { get; }

    /// <summary>Code 321: a smuggling purchase went through, echoing the request so that the client replays it.</summary>
    void BuySmugglingItemsSucceed(Player player, int index, int amount);

    /// <summary>Code 322: a smuggling purchase refused for money or room.</summary>
    void BuySmugglingItemsFailed(Player player, string reason);

    /// <summary>Code 323: a smuggling purchase refused before it was looked at.</summary>
    void TryBuySmugglingItemsFailed(Player player, string reason);

    /// <summary>Code 311: a smuggling sale went through, echoing the request so that the client replays it.</summary>
    void SellSmugglingItemsSucceed(Player player, int index, int amount);

    /// <summary>Code 312: a smuggling sale refused for its count or its good.</summary>
    void SellSmugglingItemsFailed(Player player, string reason);

    /// <summary>Code 313: a smuggling sale refused before it was looked at.</summary>
    void TrySellSmugglingItemsFailed(Player player, string reason);
}
