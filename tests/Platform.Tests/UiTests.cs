/*
 * Exercises the UI through a headless host: pointer and key input, drawing, layout, text fitting,
 * particles, canvas scaling and the fitting of a remembered window to the screen. Most tests
 * create the host first, build scene objects under it, then tap or step frames, and read either a
 * list filled by callbacks or the draw commands of host.LastFrame. World coordinates have their
 * origin at the canvas centre with y pointing up, while screen coordinates start at the top left
 * with y pointing down. Expected numbers mostly follow from the default 1080 x 1920 reference
 * canvas.
 */
using System.Numerics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Platform.Tests;

public class UiTests
{
    /// <summary>
    /// Has no graphic of its own, so in the test that uses it the events can arrive only by
    /// bubbling up from a child that was hit.
    /// </summary>
    private sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    /// <summary>
    /// Builds a 200 x 100 button whose clicks add its name to the shared list, so the list shows
    /// which button took a tap and in what order. The Image gives the button a graphic for the
    /// pointer to hit.
    /// </summary>
    private static (SceneObject Obj, Button Button) MakeButton(SceneObject parent, string name, Vector2 position, List<string> clicks)
    {
        var obj = new SceneObject(name, parent);
        obj.Node.SizeDelta = new Vector2(200, 100);
        obj.Node.AnchoredPosition = position;
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick += () => clicks.Add(name);
        return (obj, button);
    }

