using System.Numerics;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Views;

/// <summary>Keeps an icon just left of a centred label whose text (and so width) changes, as with the language.</summary>
public sealed class IconBesideText : Component
{
    private string? _placedFor;
    private float _placedSize;

    public Text? Text { get; set; }

    public RectNode? Icon { get; set; }

    /// <summary>From the label's centre-left edge to the icon's centre, beyond half the label's width.</summary>
    public float Gap { get; set; }

    protected override void Start() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        if (Text == null || Icon is null)
        {
            return;
        }
        var size = Text.FittedFontSize;
        if (Text.Content == _placedFor && size == _placedSize)
        {
            return;
        }
        _placedFor = Text.Content;
        _placedSize = size;
        Icon.AnchoredPosition = new Vector2(-(Text.DrawnWidth / 2f) - Gap, Icon.AnchoredPosition.Y);
    }
}
