/*
 * Checks how logical resource paths become files, cached objects and errors. The constructor fills
 * a temporary root folder with small files and puts one more file beside it, and Dispose removes
 * both. Most tests open a HeadlessHost on that root and use the static Resources calls; the link
 * and special-file tests use a ResourceStore directly. A test that needs more files writes them
 * before it creates the host or loads them.
 */
using System.Text.Json.Serialization;
using Tintvale.Platform.Content;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.Tests;

public sealed class ResourceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case a
    /// folder of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tv-res-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Bottles"));
        File.WriteAllText(Path.Combine(_root, "Levels Data.json"), "{\"data\":[{\"_id\":3,\"_bottles\":[{\"_colorId\":2}]}]}");
        File.WriteAllBytes(Path.Combine(_root, "Bottles", "Bottle_01.png"), TinyPng(3, 5));
        File.WriteAllBytes(Path.Combine(_root, "Click.wav"), [1, 2, 3]);
        // Lies next to the root, not in it, as the target for a link that leads outside.
        File.WriteAllText(Path.Combine(_root, "..", Path.GetFileName(_root) + "-secret.txt"), "outside");
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        // Deleting the root does not cover this file. File.Delete resolves the ".." in the path
        // text, so the path still works although _root is already gone.
        File.Delete(Path.Combine(_root, "..", Path.GetFileName(_root) + "-secret.txt"));
    }

    /// <summary>
    /// Builds only the start of a PNG: a 16-byte header, then width at offset 16 and height at 20,
    /// both big-endian, with the remaining nine bytes left zero. There is no pixel data, so the
    /// tests that load it rely on the size in the header alone.
    /// </summary>
    private static byte[] TinyPng(int w, int h)
    {
        var bytes = new byte[33];
        byte[] header = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        header.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        return bytes;
    }

    /// <summary>
    /// Uses public fields whose names equal the JSON keys. System.Text.Json skips fields by
    /// default, so LoadJson has to include them; BottleEntry covers the other form, a property
    /// mapped by attribute.
    /// </summary>
    private sealed class LevelsFile
    {
        public List<LevelEntry> data = new();
    }

    private sealed class LevelEntry
    {
        public int _id = 0;
        public List<BottleEntry> _bottles = new();
    }

    private sealed class BottleEntry
    {
        [JsonPropertyName("_colorId")]
        public int ColorId { get; set; }
    }

    // A trailing separator on the root must not matter.
    private HeadlessHost Host() => new(new HeadlessHostOptions { StartScene = -1, ResourceRoot = _root + Path.DirectorySeparatorChar });

    [Fact]
    public void Logical_paths_resolve_by_kind_and_are_cached_until_released()
    {
        using var host = Host();
        var levels = Resources.LoadJson<LevelsFile>("Levels Data");
        Assert.Equal(3, levels.data[0]._id);
        Assert.Equal(2, levels.data[0]._bottles[0].ColorId);

        var texture = Resources.LoadTexture("Bottles/Bottle_01");
        Assert.Equal((3, 5), (texture.Width, texture.Height));
        // A backslash must lead to the same cache entry as a slash, otherwise a second texture
        // would be created.
        Assert.Same(texture, Resources.LoadTexture("Bottles\\Bottle_01"));
        Assert.Same(texture, Resources.LoadSprite("Bottles/Bottle_01").Texture);
        Assert.Equal("Click", Resources.LoadAudio("Click").Path);
        // LoadBytes is given the extension, while the typed loads above find theirs from the kind
        // of resource.
        Assert.Equal([1, 2, 3], Resources.LoadBytes("Click.wav"));

        Resources.Release("Bottles/Bottle_01");
        // A different instance shows that the release dropped the cached texture and the file was
        // read again.
        Assert.NotSame(texture, Resources.LoadTexture("Bottles/Bottle_01"));
    }

    /// <summary>
    /// The fourth path would lead to an existing picture if its "." were collapsed; it is refused
    /// for its form, not because something is missing.
    /// </summary>
    public static TheoryData<string> Escapes => new()
    {
        "/etc/passwd",
        "../x-secret",
        "Bottles/../../x-secret",
        "Bottles/./Bottle_01",
        "\\\\server\\share",
        "",
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Rooted_and_dot_dot_paths_are_refused_with_a_clear_error(string path)
    {
        using var host = Host();
        var error = Assert.Throws<ArgumentException>(() => Resources.LoadText(path));
        Assert.Matches("rooted|segment|empty", error.Message);
    }

    [Fact]
    public void Missing_resources_name_the_path_and_try_forms_return_null()
    {
        using var host = Host();
        var error = Assert.Throws<ResourceNotFoundException>(() => Resources.LoadSprite("Backgrounds/Missing"));
        Assert.Contains("Backgrounds/Missing", error.Message);
        Assert.Equal("Backgrounds/Missing", error.LogicalPath);
        Assert.Null(Resources.TryLoadSprite("Backgrounds/Missing"));
        Assert.Null(Resources.TryLoadText("Nope"));
        Assert.False(Resources.Exists("Nope"));
    }

    [Fact]
    public void Bad_json_names_the_resource_and_the_type()
    {
        // Valid JSON, but _id is text where LevelEntry has an int, so the failure comes from the
        // conversion to LevelsFile.
        File.WriteAllText(Path.Combine(_root, "Broken.json"), "{\"data\": [ {\"_id\": \"x\"} ]}");
        using var host = Host();
        var error = Assert.Throws<InvalidDataException>(() => Resources.LoadJson<LevelsFile>("Broken"));
        Assert.Contains("\"Broken\"", error.Message);
        Assert.Contains(nameof(LevelsFile), error.Message);
    }

    [Fact]
    public void Release_unused_keeps_textures_that_are_drawn()
    {
        using var host = Host();
        var used = Resources.LoadSprite("Bottles/Bottle_01");
        // The Image on a live scene object is what makes the texture count as used; the local
        // variable alone does not tell the store anything.
        new SceneObject("img").AddComponent<Tintvale.Platform.UI.Image>(i => i.Sprite = used);
        Resources.LoadText("Levels Data");
        Resources.ReleaseUnused();
        Assert.Same(used.Texture, Resources.LoadTexture("Bottles/Bottle_01"));
    }

    [Fact]
    public void Default_root_finds_the_packaged_resources_and_sprite_borders_come_from_the_manifest()
    {
        var root = ResourceStore.DefaultRoot();
        Assert.EndsWith("Resources", root);
        Assert.True(Directory.Exists(root));

        Directory.CreateDirectory(Path.Combine(_root, "Sprites", "UI"));
        File.WriteAllBytes(Path.Combine(_root, "Sprites", "UI", "Button.png"), TinyPng(64, 64));
        // The manifest lists the sprite by logical path without extension, and its four border
        // numbers reach SpriteBorder in the same order. Bottle_01 is not listed and so has no
        // border.
        File.WriteAllText(Path.Combine(_root, "Sprites", "manifest.json"),
            "{\"assets\":{\"ui\":[{\"path\":\"Sprites/UI/Button\",\"border\":[10,12,10,14],\"pivot\":[0.5,0]}]}}");
        using var host = Host();
        var button = Resources.LoadSprite("Sprites/UI/Button");
        Assert.Equal(new Rendering.SpriteBorder(10, 12, 10, 14), button.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), button.Pivot);
        Assert.False(Resources.LoadSprite("Bottles/Bottle_01").HasBorder);
    }

    public static TheoryData<string> Hostile => ["link out of the root", "fifo", "folder", "link to a device", "size claim"];

    /// <summary>
    /// Reading a pipe without a writer, or an endless device, could block forever; the timeout
    /// turns that into a failed test.
    /// </summary>
    [Theory(Timeout = 10_000)]
    [MemberData(nameof(Hostile))]
    public async Task A_resource_that_is_not_a_plain_file_inside_the_root_is_refused_and_its_try_form_does_without_it(string kind)
    {
        // Gives the runner its task back before any blocking call starts. Without it the method
        // would block before returning, and the timeout could not take effect.
        await Task.Yield();
        var store = new ResourceStore(_root);
        var secret = Path.Combine(_root, "..", Path.GetFileName(_root) + "-secret.txt");
        // Each case puts a different thing at this same path, so the load and the checks below
        // serve them all.
        var picture = Path.Combine(_root, "Bottles", "Bottle_02.png");
        switch (kind)
        {
            case "link out of the root":
                File.CreateSymbolicLink(picture, secret);
                break;
            case "fifo":
                HostileStoreFileTests.MakeFifo(picture);
                break;
            case "folder":
                Directory.CreateDirectory(picture);
                break;
            case "link to a device":
                File.CreateSymbolicLink(picture, "/dev/zero");
                break;
            default:
                // The header claims a height of 100,000 pixels in a file of only 33 bytes.
                File.WriteAllBytes(picture, TinyPng(1, 100_000));
                break;
        }

        // Recorded rather than asserted by type, because the cases may fail with either of two
        // unrelated exception types.
        var error = Record.Exception(() => store.LoadTexture("Bottles/Bottle_02"));
        Assert.True(error is IOException or InvalidDataException, error?.ToString());
        // Whatever the exception type, the logical path must be recoverable from it.
        Assert.Equal("Bottles/Bottle_02", FatalResourceError.From(error!)?.ResourcePath);
        Assert.Null(store.TryLoadSprite("Bottles/Bottle_02"));
        Assert.Equal("outside", File.ReadAllText(secret));
    }

    [Fact]
    public void A_link_that_stays_inside_the_root_is_followed()
    {
        File.CreateSymbolicLink(Path.Combine(_root, "Bottles", "Alias.png"), Path.Combine(_root, "Bottles", "Bottle_01.png"));
        var texture = new ResourceStore(_root).LoadTexture("Bottles/Alias");
        // 3 by 5 is the size of Bottle_01, so the link's target was really read.
        Assert.Equal((3, 5), (texture.Width, texture.Height));
    }
}
