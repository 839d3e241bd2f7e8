using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Game.Content;

/// <summary>The definitions of every content kind, their eight catalogues and the smuggling market configuration.</summary>
/// <remarks>Built once per process and shared read-only; tests build small sets in code.</remarks>
public sealed class ContentSet
{
    /// <summary>A content set of the given definitions; item and shop list definitions are validated here.</summary>
    /// <param name="logger">Receives catalogue build failures; none when null.</param>
    public ContentSet(
        IEnumerable<ScriptableItem>? items = null,
        IEnumerable<ScriptableEnemy>? enemies = null,
        IEnumerable<ScriptableStory>? stories = null,
        IEnumerable<ScriptableRealEstate>? realEstates = null,
        IEnumerable<ScriptableManagement>? managements = null,
        IEnumerable<ScriptableBuff>? buffs = null,
        IEnumerable<ScriptableVIP>? vips = null,
        IEnumerable<ScriptableShopList>? shopLists = null,
        IEnumerable<SmugglingItemDatas>? smugglingItemDatas = null,
        ILogger? logger = null)
    {
        logger ??= NullLogger.Instance;
        var itemList = (items ?? []).ToList();
        foreach (var item in itemList)
        {
            item.Validate();
        }
        var shopListList = (shopLists ?? []).ToList();
        foreach (var shopList in shopListList)
        {
            shopList.Validate();
        }

        Items = new Catalogue<ScriptableItem>(itemList, "ScriptableItem", "ScriptableItems", logger);
        Enemies = new Catalogue<ScriptableEnemy>(enemies ?? [], "ScriptableEnemy", "ScriptableEnemy", logger);
        Stories = new Catalogue<ScriptableStory>(stories ?? [], "ScriptableStory", "ScriptableStory", logger);
        RealEstates = new Catalogue<ScriptableRealEstate>(realEstates ?? [], "ScriptableRealEstate", "ScriptableRealEstate", logger);
        Managements = new Catalogue<ScriptableManagement>(managements ?? [], "ScriptableManagement", "ScriptableManagement", logger);
        Buffs = new Catalogue<ScriptableBuff>(buffs ?? [], "ScriptableBuff", "ScriptableBuff", logger);
        VIPs = new Catalogue<ScriptableVIP>(vips ?? [], "ScriptableVIP", "ScriptableVIP", logger);
        ShopLists = new Catalogue<ScriptableShopList>(shopListList, "ScriptableShopList", "ScriptableShopList", logger);
        SmugglingItemDatas = (smugglingItemDatas ?? []).ToList();
    }

    /// <summary>Every item of every sub-kind.</summary>
    public Catalogue<ScriptableItem> Items { get; }

    /// <summary>The crime targets.</summary>
    public Catalogue<ScriptableEnemy> Enemies { get; }

    /// <summary>The story missions.</summary>
    public Catalogue<ScriptableStory> Stories { get; }

    /// <summary>The properties.</summary>
    public Catalogue<ScriptableRealEstate> RealEstates { get; }

    /// <summary>The businesses.</summary>
    public Catalogue<ScriptableManagement> Managements { get; }

    /// <summary>The buffs.</summary>
    public Catalogue<ScriptableBuff> Buffs { get; }

    /// <summary>The VIP levels.</summary>
    public Catalogue<ScriptableVIP> VIPs { get; }

    /// <summary>The shop lists, one per equipment category.</summary>
    public Catalogue<ScriptableShopList> ShopLists { get; }

    /// <summary>The smuggling market's goods and price ranges, in market order.</summary>
    public IReadOnlyList<SmugglingItemDatas> SmugglingItemDatas { get; }

    /// <summary>The shop list of a category (definition name = category name + "ShopList"), or null when there is none.</summary>
    public ScriptableShopList? ShopListFor(PlayerEquipmentTypes category) =>
        ShopLists.TryGet(ScriptableShopList.NameFor(category).GetStableHashCode(), out var list) ? list : null;
}
