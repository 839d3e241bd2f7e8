namespace Corvaine.Game.Rules;

/// <summary>The replies of property and business purchases and collections.</summary>
public interface IPropertyReplies
{
    /// <summary>Code 51: the property bought and the player's money after paying.</summary>
    void BuyRealEstateSucceed(Player player, int realEstateHash);

    /// <summary>Code 53: a property purchase refused, with its reason key.</summary>
    void TryBuyRealEstateFailed(Player player, string reason);

    /// <summary>Code 61: the property collected and the player's money after collecting.</summary>
    void GetRealEstateIncomeSucceed(Player player, int realEstateHash);

    /// <summary>Code 63 with a reason key: a property collection refused.</summary>
    void TryGetRealEstateIncomeFailed(Player player, string reason);

    /// <summary>Code 63 with the hash in decimal: the player holds no unit of the property.</summary>
    void GetRealEstateIncomeFailed(Player player, int realEstateHash);

    /// <summary>Code 62 with the hash in decimal: the property's income is not due yet in its six-hour schedule.</summary>
    void GetRealEstateIncomeNotDue(Player player, int realEstateHash);

    /// <summary>Code 71: the business bought and the player's money after paying.</summary>
    void BuyManagementSucceed(Player player, int managementHash);

    /// <summary>Code 73: a business purchase refused, with its reason key.</summary>
    void TryBuyManagementFailed(Player player, string reason);

    /// <summary>Code 81: the business collected and the player's money after collecting.</summary>
    void GetManagementIncomeSucceed(Player player, int managementHash);

    /// <summary>Code 83 with a reason key: a business collection refused.</summary>
    void TryGetManagementIncomeFailed(Player player, string reason);

    /// <summary>Code 83 with the hash in decimal: the player holds no unit of the business.</summary>
    void GetManagementIncomeFailed(Player player, int managementHash);

    /// <summary>Code 82 with the hash in decimal: the business's income is not due yet in its six-hour schedule.</summary>
    void GetManagementIncomeNotDue(Player player, int managementHash);
}
