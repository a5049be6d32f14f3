/*
 * Builds, in code, the node tree of one bottle and the tree of the water view that goes inside it.
 * CreateTemplate wraps Build in a Template, so a bottle made from it carries a reference back to
 * that template. Build creates the parts under an inactive root, hands them to BottleView.Bind and
 * then activates the root; BuildWaterView follows the same order for WaterView. Children are
 * created from back to front, because later siblings draw over earlier ones. Sprites are loaded
 * through TrySprite, which may give null, so a tree can be built without a running game.
 */
using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>
/// The bottle and water view templates: the node tree of one bottle built from a style's data and sprites (glass
/// behind and in front of the water, the level water group, the stream, the selection glow, the confetti), and the
/// one water view template every style shares.
/// </summary>
public static class BottleLayout
{
    public const float StreamCoreWidth = 40f;
    public const float StreamStartHeight = 600f;
    public const float HiddenMarkSize = 58f;
    public const string StreamSprite = "Sprites/Water/Stream";
    public const string HiddenMarkSprite = "Sprites/Water/HiddenMark";
    public const string ConfettiMain = "Sprites/Confetti/Rect";
    /// <summary>
    /// BuildConfetti gives each of these a child node of its own, named after the last part of the
    /// path.
    /// </summary>
    public static readonly string[] ConfettiExtra = ["Sprites/Confetti/Circle", "Sprites/Confetti/Strip"];
    public static readonly Color HiddenWaterColor = Color.FromHex("#4A5066");
    /// <summary>
    /// The alpha E6 is 230 of 255, about 90%. The mark itself is built fully transparent; this
    /// colour goes to WaterView.Bind.
    /// </summary>
    public static readonly Color HiddenIndicatorColor = Color.FromHex("#FFFFFFE6");
    public static readonly Color GlowColor = Color.FromHex("#FFE066");
    public static readonly Vector2 MaxWaveSize = new(160f, 22f);

    /// <summary>
    /// One shared instance: BuildWaterView runs when the template is instantiated, not when this
    /// field is set.
    /// </summary>
    private static readonly Template s_waterViewTemplate = new("WaterView", BuildWaterView);

    /// <summary>The water view every bottle style uses.</summary>
    public static Template WaterViewTemplate => s_waterViewTemplate;

    /// <summary>A template that builds a bottle view of the style described by <paramref name="data"/>.</summary>
    public static Template CreateTemplate(BottleTemplateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Template? template = null;
        // The lambda captures the variable, not its value, so it sees the finished template once a
        // bottle is built. While the constructor runs the variable is still null, hence the
        // null-forgiving mark.
        template = new Template(BottleTemplates.PathOf(data.Id), parent => Build(data, parent, template!).SceneObject);
        return template;
    }

