/*
 * Tests small view components on bare scene objects in a headless host, without loading a game
 * level. The button test steps time to follow a fade, the sunshine test reads the generated mesh
 * straight after setting properties, and the last one stores and reads a view's attached data.
 */
using Tintvale.Game.Tests.Services;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Tests.Screen;

public sealed class SmallViewsTests
{
    [Fact]
    public void A_disabled_button_ignores_taps_at_once_and_fades_to_forty_percent()
    {
        using var host = Headless.NewHost();
        var obj = new SceneObject("Button");
        obj.Node.SizeDelta = new System.Numerics.Vector2(200f, 100f);
        obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();
        var button = obj.AddComponent<Button>();
        // The button and canvas group are created first, because this callback hands them to the
        // view.
        var view = obj.AddComponent<ButtonView>(v =>
        {
            v.Button = button;
            v.Canvas = group;
        });
        var clicks = 0;
        view.OnClickListener = _ => clicks++;
        host.TapAt(obj.Node);
        Assert.Equal(1, clicks);

        view.SetInteractable(false);
        host.TapAt(obj.Node);
        Assert.Equal(1, clicks);
        // Strictly between full and the disabled alpha: the fade has only begun, yet the tap above
        // was already ignored.
        Assert.InRange(group.Alpha, 0.41f, 0.99f);
        host.StepSeconds(0.35);
        Assert.Equal(ButtonView.DisabledAlpha, group.Alpha, 3);

        view.SetInteractable(true);
        host.StepSeconds(0.35);
        Assert.Equal(1f, group.Alpha, 3);
        host.TapAt(obj.Node);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Sunshine_rays_sit_at_equal_angles_and_the_inner_radius_never_drops_below_one()
    {
        using var host = Headless.NewHost();
        var obj = new SceneObject("Sun");
        obj.Node.SizeDelta = new System.Numerics.Vector2(400f, 400f);
        // Four by four pixels at four bytes each make the 64 bytes.
        var texture = new Texture("ray", 4, 4, pixels: new byte[64]);
        var sun = obj.AddComponent<SunshineView>(s =>
        {
            s.ShineSprite = new Sprite(texture);
            s.ShineCount = 4;
            s.ShineWidth = 1f;
            s.InnerRadius = 0.5f;
        });
        // The 0.5 set above was raised to the minimum of 1.
        Assert.Equal(1f, sun.InnerRadius);
        // Each ray is a quad of four vertices and two triangles, so four rays give 16 vertices and
        // 24 indices.
        Assert.Equal(16, sun.MeshVertices.Count);
        Assert.Equal(24, sun.MeshIndices.Count);
        for (var ray = 0; ray < 4; ray++)
        {
            // The outer corners of ray i sit either side of 90° × (i + 1), at radius 200.
            var a = sun.MeshVertices[(ray * 4) + 1].Position;
            var b = sun.MeshVertices[(ray * 4) + 2].Position;
            var middle = (a + b) / 2f;
            // Atan2 returns -180 to 180 degrees; adding 360 and taking the remainder maps that to
            // 0 to 360. Ray 2 points straight down, so -90 becomes 270, which is 90 × 3.
            var angle = (MathF.Atan2(middle.Y, middle.X) * 180f / MathF.PI + 360f) % 360f;
            Assert.InRange(angle, (90f * (ray + 1) % 360f) - 1f, (90f * (ray + 1) % 360f) + 1f);
            Assert.InRange(a.Length(), 198f, 201f);
        }
        // The two triangles of the first quad share the edge between corners 0 and 2.
        Assert.Equal([1, 0, 2, 0, 3, 2], sun.MeshIndices.Take(6));

        sun.ShineCount = 0;
        // Setting the count rebuilds the mesh without a frame being stepped, and zero rays leave
        // it empty.
        Assert.Empty(sun.MeshVertices);
    }

    [Fact]
    public void View_data_is_typed_with_a_default()
    {
        using var host = Headless.NewHost();
        var view = new SceneObject("View").AddComponent<Rotatable>();
        Assert.Equal(7, view.GetViewData(7));
        view.SetViewData("text");
        // The stored value is a string, so asking for an int returns the default given instead of
        // throwing.
        Assert.Equal(7, view.GetViewData(7));
        Assert.Equal("text", view.GetViewData("none"));
        view.ClearViewData();
        Assert.Equal("none", view.GetViewData("none"));
    }

    private sealed class Rotatable : View
    {
    }
}
