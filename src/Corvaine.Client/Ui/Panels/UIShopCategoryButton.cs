using Corvaine.Game.Content;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One shop category button, highlighted while its category is the shop's.</summary>
public sealed class UIShopCategoryButton(UiContext context, UIShop shop, PlayerEquipmentTypes eqType)
{
    /// <summary>This button's category.</summary>
    public PlayerEquipmentTypes eqType = eqType;

    /// <summary>Whether the highlight shows: the button's category is the shop's highlighted one.</summary>
    public bool clickImage;

    /// <summary>The category in words.</summary>
    public string label = "";

    /// <summary>Redraws the button.</summary>
    public void Update()
    {
        clickImage = eqType == shop.curEqType;
        label = context.T(ItemTexts.KindKey(eqType));
    }

    /// <summary>A press: the shop shows this category.</summary>
    public void Click() => shop.OpenShop(eqType);
}
