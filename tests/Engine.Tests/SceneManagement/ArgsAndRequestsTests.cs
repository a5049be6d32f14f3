/*
 * Checks the argument bundle, the builders of open requests and the lookup of scene attributes.
 * Most tests work on plain objects and need no running game: a bundle is filled and read back, or
 * a request is built and its properties compared. Only the empty-name test starts a
 * NavigatorFixture, because refusal is decided by the scene manager. The small controller classes
 * are never instantiated here; they serve as type arguments that do or don't carry
 * SceneAttributes.
 */
using Tintvale.Engine.SceneManagement;

namespace Tintvale.Engine.Tests.SceneManagement;

public sealed class ArgsAndRequestsTests
{
    private enum Page
    {
        None,
        Bottles,
    }

    private sealed class Untitled : SceneController
    {
        protected override void OnCreateScene()
        {
        }

        protected override void OnDestroyScene()
        {
        }
    }

    [SceneAttributes("Shop")]
    private class Named : SceneController
    {
        protected override void OnCreateScene()
        {
        }

        protected override void OnDestroyScene()
        {
        }
    }

    /// <summary>
    /// Its base class carries the attribute and it declares none, which lets a test show that the
    /// lookup does not accept an inherited one.
    /// </summary>
    private sealed class InheritsOnly : Named
    {
    }

    // Stored value, read as, default -> expected result (or the exception type).
    public static TheoryData<object?, string, object> GetCases => new()
    {
        { 3, "int", 3 },
        { "text", "int", typeof(InvalidCastException) },
        { null, "int", typeof(InvalidCastException) },
        { 3, "long", typeof(InvalidCastException) },
        { 3, "int?", 3 },
        { null, "int?", "null" },
        { Page.Bottles, "Page", Page.Bottles },
        { 1, "Page", typeof(InvalidCastException) },
        { "text", "string", "text" },
        { null, "string", "null" },
        { 3, "string", typeof(InvalidCastException) },
        { new List<int> { 1 }, "IEnumerable<int>", "[1]" },
    };

    [Theory]
    [MemberData(nameof(GetCases))]
    public void Get_reads_a_present_key_by_its_exact_type_and_never_falls_back_to_the_default(object? stored, string readAs, object expected)
    {
        var bundle = new ArgsBundle();
        bundle.Set("", stored);

        // The type of the default picks the type argument of Get. For example, 7L makes it long,
        // so a stored int 3 throws instead of being widened to 3L.
        object? Read() => readAs switch
        {
            "int" => bundle.Get("", 7),
            "long" => bundle.Get("", 7L),
            "int?" => bundle.Get<int?>("", 7),
            "Page" => bundle.Get("", Page.None),
            "string" => bundle.Get("", "default"),
            "IEnumerable<int>" => "[" + string.Join(",", bundle.Get<IEnumerable<int>>("", [])) + "]",
            _ => throw new ArgumentOutOfRangeException(nameof(readAs)),
        };

        // A Type in the expected column means that the read must throw exactly that exception.
        if (expected is Type exception)
        {
            Assert.Throws(exception, () => Read());
        }
        else
        {
            // The expected column cannot hold null, so a null result is compared as the text
            // "null". A stored null read as int? gives "null" and not 7, because the key is
            // present.
            Assert.Equal(expected, Read() ?? "null");
        }
    }

    [Fact]
    public void Absent_keys_give_the_default_and_the_bundle_keeps_its_own_copy()
    {
        var source = new Dictionary<string, object?> { ["a"] = 1 };
        var bundle = new ArgsBundle(source);
        // Neither this write nor the one through GetData may reach the bundle: "a" must still read
        // 1, not 2 or 3.
        source["a"] = 2;
        bundle.GetData()["a"] = 3;
        bundle.Set("b", "x");
        bundle.Set("b", "y");
        // Removing a key that is not there must pass without an exception.
        bundle.Remove("missing");

        Assert.Equal(7, bundle.Get("missing", 7));
        Assert.Equal(1, bundle.Get("a", 0));
        Assert.Equal("y", bundle.Get("b", ""));
        bundle.Clear();
        Assert.Equal(0, bundle.Get("a", 0));
    }

    [Fact]
    public void Builders_name_the_scene_by_its_controller_type_and_fail_without_an_attribute()
    {
        var dialog = OpenSceneParams.CreateDialogParams<Named>().SetFullscreenDialog(true).Create();
        var plain = OpenSceneParams.CreateParams<Named>().Create();

        Assert.Equal(("Shop", true, true), (dialog.Endpoint, dialog.IsDialog, dialog.IsFullscreenDialog));
        Assert.Equal(("Shop", false, false), (plain.Endpoint, plain.IsDialog, plain.IsFullscreenDialog));
        // No parent was set on the builder, which is what makes the dialog global.
        Assert.True(dialog.IsGlobalDialog);
        foreach (var type in new[] { typeof(Untitled), typeof(InheritsOnly) })
        {
            var e = Assert.Throws<InvalidOperationException>(() => SceneManager.GetSceneAttributes(type));
            Assert.Equal($"Type [{type.FullName}] has no SceneAttributes", e.Message);
        }
        // For a dialog the missing attribute already fails when the builder is made, before Create
        // is called.
        Assert.Throws<InvalidOperationException>(() => OpenSceneParams.CreateDialogParams<Untitled>());
    }

    [Fact]
    public void A_request_with_an_empty_name_is_refused()
    {
        using var f = new NavigatorFixture();

        Assert.False(f.Open(OpenSceneParams.CreateDialogParams("").Create()));
        // A null request is answered with false as well, not with an exception.
        Assert.False(f.Manager.OpenScene(null!));
    }
}
