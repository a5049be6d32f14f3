/*
 * Holds the style catalogue in its stored JSON form. The reader fills the internal fields, and the
 * read-only properties expose them to CatalogItemsRepository, which turns each entry into a
 * CatalogItem.
 */
using System.Text.Json.Serialization;

namespace Tintvale.Game.Styles;

#pragma warning disable IDE0044 // the JSON reader fills these fields (internal, so compile-time metadata can reach them)

/// <summary>One stored entry of the catalogue library.</summary>
public sealed class CatalogItemDataEntry
{
    [JsonInclude]
    internal string _itemId = "";

    [JsonInclude]
    internal string _previewPath = "";

    [JsonInclude]
    internal SerializableCatalogItemType _itemType;

    public CatalogItemDataEntry()
    {
    }

    public CatalogItemDataEntry(string itemId, string previewPath, SerializableCatalogItemType itemType)
    {
        _itemId = itemId;
        _previewPath = previewPath;
        _itemType = itemType;
    }

    /// <summary>
    /// Ignored by JSON because the field already carries the value; otherwise it would be written
    /// twice.
    /// </summary>
    [JsonIgnore]
    public string ItemId => _itemId;

    [JsonIgnore]
    public string PreviewPath => _previewPath;

    [JsonIgnore]
    public SerializableCatalogItemType ItemType => _itemType;
}

/// <summary>The packaged list of every bottle and background style, in shop order.</summary>
public sealed class CatalogLibrary
{
    public const string DefaultFileName = "Catalog Library";

    /// <summary>
    /// A JSON null can replace this empty default, which is why GetCatalogItems falls back to an
    /// empty list.
    /// </summary>
    [JsonInclude]
    internal List<CatalogItemDataEntry> _items = [];

    public CatalogLibrary()
    {
    }

    public CatalogLibrary(IEnumerable<CatalogItemDataEntry> items)
    {
        _items = [.. items];
    }

    /// <summary>A new list holding the same entries.</summary>
    public List<CatalogItemDataEntry> GetCatalogItems() => [.. _items ?? []];
}