    /// <summary>Builds one bottle view under <paramref name="parent"/>.</summary>
    public static BottleView Build(BottleTemplateData data, SceneObject? parent, Template? source = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var spriteSize = data.SpriteSizeVector;
        var pivot = data.PivotVector;
        var layoutSize = data.LayoutSizeVector;

        var root = new SceneObject("Bottle_" + data.Id, parent);
        // Built inactive so every Awake sees the finished tree.
        root.SetActive(false);
        var rootNode = root.Node;
        // The pivot is the bottom centre, so the root's position is the point the bottle stands
        // on.
        rootNode.Pivot = new Vector2(0.5f, 0f);
        rootNode.SizeDelta = layoutSize;
        var canvas = root.AddComponent<Canvas>();
        var layout = root.AddComponent<LayoutElement>(l =>
        {
            l.PreferredWidth = layoutSize.X;
            l.PreferredHeight = layoutSize.Y;
        });
        var button = root.AddComponent<Button>();

        var hit = new SceneObject("Hit", root);
        // The touch area is 16 units wider than the glass, 8 on each side: a glass 120 wide takes
        // presses over 136. Its image is transparent, while the visible pictures have
        // RaycastTarget off and let presses through to it.
        Anchor(hit.Node, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(data.GlassSizeVector.X + 16f, layoutSize.Y));
        hit.AddComponent<Image>(i => i.Color = Color.Clear);

        var content = new SceneObject("Content", root);
        // Content turns about the style's own pivot. The nodes below are anchored at that same
        // pivot, so their positions are offsets from the turning point.
        Anchor(content.Node, new Vector2(0.5f, 0f), pivot, spriteSize);

        var glass = new SceneObject("Glass", content);
        Point(glass.Node, pivot, Vector2.Zero);

        var reference = new SceneObject("WaterReference", content);
        Point(reference.Node, pivot, new Vector2(0f, data.WaterBottom));

        // Created before the glass pictures, so the stream draws behind them.
        var stream = BuildStream(content, pivot);

        // A null or empty path means the style has no glow, and BottleViewParts then receives null
        // for it.
        var glow = data.Glow is { Length: > 0 } glowPath ? StretchedImage(content, "Glow", glowPath) : null;
        if (glow is not null)
        {
            glow.Color = GlowColor.WithAlpha(0f);
            // Set after StretchedImage, which enables the image when its sprite loaded; the glow
            // must start switched off and transparent.
            glow.Enabled = false;
        }
        StretchedImage(content, "Back", data.Back);

        var water = new SceneObject("Water", content);
        Point(water.Node, pivot, new Vector2(0f, data.WaterBottom));
        var interior = data.InteriorPoints();
        // The start values lose to any real coordinate, so at least one point is needed for a
        // finite width. Points at x = -60, 40 and 55 give -60 and 55, a container 115 wide.
        var (minX, maxX) = (float.MaxValue, float.MinValue);
        foreach (var p in interior)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        var container = new SceneObject("Container", water);
        // With the pivot at the bottom centre, the container rises from the water's bottom line,
        // and its height is the distance from WaterBottom to WaterTop.
        container.Node.Pivot = new Vector2(0.5f, 0f);
        container.Node.SizeDelta = new Vector2(maxX - minX, data.WaterTop - data.WaterBottom);

        // Must come after the water, so that the front of the glass covers it.
        StretchedImage(content, "Front", data.Front);

        // The second value of Mouth is the height of the opening; without two values the glass
        // height stands in. BuildConfetti adds 8, so a mouth at 400 puts the confetti at 408.
        var confetti = BuildConfetti(content, pivot, data.Mouth is { Length: >= 2 } m ? m[1] : data.GlassSizeVector.Y);

        var view = root.AddComponent<BottleView>();
        // Null when Build is called directly without a template.
        view.SourceTemplate = source;
        view.StyleId = data.Id;
        view.Bind(new BottleViewParts(
            Content: content.Node,
            Glass: glass.Node,
            WaterReference: reference.Node,
            Water: water.Node,
            WaterContainer: container.Node,
            PivotNormal: pivot,
            PivotPouringLeft: data.PivotPouringLeftVector,
            PivotPouringRight: data.PivotPouringRightVector,
            PouringAngleMinMax: data.PouringAngleMinMaxVector,
            PouringOutOffset: data.PouringOutOffsetVector,
            PouringWaterDurationMinMax: data.PouringWaterDurationMinMaxVector,
            RotationOffsetMax: data.RotationOffsetMaxValue,
            SelfButton: button,
            Layout: layout,
            Canvas: canvas,
            SelectionOffset: data.SelectionOffsetVector,
            PouringWater: stream,
            Confetti: confetti,
            Glow: glow,
            PreferredSize: layoutSize,
            Interior: interior));
        // Activated after Bind, so components wake with their parts already set.
        root.SetActive(true);
        return view;
    }

    /// <summary>
    /// The top edge is the pivot of both nodes, so the stream hangs down from the bottle's pivot
    /// and a change of height moves its lower end. It stays inactive until something activates it,
    /// so an idle bottle shows no stream.
    /// </summary>
    private static PouringWaterView BuildStream(SceneObject content, Vector2 pivot)
    {
        var stream = new SceneObject("Stream", content);
        var node = stream.Node;
        node.AnchorMin = pivot;
        node.AnchorMax = pivot;
        node.Pivot = new Vector2(0.5f, 1f);
        node.SizeDelta = new Vector2(BottleView.StreamNodeWidth, StreamStartHeight);
        var core = new SceneObject("Water", stream);
        var coreNode = core.Node;
        coreNode.AnchorMin = new Vector2(0.5f, 1f);
        coreNode.AnchorMax = new Vector2(0.5f, 1f);
        coreNode.Pivot = new Vector2(0.5f, 1f);
        coreNode.SizeDelta = new Vector2(StreamCoreWidth, StreamStartHeight);
        var image = core.AddComponent<StreamGraphic>(g => g.Sprite = TrySprite(StreamSprite));
        var view = stream.AddComponent<PouringWaterView>();
        view.Bind(image, null, coreNode);
        stream.SetActive(false);
        return view;
    }

