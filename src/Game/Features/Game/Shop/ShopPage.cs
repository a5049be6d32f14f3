using Tintvale.Game.Styles;

namespace Tintvale.Game.Shop;

/// <summary>A page of the shop; each maps to the catalogue type of the same name.</summary>
public enum ShopPage
{
    None = 0,
    Bottle = 1,
    Background = 2,
}

/// <summary>How a card shows its style.</summary>
public enum ShopCardViewState
{
    None = 0,

    /// <summary>Owned.</summary>
    Idle = 1,

    /// <summary>Owned and in use.</summary>
    Active = 2,

    /// <summary>Not owned yet.</summary>
    Hidden = 3,
}

public static class ShopPageExtensions
{
    public static CatalogItemType ToCatalogItemType(this ShopPage page) => page switch
    {
        ShopPage.Bottle => CatalogItemType.Bottle,
        ShopPage.Background => CatalogItemType.Background,
        _ => CatalogItemType.None,
    };
}
