using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>
/// The board of the game screen: two rows of bottles, top row first, in a node 1162 units wide (the width a full row
/// is laid out to), drawn a little smaller so the widest rows keep a margin on the 1080-wide screen.
/// </summary>
public static class BoardLayout
{
    public const int RowCount = 2;

    /// <summary>Gap between bottles in rows of fewer than six.</summary>
    public const float Spacing = 33f;

    /// <summary>Distance between the centres of the two rows (before the bottles are shrunk).</summary>
    public const float RowPitch = 610f;

    public const float BoardWidth = GameBoardView.ReferenceWidth;
    public const float BoardHeight = 1220f;

    /// <summary>Scale of the whole board on the reference canvas.</summary>
    public const float BoardScale = 0.9f;

    /// <summary>The landscape board fills the canvas between the header and the buttons, this far from the sides.</summary>
    public const float LandscapeSideMargin = 70f;

    /// <summary>Kept free above the landscape board for the header (from the canvas top).</summary>
    public const float LandscapeTop = 200f;

    /// <summary>Kept free below the landscape board for the buttons and, above them, the bottles' key labels (from the
    /// canvas bottom). The bottles stand on the middle of their row, so this also lifts them clear of the buttons.</summary>
    public static readonly float LandscapeBottom = ControlsLayout.RowY + (ControlsLayout.ButtonSize.Y / 2f) + 200f;

    public const string BoardName = "Board";
    public const string PoolName = "WaterViewPool";
    public static readonly Vector2 HintArrowSize = new(96f, 96f);
    public static readonly Color HintArrowColor = Color.FromHex("#FFD94AF2");

    /// <summary>Builds the board under <paramref name="parent"/>, centred at <paramref name="position"/>; call
    /// <see cref="GameBoardView.Initialize"/> before use.</summary>
    public static GameBoardView Build(SceneObject? parent, Vector2 position = default)
    {
        var board = new SceneObject(BoardName, parent);
        board.SetActive(false);
        board.Node.SizeDelta = new Vector2(BoardWidth, BoardHeight);
        board.Node.AnchoredPosition = position;
        board.Node.LocalScale = new Vector2(BoardScale, BoardScale);
        var rows = new List<HorizontalLayout>(RowCount);
        for (var i = 0; i < RowCount; i++)
        {
            var row = new SceneObject($"Row {i + 1}", board);
            row.Node.SizeDelta = new Vector2(BoardWidth, RowPitch);
            row.Node.AnchoredPosition = new Vector2(0f, (RowCount - 1) * 0.5f * RowPitch - i * RowPitch);
            rows.Add(row.AddComponent<HorizontalLayout>(l =>
            {
                l.Spacing = Spacing;
                l.ChildAlignment = HorizontalAlignment.Center;
            }));
            row.SetActive(false);
        }
        var view = board.AddComponent<GameBoardView>();
        view.Bind(rows, Spacing, RowPitch);
        // Last child, so the arrow draws over the bottles.
        var arrow = UiKit.Picture("SolverHintArrow", board, "Sprites/Icons/Arrow", Vector2.Zero, HintArrowSize);
        arrow.Color = HintArrowColor;
        var marker = board.AddComponent<SolverHintMarker>();
        marker.Bind(view, arrow);
        view.HintMarker = marker;
        board.AddComponent<OrientedPlacement>(p =>
        {
            p.Portrait = NodePlacement.At(new Vector2(0.5f, 0.5f), position, new Vector2(BoardWidth, BoardHeight), BoardScale);
            p.Landscape = new NodePlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
                new Vector2(0f, (LandscapeBottom - LandscapeTop) / 2f),
                new Vector2(-2f * LandscapeSideMargin, -(LandscapeTop + LandscapeBottom)));
            p.Applied = landscape => Arrange(view, landscape);
        });
        board.SetActive(true);
        return view;
    }

    /// <summary>Portrait: the designer's rows. Landscape: rows as long as the board, as few as let the bottles be largest.</summary>
    public static void Arrange(GameBoardView board, bool landscape)
    {
        ArgumentNullException.ThrowIfNull(board);
        var size = board.Node.Size;
        foreach (var row in board.BottlesRows)
        {
            row.Node.SizeDelta = new Vector2(landscape ? size.X : BoardWidth, RowPitch);
        }
        board.Arrangement = landscape ? new BoardArrangement(size.X, size.Y) : null;
    }

    /// <summary>The water view pool: a root object of its own (it is kept across scene loads), inactive so idle
    /// views never draw. Call <see cref="WaterViewPool.Initialize"/> once.</summary>
    public static WaterViewPool BuildWaterViewPool()
    {
        var obj = new SceneObject(PoolName);
        var pool = obj.AddComponent<WaterViewPool>(p => p.WaterViewRef = BottleLayout.WaterViewTemplate);
        obj.SetActive(false);
        return pool;
    }
}
