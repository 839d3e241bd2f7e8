using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>What the property and business cards share: price and income of one unit, the units owned, and the collect button or the time until income is due.</summary>
public abstract class HoldingCard : IPanelModel
{
    private readonly string _nameKey;
    private readonly string _descriptionKey;
    private readonly int _buyPrice;
    private readonly int _income;

    /// <summary>A card of a definition with these texts and figures.</summary>
    protected HoldingCard(UiContext context, string image, string nameKey, string descriptionKey, int buyPrice, int income)
    {
        ArgumentNullException.ThrowIfNull(context);
        Context = context;
        this.image = image;
        _nameKey = nameKey;
        _descriptionKey = descriptionKey;
        _buyPrice = buyPrice;
        _income = income;
    }

    /// <summary>What the card reads and calls.</summary>
    protected UiContext Context { get; }

    /// <summary>The definition's picture (content path).</summary>
    public readonly string image;

    /// <summary>The translated name.</summary>
    public string nameText = "";

    /// <summary>The translated description.</summary>
    public string descText = "";

    /// <summary>"price/income": the price of a unit and what one unit pays per collection, VIP increase included.</summary>
    public string moneyText = "";

    /// <summary>"Not owned", or the units owned.</summary>
    public string ownedText = "";

    /// <summary>The time until income is due, h:m:s.</summary>
    public string incomeTimeText = "";

    /// <summary>Whether the time until income is due shows.</summary>
    public bool incomeTimeVisible;

    /// <summary>Whether the collect button shows.</summary>
    public bool getIncomeButtonVisible;

    /// <inheritdoc />
    public void Update()
    {
        if (Context.Mirror is not { } mirror)
        {
            return;
        }
        nameText = Context.T(_nameKey);
        descText = Context.T(_descriptionKey);
        moneyText = FigureText.Grouped(Context, _buyPrice) + "/" + FigureText.Grouped(Context, mirror.GetIncomeAmount(1, _income));
        if (Holding(mirror) is not var (count, remaining))
        {
            ownedText = Context.T("notOwned");
            getIncomeButtonVisible = false;
            incomeTimeVisible = false;
            return;
        }
        ownedText = Context.T("owned").Replace("{owned}", FigureText.Grouped(Context, count), StringComparison.Ordinal);
        getIncomeButtonVisible = remaining <= 0;
        incomeTimeVisible = !getIncomeButtonVisible;
        if (incomeTimeVisible)
        {
            incomeTimeText = UIUtils.Duration(remaining);
        }
    }

    /// <summary>The buy button.</summary>
    public abstract void Buy();

    /// <summary>The collect button.</summary>
    public abstract void GetIncome();

    /// <summary>The mirror's holding of this card's definition: units and seconds until income is due; null when none is held.</summary>
    protected abstract (int count, float remaining)? Holding(Player mirror);
}
