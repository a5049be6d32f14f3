using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// The solver's hint on the board: the source bottle's glow pulses and a soft arrow bobs above the target, both
/// following the bottles by id (a rebuilt board gives them new views) until the hint is cleared.
/// </summary>
public sealed class SolverHintMarker : Component
{
    /// <summary>How far the arrow's tip dips into the target's mouth, so it reads as pointing at this bottle.</summary>
    public const float TipOverlap = 26f;
    public const float BobHeight = 16f;
    public const float BobSpeed = 5f;

    private GameBoardView? _board;
    private Image? _arrow;
    private int? _from;
    private int? _to;

    internal void Bind(GameBoardView board, Image arrow)
    {
        _board = board;
        _arrow = arrow;
        arrow.Enabled = false;
    }

    public int? FromBottleId => _from;

    public int? ToBottleId => _to;

    public bool IsShown => _from is not null;

    public Image? Arrow => _arrow;

    public void Show(int fromBottleId, int toBottleId)
    {
        Clear();
        _from = fromBottleId;
        _to = toBottleId;
        Place();
    }

    public void Clear()
    {
        if (_from is { } from && _board?.FindBottleView(from) is { } source)
        {
            source.IsHinted = false;
        }
        _from = null;
        _to = null;
        if (_arrow != null)
        {
            _arrow.Enabled = false;
        }
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_from is not { } from || _to is not { } to || _board == null || _arrow == null)
        {
            return;
        }
        var source = _board.FindBottleView(from);
        var target = _board.FindBottleView(to);
        if (source == null || target == null)
        {
            _arrow.Enabled = false;
            return;
        }
        source.IsHinted = true;
        var bounds = target.ContentTransform.WorldBounds;
        // The mouth: the top of the glass interior as drawn last frame (the content's rectangle reaches higher).
        var mouth = bounds.Y + bounds.Height;
        var interior = target.InteriorWorld;
        if (interior.Length > 0)
        {
            mouth = float.MinValue;
            foreach (var p in interior)
            {
                mouth = MathF.Max(mouth, p.Y);
            }
        }
        var scale = target.Node.LossyScale.X;
        var bob = BobHeight * scale * 0.5f * (1f + MathF.Sin(Time.GameTime * BobSpeed));
        var size = _arrow.Node.SizeDelta.Y * _arrow.Node.LossyScale.Y;
        _arrow.Node.WorldPosition = new Vector2(bounds.Center.X, mouth - (TipOverlap * scale) + (size * 0.5f) + bob);
        _arrow.Node.WorldRotation = 0f;
        _arrow.Enabled = true;
    }
}
