namespace Tintvale.Game.Styles;

/// <summary>The kind of a style the player can own.</summary>
public enum CatalogItemType
{
    None = 0,
    Bottle = 1,
    Background = 2,
}

/// <summary>The kind as the catalogue library stores it; note the numbers differ from <see cref="CatalogItemType"/>
/// and are mapped by name.</summary>
public enum SerializableCatalogItemType
{
    None = 0,
    Background = 1,
    Bottle = 2,
}