    /// <summary>
    /// The canvas stretches over its parent, so buttons placed in different layers at the same
    /// position overlap. For a canvas nested in another, overrideSorting makes its own order count
    /// instead of the parent's.
    /// </summary>
    private static SceneObject Layer(string name, int order, SceneObject? parent = null, bool overrideSorting = false)
    {
        var obj = new SceneObject(name, parent);
        obj.Node.Stretch();
        obj.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = order;
            c.OverrideSorting = overrideSorting;
        });
        return obj;
    }

    [Fact]
    public void Taps_reach_the_topmost_button_by_canvas_order_then_hierarchy_order()
    {
        using var host = Hosts.Empty();
        var clicks = new List<string>();
        var top = Layer("top", 5);
        var bottom = Layer("bottom", 0);
        MakeButton(bottom, "under", Vector2.Zero, clicks);
        var (over, _) = MakeButton(top, "over", Vector2.Zero, clicks);
        var (sibling, _) = MakeButton(top, "later-sibling", Vector2.Zero, clicks);
        // All three buttons share one centre, so over.Node serves only as a position here. The
        // later sibling wins; switching it off exposes "over", and disabling the top canvas
        // exposes "under".
        host.TapAt(over.Node);
        Assert.Equal(["later-sibling"], clicks);

        sibling.SetActive(false);
        host.TapAt(over.Node);
        top.GetComponent<Canvas>()!.Enabled = false;
        host.TapAt(over.Node);
        Assert.Equal(["later-sibling", "over", "under"], clicks);
    }

    [Fact]
    public void A_button_that_shrinks_while_pressed_still_takes_a_tap_on_its_outer_edge()
    {
        using var host = Hosts.Empty();
        var clicks = new List<string>();
        var (obj, button) = MakeButton(Layer("ui", 0), "edge", Vector2.Zero, clicks);
        // The button spans y from -50 to 50, and the tap lands at -49. Shrunk to 0.9 it would span
        // only -45 to 45, so testing the release against the shrunken shape would lose the click.
        button.PressedScale = 0.9f;
        // Inside the button, outside it at nine tenths of its size: its lowest row.
        host.TapAtWorld(new Vector2(0f, obj.Node.WorldBounds.Y + 1f));
        Assert.Equal(["edge"], clicks);
        // The press scale must be undone once the tap is over.
        Assert.Equal(Vector2.One, obj.Node.LocalScale);
    }

    [Fact]
    public void Canvas_groups_gate_taps_interactable_blocks_but_non_blocking_passes_through()
    {
        using var host = Hosts.Empty();
        var clicks = new List<string>();
        var root = Layer("root", 0);
        MakeButton(root, "back", Vector2.Zero, clicks);
        var panel = new SceneObject("panel", root);
        panel.Node.Stretch();
        var group = panel.AddComponent<CanvasGroup>();
        var (front, frontButton) = MakeButton(panel, "front", Vector2.Zero, clicks);

        // A group that is not interactable still blocks: "front" swallows the tap without a click
        // and "back" gets nothing.
        group.Interactable = false;
        host.TapAt(front.Node);
        Assert.Empty(clicks);

        // Once the group stops blocking, the tap goes through to "back" although the group is
        // still not interactable.
        group.BlocksRaycasts = false;
        host.TapAt(front.Node);
        Assert.Equal(["back"], clicks);

        group.Interactable = true;
        group.BlocksRaycasts = true;
        // The button's own flag acts like the group's: with the group fully on again, the disabled
        // button still stops the tap from reaching "back".
        frontButton.Interactable = false;
        host.TapAt(front.Node);
        Assert.Equal(["back"], clicks);

        frontButton.Interactable = true;
        host.TapAt(front.Node);
        Assert.Equal(["back", "front"], clicks);
    }

    [Fact]
    public void Press_and_release_inside_one_frame_is_still_a_click_and_bubbles_to_the_parent_handler()
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject("card");
        parent.Node.SizeDelta = new Vector2(300, 300);
        var log = parent.AddComponent<PointerLog>();
        var child = new SceneObject("icon", parent);
        // The icon has a graphic but no handler, so it takes the hit and the events go to the card
        // above it.
        child.AddComponent<Image>();
        host.TapAt(child.Node);
        Assert.Equal(["down", "up", "click"], log.Events);

        // Released elsewhere: up but no click.
        log.Events.Clear();
        // The card is 300 wide and centred, so (500, 900) lies far outside it. The up event still
        // goes to the object that was pressed, and the click is withheld because the pointer left
        // it.
        host.PointerDown(host.WorldToScreen(child.Node.WorldPosition));
        host.StepFrame();
        host.PointerUp(host.WorldToScreen(new Vector2(500, 900)));
        host.StepFrame();
        Assert.Equal(["down", "up"], log.Events);
    }

    [Fact]
    public void Keys_are_latched_for_the_frame_and_escape_is_the_back_key()
    {
        using var host = Hosts.Empty();
        var seen = new List<string>();
        new SceneObject("keys").AddComponent<Probe>(p =>
        {
            p.Log = new List<string>();
            p.OnUpdate = _ =>
            {
                if (Input.BackPressed)
                {
                    seen.Add($"back@{Time.FrameCount}");
                }
                if (Input.GetKeyDown(Key.Space))
                {
                    seen.Add("space");
                }
            };
        });
        host.StepFrame();
        // PressKey runs a frame itself, as the final "space" shows, since no step follows it.
        // Escape is therefore seen in frame 2, and the extra step after it proves that the key is
        // not reported again in frame 3.
        host.PressKey(Key.Escape);
        host.StepFrame();
        host.PressKey(Key.Space);
        Assert.Equal(["back@2", "space"], seen);
    }

    [Fact]
    public void A_key_block_hides_keys_from_every_reader_until_it_is_disposed()
    {
        using var host = Hosts.Empty();
        var backs = 0;
        new SceneObject("keys").AddComponent<Probe>(p =>
        {
            p.Log = new List<string>();
            p.OnUpdate = _ => backs += Input.BackPressed ? 1 : 0;
        });
        host.StepFrame();
        // Blocks nest: keys stay hidden while at least one is held, so disposing the inner one
        // must not bring them back.
        var outer = Input.BlockKeys();
        var inner = Input.BlockKeys();
        host.PressKey(Key.Escape);
        inner.Dispose();
        // A second dispose must have no effect. If it counted, the two calls would release both
        // blocks, and the next Escape would be seen while the outer one is still held.
        inner.Dispose();
        host.PressKey(Key.Escape);
        Assert.Equal(0, backs);
        outer.Dispose();
        host.PressKey(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Rotated_and_masked_graphics_are_hit_tested_by_their_true_shape()
    {
        using var host = Hosts.Empty();
        var clicks = new List<string>();
        var root = Layer("root", 0);
        var (diamond, _) = MakeButton(root, "diamond", Vector2.Zero, clicks);
        diamond.Node.SizeDelta = new Vector2(200, 200);
        diamond.Node.LocalRotation = 45;
        // (90, 90) is inside the unrotated square but outside the diamond.
        host.TapAtWorld(new Vector2(90, 90));
        // Rotated by 45 degrees, the square reaches 100 * sqrt(2), about 141, along each axis. So
        // (0, 130) is inside the diamond though outside the unrotated square, the reverse of the
        // tap before.
        host.TapAtWorld(new Vector2(0, 130));
        Assert.Equal(["diamond"], clicks);

        var mask = new SceneObject("mask", root);
        mask.Node.SizeDelta = new Vector2(100, 100);
        mask.Node.AnchoredPosition = new Vector2(-400, 0);
        mask.AddComponent<RectMask>();
        var (clipped, _) = MakeButton(mask, "clipped", Vector2.Zero, clicks);
        // The button spans x from -600 to -200, but the mask shows only -450 to -350. The tap at
        // -250 is on the button yet clipped away, and the one at -400 is inside both.
        clipped.Node.SizeDelta = new Vector2(400, 100);
        host.TapAtWorld(new Vector2(-250, 0));
        host.TapAtWorld(new Vector2(-400, 0));
        Assert.Equal(["diamond", "clipped"], clicks);
    }

    [Fact]
    public void Draw_list_orders_by_layer_and_carries_group_alpha_rotation_and_pivot()
    {
        using var host = Hosts.Empty();
        var high = Layer("high", 10);
        var low = Layer("low", -5);
        // Nested sits under the layer of order -5 but overrides sorting with 20, so its image is
        // drawn last, after those of the layer of order 10.
        var nested = Layer("nested", 20, low, overrideSorting: true);
        var a = new SceneObject("a", high).AddComponent<Image>(i => i.Color = Color.Red);
        var b = new SceneObject("b", low).AddComponent<Image>();
        var c = new SceneObject("c", nested).AddComponent<Image>();
        var faded = new SceneObject("faded", high);
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var d = new SceneObject("d", faded).AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.5f));
        d.Node.Pivot = new Vector2(0, 1);
        d.Node.LocalRotation = 30;
        host.StepFrame();

        var owners = host.LastFrame.Select(x => x.Owner).ToList();
        // Canvas order gives -5, 10, 20, hence b, then a and d in hierarchy order, then c.
        Assert.Equal(new object[] { b, a, d, c }, owners);
        var sprite = host.LastFrame[owners.IndexOf(d)].Sprite;
        // The group's alpha multiplies the image's own: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, sprite.Tint.A, 4);
        Assert.Equal(30f, sprite.Rotation, 3);
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        // An Image without a sprite is drawn with the shared white texture, so its tint alone
        // gives the colour.
        Assert.Same(Texture.White, sprite.Texture);
    }

    [Fact]
    public void Image_fill_and_nine_slice_produce_the_expected_pieces()
    {
        using var host = Hosts.Empty();
        var texture = new Texture("t", 64, 32, pixels: new byte[64 * 32 * 4]);
        var obj = new SceneObject("img");
        obj.Node.SizeDelta = new Vector2(200, 100);
        var image = obj.AddComponent<Image>(i =>
        {
            i.Sprite = new Sprite(texture);
            i.FillMethod = ImageFillMethod.Horizontal;
            // A quarter fill cuts texture and size alike: 64 * 0.25 = 16 source pixels and 200 *
            // 0.25 = 50 units. The left edge stays at -100, so the centre of the piece moves to
            // -100 + 25 = -75.
            i.FillAmount = 0.25f;
        });
        host.StepFrame();
        var part = Assert.Single(host.LastFrame).Sprite;
        Assert.Equal(new Rect(0, 0, 16, 32), part.Source);
        Assert.Equal(new Vector2(50, 100), part.Size);
        Assert.Equal(-75f, part.Position.X, 3);

        image.FillMethod = ImageFillMethod.Radial360;
        image.FillAmount = 0.5f;
        host.StepFrame();
        var mesh = Assert.Single(host.LastFrame).Mesh;
        Assert.True(mesh.Indices.Count > 0);
        // Half a turn covers just the right half, so no vertex lies left of the centre; the small
        // tolerance absorbs rounding in the trigonometry.
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X >= -1e-3f));

        image.FillMethod = ImageFillMethod.None;
        image.Sprite = new Sprite(texture, border: new SpriteBorder(8, 8, 8, 8));
        host.StepFrame();
        var pieces = host.LastFrame.Select(x => x.Sprite).ToList();
        Assert.Equal(9, pieces.Count);
        // Borders of 8 on each side cut the image into 3 x 3 pieces. Their areas must add up to
        // the full 200 x 100 on screen and 64 x 32 in the texture, which a gap or an overlap alone
        // would upset.
        Assert.Equal(200f * 100f, pieces.Sum(p => p.Size.X * p.Size.Y), 1);
        Assert.Equal(64f * 32f, pieces.Sum(p => p.Source.Width * p.Source.Height), 1);
    }

    [Fact]
    public void Text_and_horizontal_layout_use_measured_preferred_sizes()
    {
        using var host = Hosts.Empty();
        var row = new SceneObject("row");
        row.Node.SizeDelta = new Vector2(1000, 100);
        var layout = row.AddComponent<HorizontalLayout>(l => l.Spacing = 10);
        var icon = new SceneObject("icon", row);
        icon.Node.SizeDelta = new Vector2(80, 80);
        var label = new SceneObject("label", row);
        var text = label.AddComponent<Text>(t =>
        {
            t.Content = "1,250";
            t.FontSize = 40;
        });
        // The element's 200 takes precedence over the text's measured width, which is 5 glyphs *
        // 40 * 0.55 = 110.
        label.AddComponent<LayoutElement>(e => e.PreferredWidth = 200);
        host.StepFrame();
        // The content is 80 + 10 + 200 = 290 wide and centred in the row, so it starts at -145.
        // The icon's centre is then at -105, and the label, starting 90 further on, has its centre
        // at 45.
        Assert.Equal(290f, layout.PreferredWidth);
        Assert.Equal(-145f + 40f, icon.Node.WorldPosition.X, 3);
        Assert.Equal(-145f + 90f + 100f, label.Node.WorldPosition.X, 3);
        Assert.Equal(5 * 40 * ApproximateTextMeasurer.GlyphWidthEm, text.PreferredWidth, 3);
        var drawn = Assert.Single(host.Renderer.Texts);
        Assert.Equal("1,250", drawn.Text);

        // Until now the row kept its width of 1000; with this option its node takes the content's
        // 290.
        layout.FitWidthToContent = true;
        host.StepFrame();
        Assert.Equal(290f, row.Node.Size.X);
    }

    /// <summary>
    /// Ten glyphs in 150 units allow 150 / (10 * 0.55), about 27.3, and one line in 30 units allows
    /// 30 / 1.2 = 25. The 26 glyphs would still need 286 units at size 20, where shrinking stops,
    /// so Fits is false. With wrapping, "abc def" takes 154 of 160 units at size 40, so the text
    /// needs two lines: 96 units high, which fits 150 but not 90.
    /// </summary>
    [Theory]
    // The headless measurer: 0.55 em a glyph, 1.2 em a line.
    [InlineData("abcd", 40f, false, 200f, 60f, 40f, true)]
    [InlineData("abcdefghij", 40f, false, 150f, 60f, 26.7f, true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 40f, false, 110f, 60f, 20f, false)]
    [InlineData("abc def ghi", 40f, true, 160f, 150f, 40f, true)]
    [InlineData("abc def ghi", 40f, true, 160f, 90f, 36.7f, true)]
    [InlineData("abc", 40f, false, 200f, 30f, 24.5f, true)]
    public void A_text_too_long_for_its_box_is_drawn_smaller_down_to_its_minimum(string content, float size, bool wrap, float width,
        float height, float expected, bool fits)
    {
        using var host = Hosts.Empty();
        var label = new SceneObject("label");
        label.Node.SizeDelta = new Vector2(width, height);
        var text = label.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Wrap = wrap;
            t.ShrinkToFit = true;
        });
        host.StepFrame();

        // The float third argument is a tolerance, not a number of decimals, and it lets the
        // fitted size fall slightly below the exact limit.
        Assert.Equal(expected, text.FittedFontSize, 0.5f);
        Assert.Equal(fits, text.Fits);
        // The size reported by the component must be the one actually drawn.
        Assert.Equal(text.FittedFontSize, Assert.Single(host.Renderer.Texts).FontSize);
        // Without the option the text keeps its size whatever the box.
        text.ShrinkToFit = false;
        Assert.Equal(size, text.FittedFontSize);
    }

    [Fact]
    public void A_recorded_frame_replays_into_another_renderer_command_for_command()
    {
        // The window host draws the first frame, run while its window opened, this way.
        using var host = Hosts.Empty();
        // One object for each of the three draw kinds, sprite, text and mesh, so the replay has to
        // carry them all and keep their order.
        new SceneObject("picture").AddComponent<Image>(i => i.Color = Color.Red);
        new SceneObject("label").AddComponent<Text>(t => t.Content = "Level 1");
        new SceneObject("water").AddComponent<MeshGraphic>()
            .SetPolygon([new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 100)], Color.Blue);
        host.StepFrame();
        var replayed = new RecordingRenderer();

        host.Renderer.ReplayInto(replayed);

        Assert.Equal([DrawKind.Sprite, DrawKind.Text, DrawKind.Mesh], host.LastFrame.Select(c => c.Kind));
        Assert.Equal(host.Renderer.Frame, replayed.Frame);
        Assert.Equal(host.LastFrame, replayed.Commands);
        Assert.Equal(1, replayed.FramesDrawn);
    }

    [Fact]
    public void Particle_burst_emits_moves_under_gravity_and_dies_after_its_lifetime()
    {
        using var host = Hosts.Empty();
        var burst = new SceneObject("confetti").AddComponent<ParticleBurst>(p =>
        {
            p.Count = 25;
            p.LifetimeMin = p.LifetimeMax = 0.5f;
            // With no starting speed, gravity alone moves the particles, so any of them above the
            // start would be an error.
            p.SpeedMin = p.SpeedMax = 0f;
            p.Gravity = new Vector2(0, -100);
            p.StartColorA = Color.Red;
            p.StartColorB = Color.Blue;
        });
        burst.Play();
        host.StepFrames(15);
        Assert.Equal(25, host.LastFrame.Count);
        Assert.All(host.LastFrame, c =>
        {
            Assert.True(c.Sprite.Position.Y < 0);
            // Red and blue both have no green, so any blend of the two has none either.
            Assert.Equal(0f, c.Sprite.Tint.G, 3);
        });
        // The first 15 frames fall within the half-second lifetime; with 20 more it has passed, so
        // the burst stops and draws nothing.
        host.StepFrames(20);
        Assert.False(burst.IsPlaying);
        Assert.Empty(host.LastFrame);
    }

    [Fact]
    public void Canvas_scaler_letterboxes_the_reference_canvas()
    {
        var scaler = new CanvasScaler(1920, 1080);
        // The portrait canvas is limited by the window's height: 1080 / 1920 = 0.5625. It is then
        // 607.5 pixels wide, which leaves a bar of 656.25 on either side.
        Assert.Equal(1080f / 1920f, scaler.ScaleFactor, 5);
        Assert.Equal((1920 - 1080f * 1080f / 1920f) / 2f, scaler.Viewport.X, 3);
        Assert.Equal(Vector2.Zero, scaler.ScreenToWorld(new Vector2(960, 540)));
        // The top left corner of the canvas lands at the left edge of the viewport and at screen y
        // 0, since y flips between the two systems.
        var corner = scaler.WorldToScreen(new Vector2(-540, 960));
        Assert.Equal(scaler.Viewport.X, corner.X, 3);
        Assert.Equal(0f, corner.Y, 3);
        Assert.Equal(new Vector2(100, -200), scaler.ScreenToWorld(scaler.WorldToScreen(new Vector2(100, -200))));
    }

    /// <summary>
    /// The scale is the smaller of the two window-to-reference ratios. For 900 x 600 with the
    /// landscape reference it is 900 / 1920 = 0.46875; Expand then grows the canvas height to 600 /
    /// 0.46875 = 1280, while Letterbox keeps 1080. Without a landscape reference the portrait one
    /// serves a wide window too, and a square window counts as portrait.
    /// </summary>
    [Theory]
    // window, landscape reference given, fit -> landscape in use, scale, canvas size
    [InlineData(1280, 720, true, CanvasFit.Expand, true, 2f / 3f, 1920f, 1080f)]
    [InlineData(900, 600, true, CanvasFit.Expand, true, 900f / 1920f, 1920f, 1280f)]
    [InlineData(900, 600, true, CanvasFit.Letterbox, true, 900f / 1920f, 1920f, 1080f)]
    [InlineData(900, 600, false, CanvasFit.Expand, false, 600f / 1920f, 2880f, 1920f)]
    [InlineData(600, 1000, true, CanvasFit.Expand, false, 1000f / 1920f, 1152f, 1920f)]
    [InlineData(800, 800, true, CanvasFit.Letterbox, false, 800f / 1920f, 1080f, 1920f)]
    public void Canvas_scaler_picks_the_reference_for_the_window_shape_and_fits_it(int width, int height, bool landscape,
        CanvasFit fit, bool expectLandscape, float scale, float canvasWidth, float canvasHeight)
    {
        var scaler = new CanvasScaler(width, height)
        {
            LandscapeReference = landscape ? new Vector2(1920f, 1080f) : null,
            Fit = fit,
        };

        Assert.Equal(expectLandscape, scaler.IsLandscape);
        Assert.Equal(scale, scaler.ScaleFactor, 4);
        Assert.Equal(canvasWidth, scaler.CanvasRect.Width, 1);
        Assert.Equal(canvasHeight, scaler.CanvasRect.Height, 1);
        // The canvas is centred and maps onto the viewport; an expanded one covers the whole window.
        Assert.Equal(scaler.Viewport.Min, scaler.WorldToScreen(new Vector2(scaler.CanvasRect.X, scaler.CanvasRect.YMax)));
        if (fit == CanvasFit.Expand)
        {
            Assert.Equal(new Rect(0, 0, width, height), scaler.Viewport);
        }
    }

    [Fact]
    public void Root_nodes_follow_the_canvas_when_the_window_turns_landscape()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, ScreenWidth = 540, ScreenHeight = 960 });
        var scaler = host.Runtime.Scaler;
        scaler.LandscapeReference = new Vector2(1920f, 1080f);
        scaler.Fit = CanvasFit.Expand;
        var root = Layer("root", 0);
        var header = new SceneObject("header", root);
        // Anchored across the parent's top edge with a width delta of 0, the header takes its
        // width from the canvas. Its pivot is on its upper edge, so its world y equals the top of
        // the canvas: 960 in portrait, 540 in landscape.
        header.Node.AnchorMin = new Vector2(0f, 1f);
        header.Node.AnchorMax = new Vector2(1f, 1f);
        header.Node.Pivot = new Vector2(0.5f, 1f);
        header.Node.SizeDelta = new Vector2(0f, 200f);
        var changes = 0;
        // Subscribed after the reference and fit are set, so only the resizes below can be
        // counted.
        scaler.Changed += () => changes++;
        Assert.Equal(new Vector2(1080f, 200f), header.Node.Size);
        Assert.Equal(960f, header.Node.WorldPosition.Y, 3);

        host.Runtime.SetScreenSize(1280, 720);
        Assert.Equal(new Vector2(1920f, 200f), header.Node.Size);
        Assert.Equal(540f, header.Node.WorldPosition.Y, 3);
        // Setting the same size again must not raise Changed, so the count stays at 1.
        host.Runtime.SetScreenSize(1280, 720);
        Assert.Equal(1, changes);

        // Taps land where the node is drawn in the new shape.
        var clicks = new List<string>();
        // At x = 800 the button fits the landscape canvas, which reaches 960, but would lie
        // outside the portrait one, which ends at 540.
        var (b, _) = MakeButton(root, "b", new Vector2(800, -400), clicks);
        host.TapAt(b.Node);
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void Taps_map_window_pixels_through_the_scaler()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, ScreenWidth = 540, ScreenHeight = 1200 });
        var clicks = new List<string>();
        var root = Layer("root", 0);
        // The scale is 0.5, so the canvas fills 960 of the 1200 pixels and leaves bars of 120
        // above and below. The button's centre lands at pixel (420, 900); ignoring the bar would
        // miss by 240 units, far more than the button's half height of 50.
        var (b, _) = MakeButton(root, "b", new Vector2(300, -600), clicks);
        host.TapAt(b.Node);
        Assert.Equal(["b"], clicks);
    }
}

