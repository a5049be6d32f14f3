using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Shop;

/// <summary>
/// Places the active children of its node in rows of <see cref="Columns"/>, left to right and top to bottom, the grid
/// centred horizontally and hung from the top edge. Runs every frame after the updates, so cards added or hidden by
/// the adapter take their place before the frame is drawn.
/// </summary>
public sealed class CardGrid : Component
{
    public int Columns { get; set; } = 3;

    public Vector2 CellSize { get; set; } = new(236f, 272f);

    public Vector2 Spacing { get; set; } = new(40f, 30f);

    public float PaddingTop { get; set; }

    /// <summary>Where the child at <paramref name="index"/> goes, relative to the centre of the grid's top edge.</summary>
    public Vector2 CellPosition(int index, int count)
    {
        var columns = Math.Max(Columns, 1);
        var row = index / columns;
        var column = index % columns;
        var inRow = Math.Min(columns, count - (row * columns));
        // A short last row is centred too.
        var rowWidth = (inRow * CellSize.X) + ((inRow - 1) * Spacing.X);
        var x = (-rowWidth / 2f) + (CellSize.X / 2f) + (column * (CellSize.X + Spacing.X));
        var y = -PaddingTop - (CellSize.Y / 2f) - (row * (CellSize.Y + Spacing.Y));
        return new Vector2(x, y);
    }

    public void Arrange()
    {
        var children = SceneObject.Children;
        var count = 0;
        foreach (var child in children)
        {
            if (child.ActiveSelf)
            {
                count++;
            }
        }
        var index = 0;
        foreach (var child in children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }
            var node = child.Node;
            node.AnchorMin = new Vector2(0.5f, 1f);
            node.AnchorMax = new Vector2(0.5f, 1f);
            node.Pivot = new Vector2(0.5f, 0.5f);
            node.SizeDelta = CellSize;
            node.AnchoredPosition = CellPosition(index, count);
            index++;
        }
    }

    protected override void LateUpdate() => Arrange();
}
