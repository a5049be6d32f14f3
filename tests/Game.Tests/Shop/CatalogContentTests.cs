/*
 * Checks the game's real catalogue and resources rather than test data, so adding a style with a
 * missing picture or template fails here. Both tests start a headless host first, then read the
 * items from the repository and load what each one refers to. The first looks for gaps, the second
 * for bottles that share a look.
 */
using Tintvale.Game.Progress;
using Tintvale.Game.Styles;
using Tintvale.Game.Tests.Services;
using Tintvale.Platform;
using Tintvale.Platform.Content;

namespace Tintvale.Game.Tests.Shop;

/// <summary>The shipped catalogue: every style the shop, gifts and chests can hand out must be complete.</summary>
public sealed class CatalogContentTests
{
    [Fact]
    public void Every_catalogue_entry_has_its_preview_and_its_template_or_picture()
    {
        using var host = Headless.NewHost();
        var items = new CatalogItemsRepository().GetCatalogItems();

        Assert.True(items.Count(i => i.ItemType == CatalogItemType.Bottle) >= 10);
        Assert.True(items.Count(i => i.ItemType == CatalogItemType.Background) >= 10);
        Assert.Contains(new CatalogItem(UserDataGateway.DefaultBottleStyleId, "", CatalogItemType.Bottle), items);
        Assert.Contains(new CatalogItem(UserDataGateway.DefaultBackgroundStyleId, "", CatalogItemType.Background), items);
        // Ids must be unique across both kinds, compared by exact characters, because templates
        // and pictures are looked up by them.
        Assert.Equal(items.Count, items.Select(i => i.ItemId).Distinct(StringComparer.Ordinal).Count());
        // Problems are gathered instead of asserted one by one, so a single run names all the
        // gaps. One item can add two entries, for example a preview and a template.
        var missing = new List<string>();
        foreach (var item in items)
        {
            if (Resources.TryLoadSprite(item.PreviewPath) is null)
            {
                missing.Add($"{item.ItemId}: preview \"{item.PreviewPath}\"");
            }
            if (item.ItemType == CatalogItemType.Bottle)
            {
                var data = BottleTemplates.LoadData(item.ItemId);
                if (data is null || BottleTemplates.Find(item.ItemId) is null)
                {
                    missing.Add($"{item.ItemId}: template \"Bottles/{item.ItemId}\"");
                }
                else if (data.Interior.Length < 3 || Resources.TryLoadSprite(data.Back) is null || Resources.TryLoadSprite(data.Front) is null)
                {
                    missing.Add($"{item.ItemId}: glass sprites or interior polygon");
                }
            }
            else if (Resources.TryLoadSprite("Backgrounds/" + item.ItemId) is null)
            {
                missing.Add($"{item.ItemId}: picture \"Backgrounds/{item.ItemId}\"");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Each_bottle_style_has_a_glass_of_its_own()
    {
        using var host = Headless.NewHost();
        var bottles = new CatalogItemsRepository().GetCatalogItems().Where(i => i.ItemType == CatalogItemType.Bottle).ToList();

        // The polygon is turned into text so that shapes are compared by their numbers, not by
        // object identity.
        var looks = bottles.Select(b => BottleTemplates.LoadData(b.ItemId)!)
            .Select(d => (d.Back, d.GlassTint, Shape: string.Join(";", d.Interior.Select(p => string.Join(",", p)))))
            .ToList();

        // Sprite and shape must each be unique: two bottles with different sprites but the same
        // outline still fail.
        Assert.Equal(bottles.Count, looks.Select(l => l.Back).Distinct().Count());
        Assert.Equal(bottles.Count, looks.Select(l => l.Shape).Distinct().Count());
    }
}
