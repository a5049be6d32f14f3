using Tintvale.Game.Puzzle;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// The stream of a pour: hangs straight down from the pouring lip and ends at the water surface of the bottle it
/// pours into (it never runs down through that bottle's layers).
/// </summary>
public sealed class PouringWaterView : View
{
    private Image? _water;
    private Image? _pivot;
    private RectNode? _waterTransform;
    private BottleView? _floorBottle;

    internal void Bind(Image water, Image? pivot, RectNode waterTransform)
    {
        _water = water;
        _pivot = pivot;
        _waterTransform = waterTransform;
    }

    public Image? Water => _water;

    public RectNode? WaterTransform => _waterTransform;

    /// <summary>Visible length of the stream in world units, after it was cut at the receiving surface.</summary>
    public float VisibleLength { get; private set; }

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
    public void SetFloor(BottleView? bottle) => _floorBottle = bottle;

    protected override void LateUpdate()
    {
        if (_waterTransform == null)
        {
            return;
        }
        var node = Node;
        var scale = node.LossyScale.Y;
        var full = node.Size.Y;
        var top = node.WorldPosition.Y;
        var length = full * scale;
        if (_floorBottle != null && _floorBottle.IsAlive)
        {
            length = Math.Clamp(top - _floorBottle.SurfaceWorldHeight, 0f, length);
        }
        VisibleLength = length;
        var size = _waterTransform.SizeDelta;
        _waterTransform.SizeDelta = new System.Numerics.Vector2(size.X, scale > 0f ? length / scale : 0f);
    }
}
