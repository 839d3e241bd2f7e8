using Corvaine.Game.Content;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The shop: one button per category and one row per item of the shown category's shop list.</summary>
/// <remarks>The shown category starts at weapons and stays while the shell lives; the list named after it (such as WeaponShopList) gives the rows, and a category without a list has none.</remarks>
public sealed class UIShop : IPanelModel
{
    private readonly UiContext _context;
    private readonly UIItemBuySell? _buySellPanel;

    /// <summary>A shop whose rows select into <paramref name="buySellPanel"/>.</summary>
    public UIShop(UiContext context, UIItemBuySell? buySellPanel)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        _buySellPanel = buySellPanel;
        categoryButtons = Enum.GetValues<PlayerEquipmentTypes>()
            .Where(kind => kind != PlayerEquipmentTypes.None)
            .Select(kind => new UIShopCategoryButton(context, this, kind))
            .ToList();
    }

    /// <summary>The shown category.</summary>
    public PlayerEquipmentTypes eqType = PlayerEquipmentTypes.Weapon;

    /// <summary>The highlighted category of the buttons.</summary>
    public PlayerEquipmentTypes curEqType = PlayerEquipmentTypes.Weapon;

    /// <summary>The category buttons, in category order.</summary>
    public readonly IReadOnlyList<UIShopCategoryButton> categoryButtons;

    /// <summary>The rows, one per item of the shown list.</summary>
    public readonly List<UIShopSlot> slots = new();

    /// <summary>Whether the shown category has no rows, so the panel says so.</summary>
    public bool empty;

    /// <summary>Shows <paramref name="category"/> and highlights its button.</summary>
    public void OpenShop(PlayerEquipmentTypes category)
    {
        eqType = category;
        curEqType = category;
    }

    /// <inheritdoc />
    public void Update()
    {
        if (_context.Mirror is null)
        {
            return;
        }
        var stock = _context.content.ShopListFor(eqType)?.items ?? [];
        UIUtils.BalancePrefabs(slots, stock.Count, () => new UIShopSlot(_context, _buySellPanel));
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].Bind(eqType, i, stock[i]);
        }
        empty = slots.Count == 0;
        foreach (var button in categoryButtons)
        {
            button.Update();
        }
    }
}
