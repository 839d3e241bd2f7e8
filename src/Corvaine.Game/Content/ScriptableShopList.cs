namespace Corvaine.Game.Content;

/// <summary>The shop's stock for one equipment category; a shop request names an item by its position in <see cref="items"/>.</summary>
public class ScriptableShopList : ScriptableDefinition
{
    /// <summary>The suffix that, after a category's enumeration name, forms the definition name of its list.</summary>
    public const string NameSuffix = "ShopList";

    /// <summary>Stable hash of the definition name, kept current by <see cref="Validate"/>.</summary>
    public int hash;
    public string description = "";
    public PlayerEquipmentTypes eqType;
    public List<ScriptableItem> items = new();

    /// <summary>Refreshes the stored hash from the definition name.</summary>
    public void Validate()
    {
        hash = name.GetStableHashCode();
    }

    /// <summary>The definition name of the list that serves a category, such as WeaponShopList.</summary>
    public static string NameFor(PlayerEquipmentTypes category) => category.ToString() + NameSuffix;
}
