/*
 * Builds the title screen's object tree in code and hands the moving parts to a TitleMotion on the
 * root. Build adds the motion component first, then creates the objects from backdrop to button,
 * registering bottles, glow, sparkles and button parts on it as they appear. The helpers tolerate
 * missing art: a bottle, layer or sparkle without its data is left out, and the button falls back
 * to meshes. After Build returns, TitleMotion drives the scene and reads the colours, button size
 * and background count kept here.
 */
using System.Numerics;
using Tintvale.Engine.Localizations;
using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Features.Title;

/// <summary>
/// A temporary title screen that shows the drawing works: a soft background, the title in the bundled font, bottles
/// with water meshes, tilted and faded, and a button that reacts to a click. Escape quits.
/// </summary>
public static class TitleScene
{
    /// <summary>The game's name, as the string table writes it.</summary>
    public static string TitleText => StringId.GameTitle.Text();
    public const string TitleColorHex = "#FFF4D6";
    public const string TitleFont = "Fonts/Quicksand-Bold";
    public const string BodyFont = "Fonts/Quicksand-Medium";
    public const string ClickLogMessage = "Title button clicked";

    /// <summary>Centre and size of the button on the reference canvas (world units, y up).</summary>
    public static readonly Vector2 ButtonCentre = new(0f, -610f);
    public static readonly Vector2 ButtonSize = new(560f, 180f);

    /// <summary>
    /// TitleMotion cycles through the numbers 1 to this count to form sprite names; a number
    /// without a sprite leaves the background as it was.
    /// </summary>
    internal const int BackgroundCount = 10;
    internal const string SparkleSprite = "Sprites/FX/Sparkle";
    internal const string ClickSound = "Audio/Click";

    private static readonly (Vector2 Position, float Size)[] s_sparkles =
    [
        (new Vector2(-420f, 690f), 70f), (new Vector2(430f, 660f), 88f), (new Vector2(-300f, 470f), 46f),
        (new Vector2(360f, 455f), 54f), (new Vector2(40f, 760f), 40f),
    ];
    /// <summary>
    /// Shown until the first click. The next picture is chosen from the click count and not from
    /// this name, so the first click leads to Background_02.
    /// </summary>
    internal const string FirstBackground = "Backgrounds/Background_05";

    /// <summary>
    /// Listed from left to right. The position in the table picks the starting water colours, and
    /// the middle entry (5 / 2 = 2) is the one that gets a glow, so reordering changes both.
    /// </summary>
    private static readonly (string Style, float X, float Y, float Rotation, float Scale, float Alpha)[] s_bottles =
    [
        ("Bottle_04", -380f, -330f, 9f, 0.84f, 0.8f),
        ("Bottle_02", -196f, -300f, 5f, 0.93f, 0.92f),
        ("Bottle_01", 0f, -290f, 0f, 1.04f, 1f),
        ("Bottle_07", 196f, -300f, -5f, 0.93f, 0.92f),
        ("Bottle_03", 380f, -330f, -9f, 0.84f, 0.8f),
    ];

    /// <summary>
    /// TitleMotion.LayersFor steps through this by 5 per layer, modulo the length. The four layers
    /// of a bottle stay distinct with eight entries; with five or ten, colours would repeat inside
    /// one bottle.
    /// </summary>
    internal static readonly Color[] WaterColors =
    [
        Color.FromHex("#FF6B6B"), Color.FromHex("#FFD23F"), Color.FromHex("#3DDC97"), Color.FromHex("#4DA8FF"),
        Color.FromHex("#A66CFF"), Color.FromHex("#FF7EC7"), Color.FromHex("#FF9F43"), Color.FromHex("#1DD3C0"),
    ];

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Title");
        root.Node.Stretch();
        root.AddComponent<Canvas>();
        // Added before the objects it animates, because the code below stores them in its
        // properties and lists, and AddBottle asks it for water colours.
        var motion = root.AddComponent<TitleMotion>();

        var gradient = new SceneObject("Gradient", root);
        gradient.Node.Stretch();
        TitleArt.VerticalGradient(gradient.AddComponent<MeshGraphic>(), gradient.Node.Rect,
            [Color.FromHex("#EFE8FF"), Color.FromHex("#D5C4F7"), Color.FromHex("#A890E6")]);

        var background = new SceneObject("Background", root);
        background.Node.Stretch();
        // The component is kept, though disabled, when the sprite is missing: the gradient then
        // serves as backdrop, and a later click can still give this image a sprite and turn it on.
        motion.Background = background.AddComponent<Image>(i =>
        {
            i.Sprite = TitleArt.Sprite(FirstBackground);
            i.Enabled = i.Sprite is not null;
            i.RaycastTarget = false;
        });

