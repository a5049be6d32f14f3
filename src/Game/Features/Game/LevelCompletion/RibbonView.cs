using Tintvale.Engine.Localizations;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.UI;

namespace Tintvale.Game.LevelCompletion;

/// <summary>A foreground and a background colour of the ribbon.</summary>
public readonly record struct RibbonBackgroundColor(Color Foreground, Color Background);

/// <summary>The two tinted graphics of the ribbon: the band in front and the folded tails behind.</summary>
public sealed class RibbonBackground
{
    public Graphic? Foreground { get; set; }

    public Graphic? Background { get; set; }

    public void SetColor(RibbonBackgroundColor color)
    {
        if (Foreground != null)
        {
            Foreground.Color = color.Foreground;
        }
        if (Background != null)
        {
            Background.Color = color.Background;
        }
    }
}

/// <summary>The verdict ribbon of the level-complete dialog, in calm or happy colours.</summary>
public sealed class RibbonView : View
{
    public RibbonBackground Background { get; set; } = new();

    public Text? Text { get; set; }

    public RibbonBackgroundColor IdleColor { get; set; }

    public RibbonBackgroundColor HappyColor { get; set; }

    public bool IsHappy { get; private set; }

    public void SetHappy(bool isHappy)
    {
        IsHappy = isHappy;
        Background.SetColor(isHappy ? HappyColor : IdleColor);
    }

    public void SetText(StringId text) => Text?.Localize(text);
}