    /// <summary>
    /// The returned list holds the main burst alone; the extra shapes are bursts on child nodes of
    /// the same holder.
    /// </summary>
    private static List<ParticleBurst> BuildConfetti(SceneObject content, Vector2 pivot, float mouthHeight)
    {
        var holder = new SceneObject("Confetti", content);
        Point(holder.Node, pivot, new Vector2(0f, mouthHeight + 8f));
        var main = AddBurst(holder, ConfettiMain);
        foreach (var path in ConfettiExtra)
        {
            // Takes what follows the last slash: "Sprites/Confetti/Circle" gives "Confetti
            // Circle". A path without a slash would be used whole, since -1 + 1 is 0.
            var child = new SceneObject("Confetti " + path[(path.LastIndexOf('/') + 1)..], holder);
            AddBurst(child, path);
        }
        return [main];
    }

    /// <summary>
    /// Speed, gravity and lifetime have to be tuned together. A piece shot straight up at 980
    /// against gravity 1700 peaks after about 0.58, before the shortest lifetime of 0.8, so pieces
    /// are seen falling as well as rising.
    /// </summary>
    private static ParticleBurst AddBurst(SceneObject obj, string sprite) => obj.AddComponent<ParticleBurst>(b =>
    {
        b.Sprite = TrySprite(sprite);
        b.Count = 16;
        b.Direction = 90f;
        b.Spread = 75f;
        b.SpeedMin = 520f;
        b.SpeedMax = 980f;
        b.Gravity = new Vector2(0f, -1700f);
        b.LifetimeMin = 0.8f;
        b.LifetimeMax = 1.3f;
        b.SizeMin = 22f;
        b.SizeMax = 36f;
        b.FadeOutShare = 0.35f;
    });

    private static SceneObject BuildWaterView(SceneObject? parent)
    {
        var root = new SceneObject("WaterView", parent);
        root.SetActive(false);
        var view = root.AddComponent<WaterView>();
        var body = root.AddComponent<WaterBodyGraphic>();

        var wave = new SceneObject("Wave", root);
        // The wave's lower left corner sits on the upper left corner of the water, so it lies on
        // top of the body. It starts with no size; MaxWaveSize is passed to Bind as the limit.
        wave.Node.AnchorMin = new Vector2(0f, 1f);
        wave.Node.AnchorMax = new Vector2(0f, 1f);
        wave.Node.Pivot = Vector2.Zero;
        wave.Node.SizeDelta = Vector2.Zero;
        var surface = wave.AddComponent<WaterSurfaceGraphic>();

        var symbol = new SceneObject("Symbol", root).AddComponent<WaterSymbolGraphic>();

        var mark = new SceneObject("HiddenIndicator", root);
        mark.Node.SizeDelta = new Vector2(HiddenMarkSize, HiddenMarkSize);
        // Neither the group nor the image catches presses, so the mark cannot take a tap meant for
        // the bottle.
        var group = mark.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        var image = mark.AddComponent<Image>(i =>
        {
            i.Sprite = TrySprite(HiddenMarkSprite);
            i.RaycastTarget = false;
            i.PreserveAspect = true;
            i.Color = new Color(1f, 1f, 1f, 0f);
        });
        view.Bind(body, surface, wave.Node, image, group, HiddenWaterColor, HiddenIndicatorColor, MaxWaveSize);
        view.BindSymbol(symbol);
        root.SetActive(true);
        return root;
    }

    private static Image StretchedImage(SceneObject parent, string name, string spritePath)
    {
        var obj = new SceneObject(name, parent);
        obj.Node.Stretch();
        var sprite = TrySprite(spritePath);
        return obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = ImageType.Simple;
            i.RaycastTarget = false;
            // A missing sprite is skipped, not drawn as a plain rectangle.
            i.Enabled = sprite is not null;
        });
    }

    /// <summary>
    /// Both anchors share one point, so SizeDelta is the node's real size and not a difference from
    /// its parent's.
    /// </summary>
    private static void Anchor(RectNode node, Vector2 anchor, Vector2 pivot, Vector2 size)
    {
        node.AnchorMin = anchor;
        node.AnchorMax = anchor;
        node.Pivot = pivot;
        node.SizeDelta = size;
        node.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Makes a sizeless marker node. Its pivot is left alone, as it has no effect on a node without
    /// size.
    /// </summary>
    private static void Point(RectNode node, Vector2 anchor, Vector2 position)
    {
        node.AnchorMin = anchor;
        node.AnchorMax = anchor;
        node.SizeDelta = Vector2.Zero;
        node.AnchoredPosition = position;
    }

    /// <summary>
    /// Gives null when no game is running or when loading throws one of the listed exceptions;
    /// other exceptions reach the caller. Callers must accept null, as StretchedImage does by
    /// disabling the picture.
    /// </summary>
    private static Sprite? TrySprite(string path)
    {
        if (GameRuntime.Current is not { } runtime)
        {
            return null;
        }
        try
        {
            return runtime.Resources.TryLoadSprite(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException)
        {
            return null;
        }
    }
}