        var glow = new SceneObject("TitleGlow", root);
        glow.Node.AnchoredPosition = new Vector2(0f, 540f);
        TitleArt.SoftEllipse(glow.AddComponent<MeshGraphic>(), new Vector2(560f, 330f), Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0f));

        AddText(root, "Title", TitleText, TitleFont, 210f, new Vector2(0f, 580f), new Vector2(1040f, 280f), Color.FromHex(TitleColorHex), t =>
        {
            t.OutlineColor = Color.FromHex("#8A6AD8");
            t.OutlineWidth = 7f;
            t.ShadowColor = Color.FromHex("#4B2F86").WithAlpha(0.4f);
            t.ShadowOffset = new Vector2(0f, -14f);
        });
        AddText(root, "Subtitle", "Pour \u00b7 Sort \u00b7 Relax", BodyFont, 66f, new Vector2(0f, 405f), new Vector2(900f, 100f),
            Color.FromHex("#5E45A6"), null);

        var shelf = new SceneObject("Shelf", root);
        shelf.Node.AnchoredPosition = new Vector2(0f, -335f);
        TitleArt.SoftEllipse(shelf.AddComponent<MeshGraphic>(), new Vector2(520f, 46f), Color.FromHex("#3C2470").WithAlpha(0.28f),
            Color.FromHex("#3C2470").WithAlpha(0f));

        for (var i = 0; i < s_bottles.Length; i++)
        {
            var b = s_bottles[i];
            var bottle = AddBottle(root, b.Style, i, new Vector2(b.X, b.Y), b.Rotation, b.Scale, b.Alpha, motion);
            // Null means that the bottle's data was missing. It is not registered, so TitleMotion
            // has no entry without a node and water mesh.
            if (bottle is not null)
            {
                // Keeps the table's position and rotation as the resting pose, since the node's
                // own values change every frame once Update runs.
                motion.Bottles.Add(new TitleMotion.BottleView(bottle.Value.Node, bottle.Value.Water, bottle.Value.Data,
                    new Vector2(b.X, b.Y), b.Rotation));
                if (i == s_bottles.Length / 2)
                {
                    motion.Glow = bottle.Value.Glow;
                }
            }
        }

        AddSparkles(root, motion);
        motion.Button = AddButton(root, motion);

        AddText(root, "Hint", "Esc to quit", BodyFont, 40f, new Vector2(0f, -880f), new Vector2(600f, 60f),
            Color.White.WithAlpha(0.8f), null);
    }

    /// <summary>
    /// Creates a text object under the parent. The optional style callback runs last inside the
    /// initialiser, so it can add outline and shadow or override the values set before it.
    /// </summary>
    private static Text AddText(SceneObject parent, string name, string content, string font, float size, Vector2 position, Vector2 box,
        Color color, Action<Text>? style)
    {
        var obj = new SceneObject(name, parent);
        obj.Node.AnchoredPosition = position;
        obj.Node.SizeDelta = box;
        return obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontPath = font;
            t.FontSize = size;
            t.Color = color;
            t.Wrap = false;
            style?.Invoke(t);
        });
    }

    /// <summary>
    /// Builds one bottle as a parent node with its layers as children, so moving, turning or
    /// scaling the node carries them all. Returns null, after logging an error, when the style has
    /// no data; nothing has been created by then. The Glow in the result is null except for the
    /// middle bottle, and there too if its sprite is missing.
    /// </summary>
    private static (RectNode Node, MeshGraphic Water, TitleBottleData Data, Image? Glow)? AddBottle(SceneObject parent, string style, int index,
        Vector2 position, float rotation, float scale, float alpha, TitleMotion motion)
    {
        var data = TitleArt.Bottle("Bottles/" + style);
        if (data is null)
        {
            VLLog.LogError($"Bottle style \"{style}\" is missing; the title scene leaves it out.");
            return null;
        }
        var obj = new SceneObject(style, parent);
        var node = obj.Node;
        // Size and pivot come from the bottle's data, each as an x, y pair, so the layers
        // stretched over this node share its frame.
        node.SizeDelta = new Vector2(data.SpriteSize[0], data.SpriteSize[1]);
        node.Pivot = new Vector2(data.Pivot[0], data.Pivot[1]);
        node.AnchoredPosition = position;
        node.LocalRotation = rotation;
        node.LocalScale = new Vector2(scale, scale);
        // The fade is set once on the group and not on each layer, which leaves the glow's own
        // colour alpha free for TitleMotion to animate.
        obj.AddComponent<CanvasGroup>(g => g.Alpha = alpha);

        Image? glow = null;
        if (index == s_bottles.Length / 2)
        {
            glow = AddLayer(obj, "Glow", data.Glow);
        }
        // The water is created between the back and front layers; keep this order so that it sits
        // inside the glass.
        AddLayer(obj, "Back", data.Back);
        var waterObject = new SceneObject("Water", obj);
        waterObject.Node.Stretch();
        // The interior polygon is given relative to the bottle's pivot.
        waterObject.Node.Pivot = node.Pivot;
        var water = waterObject.AddComponent<MeshGraphic>();
        // Gives the mesh its first shape and colours from the resting rotation and a click count
        // of zero. TitleMotion.Update calls the same method each frame with the current tilt.
        TitleArt.Water(water, data, motion.LayersFor(index), TitleMotion.WaterUnits, rotation);
        AddLayer(obj, "Front", data.Front);
        return (node, water, data, glow);
    }

    /// <summary>
    /// Adds a sprite stretched over the bottle, or returns null without creating an object when the
    /// sprite cannot be found. Raycasts are off because the bottles are only decoration.
    /// </summary>
    private static Image? AddLayer(SceneObject bottle, string name, string spritePath)
    {
        var sprite = TitleArt.Sprite(spritePath);
        if (sprite is null)
        {
            return null;
        }
        var layer = new SceneObject(name, bottle);
        layer.Node.Stretch();
        return layer.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.RaycastTarget = false;
        });
    }

    private static Button AddButton(SceneObject parent, TitleMotion motion)
    {
        var obj = new SceneObject("PlayButton", parent);
        obj.Node.AnchoredPosition = ButtonCentre;
        obj.Node.SizeDelta = ButtonSize;

        var shadow = new SceneObject("Shadow", obj);
        TitleArt.SoftEllipse(shadow.AddComponent<MeshGraphic>(), new Vector2(ButtonSize.X * 0.56f, 40f),
            Color.FromHex("#2D1B5A").WithAlpha(0.3f), Color.FromHex("#2D1B5A").WithAlpha(0f));
        // Half the button's height and 4 units more: -180 / 2 - 4 = -94, just under its lower
        // edge.
        shadow.Node.AnchoredPosition = new Vector2(0f, -ButtonSize.Y / 2f - 4f);

        // The button art is nine-sliced to any width; without it the body is drawn as meshes.
        var art = TitleArt.Sprite(TitleMotion.ButtonSprites[0]);
        // Exactly one branch fills the motion's fields: ButtonImage with art, ButtonDepth and
        // ButtonBody without. PaintButton tests each for null and so serves both.
        if (art is not null)
        {
            var body = new SceneObject("Body", obj);
            body.Node.Stretch();
            motion.ButtonImage = body.AddComponent<Image>(i => i.Sprite = art);
        }
        else
        {
            var depth = new SceneObject("Depth", obj);
            motion.ButtonDepth = depth.AddComponent<MeshGraphic>();
            var body = new SceneObject("Body", obj);
            // Raycasts are switched on explicitly here so that the drawn body can receive the
            // pointer in place of the art image.
            motion.ButtonBody = body.AddComponent<MeshGraphic>(m => m.RaycastTarget = true);
            var gloss = new SceneObject("Gloss", obj);
            TitleArt.RoundedRect(gloss.AddComponent<MeshGraphic>(), new Vector2(ButtonSize.X - 44f, ButtonSize.Y * 0.36f), 30f,
                Color.White.WithAlpha(0.42f), Color.White.WithAlpha(0.06f), new Vector2(0f, ButtonSize.Y * 0.2f));
        }
        // Must follow the branches above, which set the parts it paints; the two meshes have no
        // shape until then. ButtonLabel is still null here, so the label keeps the shadow colour
        // given below until the first click repaints it.
        motion.PaintButton();

        // The art's face is its upper part: the label sits a little above the middle.
        var label = AddText(obj, "Label", StringId.TitlePlay.Text(), TitleFont, 92f, new Vector2(0f, art is null ? 6f : 14f), ButtonSize, Color.White, t =>
        {
            t.ShadowColor = Color.FromHex("#1F6B33").WithAlpha(0.55f);
            t.ShadowOffset = new Vector2(0f, -6f);
        });
        motion.ButtonLabel = label;

        // While the pointer is held, TitleMotion.Update leaves the node's scale alone, so this
        // press scale is not overwritten by the breathing.
        var button = obj.AddComponent<Button>(b => b.PressedScale = 0.94f);
        button.OnClick += motion.OnButtonClicked;
        return button;
    }

    /// <summary>
    /// Without the sprite no sparkle is made and the motion's list stays empty, so its sparkle loop
    /// does nothing. The order in the table matters otherwise: the index sets each sparkle's beat
    /// and its direction of turning.
    /// </summary>
    private static void AddSparkles(SceneObject parent, TitleMotion motion)
    {
        var sprite = TitleArt.Sprite(SparkleSprite);
        if (sprite is null)
        {
            return;
        }
        foreach (var (position, size) in s_sparkles)
        {
            var obj = new SceneObject("Sparkle", parent);
            obj.Node.AnchoredPosition = position;
            obj.Node.SizeDelta = new Vector2(size, size);
            motion.Sparkles.Add(obj.AddComponent<Image>(i =>
            {
                i.Sprite = sprite;
                i.RaycastTarget = false;
            }));
        }
    }
}