public class WindowPlacementTests
{
    /// <summary>
    /// The largest window is 1880 x 980, which leaves 40 and 100 of the screen free, and the
    /// position is limited so that the window stays inside that area. In the last case 500 x 300 is
    /// raised to 640 x 360, so x is held at 1880 - 640 = 1240 and y at 980 - 360 = 620. The square
    /// 200 x 200 is raised to the upright 360 x 640 instead.
    /// </summary>
    [Theory]
    // asked w, h, x, y -> on a 1920 x 1080 screen
    [InlineData(1280, 720, 100, 50, 1280, 720, 100, 50)]
    [InlineData(5000, 3000, -400, 2500, 1880, 980, 0, 0)]
    [InlineData(200, 200, 10, 10, 360, 640, 10, 10)]
    [InlineData(500, 300, 1800, 900, 640, 360, 1240, 620)]
    public void A_remembered_window_is_fitted_to_the_screen_and_kept_above_the_minimum(int w, int h, int x, int y,
        int expectW, int expectH, int expectX, int expectY)
    {
        var fitted = new Tintvale.Platform.Runtime.WindowPlacement(w, h, x, y, Fullscreen: true).ClampTo(1920, 1080);

        Assert.Equal((expectW, expectH, expectX, expectY), (fitted.Width, fitted.Height, fitted.X!.Value, fitted.Y!.Value));
        // Fitting changes size and position but must carry the fullscreen choice through.
        Assert.True(fitted.Fullscreen);
    }
}
