/*
 * Checks how stored catalogue entries become catalogue items: the mapping of kinds, equality,
 * caching and the shipped data. The repository takes a loader function, so most tests pass in a
 * small library built in memory, while the last one reads the real file and looks up the art it
 * names.
 */
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Serialization;

namespace Tintvale.Game.Tests.Styles;

public sealed class CatalogTests
{
    private static CatalogLibrary Library(params (string Id, SerializableCatalogItemType Type)[] entries) =>
        new(entries.Select(e => new CatalogItemDataEntry(e.Id, "Previews/" + e.Id, e.Type)));

    [Fact]
    public void Stored_kinds_map_by_name_and_an_unknown_kind_fails_the_whole_call()
    {
        var repository = new CatalogItemsRepository(() => Library(
            ("Bottle_01", SerializableCatalogItemType.Bottle), ("Background_01", SerializableCatalogItemType.Background), ("X", SerializableCatalogItemType.None)));
        Assert.Equal([CatalogItemType.Bottle, CatalogItemType.Background, CatalogItemType.None], repository.GetCatalogItems().Select(i => i.ItemType));
        // The two enums number the same kind differently, 1 here and 2 in storage, so a plain cast
        // would give a wrong kind; the mapping has to go by name.
        Assert.Equal(1, (int)CatalogItemType.Bottle);
        Assert.Equal(2, (int)SerializableCatalogItemType.Bottle);

        // Built from JSON to bring in a stored kind of 7. The first entry is valid, yet the call
        // throws and returns no partial list.
        var broken = new CatalogItemsRepository(() => Json.Deserialize<CatalogLibrary>(
            """{"_items":[{"_itemId":"Bottle_01","_previewPath":"p","_itemType":2},{"_itemId":"Odd","_previewPath":"p","_itemType":7}]}"""));
        Assert.Throws<NotImplementedException>(broken.GetCatalogItems);
    }

    [Fact]
    public void Items_are_equal_by_id_and_kind_and_shop_items_by_their_item()
    {
        var a = new CatalogItem("Bottle_02", "Previews/Bottle_02", CatalogItemType.Bottle);
        var samePicture = a with { PreviewPath = "elsewhere" };
        Assert.Equal(a, samePicture);
        Assert.Equal(a.GetHashCode(), samePicture.GetHashCode());
        Assert.NotEqual(a, a with { ItemType = CatalogItemType.Background });
        // Ids are case-sensitive.
        Assert.NotEqual(a, a with { ItemId = "bottle_02" });
        // Ownership is left out of the equality too, so comparing two shop items does not reveal
        // that one has since been won.
        Assert.Equal(new ShopItem(a, true), new ShopItem(samePicture, false));
        Assert.Equal(new ShopItem(a, true).GetHashCode(), new ShopItem(samePicture, false).GetHashCode());
    }

    [Fact]
    public void The_library_is_loaded_once_and_every_caller_gets_its_own_list()
    {
        var loads = 0;
        var repository = new CatalogItemsRepository(() =>
        {
            loads++;
            return Library(("Bottle_01", SerializableCatalogItemType.Bottle), ("Bottle_02", SerializableCatalogItemType.Bottle));
        });
        var first = repository.GetCatalogItems();
        // Edits the first list; the second must still hold both items although the library is not
        // loaded again.
        first.RemoveAt(0);
        var second = repository.GetCatalogItems();
        Assert.Equal(["Bottle_01", "Bottle_02"], second.Select(i => i.ItemId));
        Assert.Equal(1, loads);
    }

    [Fact]
    public void The_shipped_catalogue_lists_ten_bottles_then_ten_backgrounds_whose_art_exists()
    {
        var store = new ResourceStore(ResourceStore.DefaultRoot());
        var repository = new CatalogItemsRepository(() => store.LoadJson<CatalogLibrary>(CatalogLibrary.DefaultFileName));
        var items = repository.GetCatalogItems();
        // The preview paths can stay empty, because equality ignores them; the loop below checks
        // the real ones.
        var expected = Enumerable.Range(1, 10).Select(i => new CatalogItem($"Bottle_{i:00}", "", CatalogItemType.Bottle))
            .Concat(Enumerable.Range(1, 10).Select(i => new CatalogItem($"Background_{i:00}", "", CatalogItemType.Background)));
        Assert.Equal(expected, items);
        // Distinct uses the same equality, so a repeated id within a kind would lower the count.
        Assert.Equal(items.Count, items.Distinct().Count());
        foreach (var item in items)
        {
            Assert.True(store.Exists(item.PreviewPath), $"preview {item.PreviewPath}");
            var style = item.ItemType == CatalogItemType.Bottle ? "Bottles/" + item.ItemId : "Backgrounds/" + item.ItemId;
            Assert.True(store.Exists(style), $"style {style}");
        }
        // A new player starts with these ids, so the catalogue must list them or the shop would
        // have no card to mark as active.
        Assert.Contains(items, i => i.ItemId == Game.Progress.UserDataGateway.DefaultBottleStyleId);
        Assert.Contains(items, i => i.ItemId == Game.Progress.UserDataGateway.DefaultBackgroundStyleId);
    }
}
