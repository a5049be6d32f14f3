using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.Content;

namespace Tintvale.Game.Styles;

public interface ICatalogItemsRepository
{
    List<CatalogItem> GetCatalogItems();
}

/// <summary>
/// The catalogue as <see cref="CatalogItem"/> values. The library is loaded on the first call and kept for the
/// repository's life; each caller gets a list of its own.
/// </summary>
public sealed class CatalogItemsRepository : ICatalogItemsRepository
{
    private readonly Func<CatalogLibrary> _load;
    private CatalogLibrary? _catalogLibrary;

    /// <summary>Reads "Catalog Library" from the running game's resources.</summary>
    public CatalogItemsRepository()
        : this(static () => Resources.LoadJson(CatalogLibrary.DefaultFileName, GameJsonContext.Default.CatalogLibrary))
    {
    }

    public CatalogItemsRepository(Func<CatalogLibrary> load)
    {
        _load = load ?? throw new ArgumentNullException(nameof(load));
    }

    /// <exception cref="NotImplementedException">An entry has a stored kind outside the known ones.</exception>
    public List<CatalogItem> GetCatalogItems()
    {
        _catalogLibrary ??= _load() ?? throw new InvalidOperationException($"\"{CatalogLibrary.DefaultFileName}\" is missing.");
        var entries = _catalogLibrary.GetCatalogItems();
        var items = new List<CatalogItem>(entries.Count);
        foreach (var entry in entries)
        {
            items.Add(new CatalogItem(entry.ItemId, entry.PreviewPath, Map(entry.ItemType)));
        }
        return items;
    }

    public static CatalogItemType Map(SerializableCatalogItemType type) => type switch
    {
        SerializableCatalogItemType.None => CatalogItemType.None,
        SerializableCatalogItemType.Background => CatalogItemType.Background,
        SerializableCatalogItemType.Bottle => CatalogItemType.Bottle,
        _ => throw new NotImplementedException($"Catalog item type {(int)type} is not known."),
    };
}
