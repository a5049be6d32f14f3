namespace Tintvale.Game.Styles;

/// <summary>One style of the catalogue. Identity is the id and the kind; the preview path is only a picture.</summary>
public sealed record CatalogItem(string ItemId, string PreviewPath, CatalogItemType ItemType)
{
    public bool Equals(CatalogItem? other) =>
        other is not null && string.Equals(ItemId, other.ItemId, StringComparison.Ordinal) && ItemType == other.ItemType;

    public override int GetHashCode() => HashCode.Combine(ItemId is null ? 0 : StringComparer.Ordinal.GetHashCode(ItemId), ItemType);
}

/// <summary>A catalogue item offered in the shop; equal to another when the items are, whether owned or not.</summary>
public sealed record ShopItem(CatalogItem CatalogItem, bool IsOwned)
{
    public bool Equals(ShopItem? other) => other is not null && Equals(CatalogItem, other.CatalogItem);

    public override int GetHashCode() => CatalogItem?.GetHashCode() ?? 0;
}
