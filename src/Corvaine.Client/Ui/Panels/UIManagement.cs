using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The card of one business: buy a unit, and collect its income when due.</summary>
public sealed class UIManagement(UiContext context, ScriptableManagement management)
    : HoldingCard(context, management.image, management._name, management.description, management.buyPrice, management.income)
{
    /// <summary>The business of this card.</summary>
    public readonly ScriptableManagement management = management;

    /// <summary>Buys one unit.</summary>
    public void BuyManagement()
    {
        int hash = management.name.GetStableHashCode();
        Context.Send((client, _) => client.BuyManagementRequest(hash));
    }

    /// <summary>Collects the income.</summary>
    public void GetManagementIncome()
    {
        int hash = management.name.GetStableHashCode();
        Context.Send((client, _) => client.GetIncomeManagementRequest(hash));
    }

    /// <inheritdoc />
    public override void Buy() => BuyManagement();

    /// <inheritdoc />
    public override void GetIncome() => GetManagementIncome();

    /// <inheritdoc />
    protected override (int count, float remaining)? Holding(Player mirror)
    {
        int index = mirror.GetManagementIndexByName(management.name);
        if (index < 0)
        {
            return null;
        }
        var holding = mirror.managements[index];
        return (holding.count, holding.GetIncomeTimeRemaining(Context.gameManager));
    }
}
