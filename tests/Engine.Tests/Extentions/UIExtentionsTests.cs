/*
 * Runs SetImageResource against a real resource folder served by a headless host. The test writes
 * a PNG under a temporary root, starts the host on that root, shows the sprite once and then tries
 * names that give no sprite.
 */
using Tintvale.Engine.Extentions;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Tests.Extentions;

[Collection(Logging.ProcessLogCollection.Name)] // a headless runtime is process-wide
public class UIExtentionsTests
{
    [Fact]
    public void SetImageResource_puts_a_found_sprite_and_leaves_the_image_alone_otherwise()
    {
        var root = Directory.CreateTempSubdirectory("ui-ext-");
        Directory.CreateDirectory(Path.Combine(root.FullName, "Icons"));
        File.WriteAllBytes(Path.Combine(root.FullName, "Icons", "Dot.png"), Convert.FromBase64String(OnePixelPng));
        using var host = new HeadlessHost(new HeadlessHostOptions { ResourceRoot = root.FullName });
        var image = new SceneObject("Icon", null).AddComponent<Image>();
        const string Sprite = "Icons/Dot";

        // The name is relative to ResourceRoot and has no file extension: "Icons/Dot" finds
        // Icons/Dot.png.
        image.SetImageResource(Sprite);
        var shown = image.Sprite;
        Assert.NotNull(shown);

        image.SetImageResource("No/Such/Sprite");
        image.SetImageResource("../outside");
        image.SetImageResource(string.Empty);
        // Same instance, so none of the three failed lookups cleared or replaced the sprite.
        Assert.Same(shown, image.Sprite);

        ((Image?)null).SetImageResource(Sprite); // nothing to do, nothing thrown
        root.Delete(recursive: true);
    }

    private const string OnePixelPng =
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==";
}
