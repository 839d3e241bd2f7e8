using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The card of one property: buy a unit, and collect its income when due.</summary>
public sealed class UIBuyRealEstate(UiContext context, ScriptableRealEstate realEstate)
    : HoldingCard(context, realEstate.image, realEstate._name, realEstate.description, realEstate.buyPrice, realEstate.income)
{
    /// <summary>The property of this card.</summary>
    public readonly ScriptableRealEstate realEstate = realEstate;

    /// <summary>Buys one unit.</summary>
    public void BuyRealEstate()
    {
        int hash = realEstate.name.GetStableHashCode();
        Context.Send((client, _) => client.BuyRealEstateRequest(hash));
    }

    /// <summary>Collects the income.</summary>
    public void GetRealEstateIncome()
    {
        int hash = realEstate.name.GetStableHashCode();
        Context.Send((client, _) => client.GetIncomeRealEstateRequest(hash));
    }

    /// <inheritdoc />
    public override void Buy() => BuyRealEstate();

    /// <inheritdoc />
    public override void GetIncome() => GetRealEstateIncome();

    /// <inheritdoc />
    protected override (int count, float remaining)? Holding(Player mirror)
    {
        int index = mirror.GetRealEstateIndexByName(realEstate.name);
        if (index < 0)
        {
            return null;
        }
        var holding = mirror.realEstates[index];
        return (holding.count, holding.GetIncomeTimeRemaining(Context.gameManager));
    }
}
