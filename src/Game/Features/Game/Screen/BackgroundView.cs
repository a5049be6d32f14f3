using System.Numerics;
using Tintvale.Engine.Extentions;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Screen;

/// <summary>The picture of the active background style.</summary>
public sealed class BackgroundView : View
{
    public const string ResourcesFolder = "Backgrounds/";

    public Image? Image { get; set; }

    /// <summary>Grow the picture to cover the whole window, keeping its aspect, so wide or tall windows show no bars.</summary>
    public bool CoverWindow { get; set; } = true;

    public string? BackgroundId { get; private set; }

    /// <summary>A style without a packaged picture keeps the current one.</summary>
    public void SetBackgroundId(string backgroundId)
    {
        BackgroundId = backgroundId;
        Image.SetImageResource(ResourcesFolder + backgroundId);
    }

    protected override void LateUpdate()
    {
        if (!CoverWindow || Image == null || GameRuntime.Current is not { } runtime)
        {
            return;
        }
        var visible = runtime.Scaler.VisibleWorld;
        var reference = RectNode.ReferenceSize;
        var scale = MathF.Max(1f, MathF.Max(visible.Width / reference.X, visible.Height / reference.Y));
        var node = Image.Node;
        var size = reference * scale;
        if (node.SizeDelta != size)
        {
            node.SizeDelta = size;
        }
    }
}
