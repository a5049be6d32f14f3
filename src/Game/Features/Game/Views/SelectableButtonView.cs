/*
 * Recolours up to two optional graphics when SetSelected is called, on top of the click and fade
 * behaviour inherited from ButtonView; a colour assigned later shows only after the next
 * SetSelected call.
 */
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Views;

/// <summary>A button view with a selected look (tabs, toggles).</summary>
public class SelectableButtonView : ButtonView
{
    private bool _isSelected;

    public bool IsSelected => _isSelected;

    public Graphic? Background { get; set; }

    public Graphic? Highlighter { get; set; }

    public Color ActiveColor { get; set; } = Color.White;

    public Color IdleColor { get; set; } = Color.White;

    public Color HighlighterColor { get; set; } = Color.White;

    public void SetSelected(bool selected)
    {
        _isSelected = selected;
        if (Background != null)
        {
            Background.Color = selected ? ActiveColor : IdleColor;
        }
        if (Highlighter != null)
        {
            // Unselected, the highlighter takes ActiveColor; IdleColor is used by the background
            // alone.
            Highlighter.Color = selected ? HighlighterColor : ActiveColor;
        }
    }
}
