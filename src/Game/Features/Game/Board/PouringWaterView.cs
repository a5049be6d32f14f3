using Tintvale.Game.Puzzle;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// The stream of a pour: hangs straight down from the pouring lip and ends at the water surface of the bottle it
/// pours into (it never runs down through that bottle's layers).
/// </summary>
public sealed class PouringWaterView : View
{
    private StreamGraphic? _water;
    private Image? _pivot;
    private RectNode? _waterTransform;

    internal void Bind(StreamGraphic water, Image? pivot, RectNode waterTransform)
    {
        _water = water;
        _pivot = pivot;
        _waterTransform = waterTransform;
    }

    public Graphic? Water => _water;

    public RectNode? WaterTransform => _waterTransform;

    /// <summary>Visible length of the stream in world units, as last drawn.</summary>
    public float VisibleLength => _water?.VisibleLength ?? 0f;

    public void SetColorId(int colorId)
    {
        var c = WaterColorPalette.GetActiveInstance().GetColor(colorId);
        var color = new Color(c.R, c.G, c.B, c.A);
        if (_water != null)
        {
            _water.Color = color;
        }
        if (_pivot != null)
        {
            _pivot.Color = color;
        }
    }

    /// <summary>The bottle whose surface ends the stream; null lets it run its full length.</summary>
    public void SetFloor(BottleView? bottle)
    {
        if (_water != null)
        {
            _water.Floor = bottle;
        }
    }
}

/// <summary>
/// The stream's body: its sprite stretched from the top of the node down its height, cut where the receiving
/// bottle's surface is. Measured while drawing, when every bottle has placed its water for the frame.
/// </summary>
public sealed class StreamGraphic : Graphic
{
    public StreamGraphic() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }

    public override Texture? MainTexture => Sprite?.Texture;

    internal BottleView? Floor { get; set; }

    public float VisibleLength { get; private set; }

    protected override void Draw(DrawContext context)
    {
        var node = Node;
        var scale = node.LossyScale.Y;
        var rect = node.Rect;
        var length = rect.Height * scale;
        if (Floor != null && Floor.IsAlive)
        {
            length = Math.Clamp(node.TransformPoint(new System.Numerics.Vector2(0f, rect.YMax)).Y - Floor.SurfaceWorldHeight, 0f, length);
        }
        VisibleLength = length;
        if (length <= 0f || scale <= 0f || context.Alpha <= 0f || Color.A <= 0f || rect.Width <= 0f)
        {
            return;
        }
        var local = new Rect(rect.X, rect.YMax - length / scale, rect.Width, length / scale);
        var texture = Sprite?.Texture ?? Texture.White;
        var source = Sprite?.SourceRect ?? new Rect(0, 0, 1, 1);
        context.DrawSprite(this, texture, source, local, Color);
    }
}
